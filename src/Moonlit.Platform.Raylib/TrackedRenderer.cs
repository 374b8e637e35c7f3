using System.Numerics;

namespace Moonlit.Platform.Raylib;

/// <summary>What the backend keeps of one mesh renderer between frames: where it was, how it looked, where it sits in a batch.</summary>
internal sealed class TrackedRenderer
{
    public RendererTracker Owner = null!;
    public long WorldStamp = -1;
    public MeshRenderer Renderer = null!;
    public Matrix4x4 World;
    public Moonlit.Platform.Material? Material;
    public int MaterialVersion;
    public PrimitiveShape Shape;
    public int Layer;
    public bool Batched;
    public bool Moving;
    /// <summary>Moved since it was first seen (a door, a lid): it casts no baked shelter, which would go stale.</summary>
    public bool EverMoved;
    public int StillFrames;
    public long Seen;
    public int Chunk, Start, Count;
    /// <summary>Sky and moon openness for drawing it alone, and the shelter layout it was worked out against.</summary>
    public Vector2 Open = Vector2.One;
    public long OpenStamp = -1;
    public int OpenVersion = -1;

    public Vector3 Position => new(World.M41, World.M42, World.M43);
    /// <summary>Its centre in raylib's mirrored space.</summary>
    public Vector3 MirroredCentre => MeshBuilder.Mirror(Position);
    public Vector3 Scale => ScaleOf(World);

    public static Vector3 ScaleOf(in Matrix4x4 m) =>
        new(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
}
