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

    /// <summary>A bevelled box drawn alone: its own mesh, made for the scale it had then (bevels keep their width in metres).</summary>
    public Raylib_cs.Mesh BevelMesh;
    public bool HasBevelMesh;
    public Vector3 BevelScale;
    public float BevelWidth;

    /// <summary>Its bevel in world metres: the renderer's, in the units of the space its object is placed in.</summary>
    public float WorldBevel
    {
        get
        {
            float bevel = Renderer.Bevel;
            if (bevel <= 0f || Shape != PrimitiveShape.Box) return 0f;
            var local = Renderer.SceneObject.LocalScale;
            var scale = Scale;
            // The parent's scale along the object's largest side.
            float l = MathF.Abs(local.X), s = scale.X;
            if (MathF.Abs(local.Y) > l) { l = MathF.Abs(local.Y); s = scale.Y; }
            if (MathF.Abs(local.Z) > l) { l = MathF.Abs(local.Z); s = scale.Z; }
            return l > 1e-8f ? bevel * s / l : bevel;
        }
    }

    /// <summary>Lets its own mesh go, if it has one.</summary>
    public void ForgetBevelMesh()
    {
        if (HasBevelMesh) Raylib_cs.Raylib.UnloadMesh(BevelMesh);
        HasBevelMesh = false;
    }

    public Vector3 Position => new(World.M41, World.M42, World.M43);
    /// <summary>Its centre in raylib's mirrored space.</summary>
    public Vector3 MirroredCentre => MeshBuilder.Mirror(Position);
    public Vector3 Scale => ScaleOf(World);

    public static Vector3 ScaleOf(in Matrix4x4 m) =>
        new(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
}
