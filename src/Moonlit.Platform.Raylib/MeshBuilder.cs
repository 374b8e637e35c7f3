using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// Collects triangles in the backend's mirrored space with the per-vertex surface data the world shader
/// reads (albedo, emission, dissolve, unlit) and uploads them as one raylib mesh.
/// </summary>
internal sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<RlColor> Colors = new();
    public readonly List<Vector4> Surface = new();  // emission rgb
    public readonly List<Vector2> Flags = new();    // progress, unlit
    public readonly List<Vector2> TexCoords = new(); // the pattern's coordinates, in repeats
    public readonly List<ushort> Indices = new();
    private readonly Dictionary<(Vector3, Vector3), ushort> _shared = new();
    private readonly List<Vector2> _localUv = new();

    /// <summary>raylib indexes with 16 bits: a mesh holds at most this many vertices.</summary>
    public const int MaxVertices = 65535;

    private readonly List<Vector3> _localPos = new();
    private readonly List<Vector3> _localNor = new();

    public int VertexCount => Positions.Count;

    public void Clear()
    {
        Positions.Clear(); Normals.Clear(); Colors.Clear(); Surface.Clear(); Flags.Clear(); TexCoords.Clear(); Indices.Clear();
    }

    /// <summary>
    /// Appends a primitive placed by a world matrix of the game's left-handed space (row-vector form); the
    /// result is mirrored into raylib's right-handed space and wound counter-clockwise.
    /// </summary>
    public void AppendPrimitive(PrimitiveShape shape, in Matrix4x4 world, in SurfaceColors surface, int cells, bool coarse = false) =>
        AppendPrimitive(shape, world, surface, cells, coarse ? PrimitiveGeometry.CoarseSlices : PrimitiveGeometry.RoundSlices,
            coarse ? PrimitiveGeometry.CoarseRings : PrimitiveGeometry.SphereRings);

    /// <param name="bevel">For a box, metres its edges are cut back (0 sharp); the widths follow the box's scale.</param>
    public void AppendPrimitive(PrimitiveShape shape, in Matrix4x4 world, in SurfaceColors surface, int cells, int slices, int rings, float bevel = 0f,
        PrimitiveGeometry.FaceCells? faceCells = null)
    {
        var scale = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length());
        AppendPrimitive(shape, world, scale, surface, cells, slices, rings, bevel, faceCells);
    }

    /// <summary>As above, for a primitive whose scale is given apart from the matrix that places it.</summary>
    /// <param name="faceCells">Splits each flat face its own way (not a bevelled box's).</param>
    public void AppendPrimitive(PrimitiveShape shape, in Matrix4x4 world, Vector3 scale, in SurfaceColors surface, int cells, int slices, int rings, float bevel = 0f,
        PrimitiveGeometry.FaceCells? faceCells = null)
    {
        _localPos.Clear();
        _localNor.Clear();
        var widths = shape == PrimitiveShape.Box && bevel > 0f ? PrimitiveGeometry.BevelWidths(scale, bevel) : Vector3.Zero;
        if (widths != Vector3.Zero) PrimitiveGeometry.AppendBevelledBox(_localPos, _localNor, widths, cells);
        else PrimitiveGeometry.Append(shape, _localPos, _localNor, cells, slices, rings, faceCells);
        AppendLocal(world, scale, surface);
    }

    /// <summary>A box or plane whose top is cut into the given cells (x0, z0, x1, z1 across the unit face), every other face whole.</summary>
    public void AppendCutTop(PrimitiveShape shape, in Matrix4x4 world, in SurfaceColors surface, List<Vector4> cells)
    {
        _localPos.Clear();
        _localNor.Clear();
        PrimitiveGeometry.AppendCutTop(shape, _localPos, _localNor, cells);
        var scale = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length());
        AppendLocal(world, scale, surface);
    }

    private void AppendLocal(in Matrix4x4 world, Vector3 scale, in SurfaceColors surface)
    {
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        _localUv.Clear();
        for (int i = 0; i < _localPos.Count; i++)
        {
            _localUv.Add(surface.Metres > 0f ? SurfaceTextures.Project(_localPos[i], _localNor[i], scale, surface.Metres) : Vector2.Zero);
            var n = Vector3.TransformNormal(_localNor[i], normalMatrix);
            float len = n.Length();
            n = len > 1e-8f ? n / len : Vector3.UnitY;
            _localPos[i] = Mirror(Vector3.Transform(_localPos[i], world));
            _localNor[i] = Mirror(n);
        }
        PrimitiveGeometry.OrientCounterClockwise(CollectionsMarshal.AsSpan(_localPos), CollectionsMarshal.AsSpan(_localNor), CollectionsMarshal.AsSpan(_localUv));
        // Corners shared by smooth faces become one vertex: the vertex shader, where the lights are summed,
        // then runs once per corner instead of once per triangle corner.
        _shared.Clear();
        for (int i = 0; i < _localPos.Count; i++)
        {
            var key = (_localPos[i], _localNor[i]);
            if (!_shared.TryGetValue(key, out ushort index))
            {
                index = (ushort)Positions.Count;
                _shared[key] = index;
                Positions.Add(key.Item1);
                Normals.Add(key.Item2);
                Colors.Add(surface.Albedo);
                Surface.Add(surface.Emission);
                Flags.Add(surface.Flags);
                TexCoords.Add(_localUv[i]);
            }
            Indices.Add(index);
        }
    }

    /// <summary>Whether a primitive of at most this many corners still fits under the index limit.</summary>
    public bool HasRoomFor(int corners) => Positions.Count + corners <= MaxVertices;

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Uploads into a fresh raylib mesh (arrays allocated by raylib, so UnloadMesh frees them).</summary>
    public unsafe Mesh Upload(bool dynamic)
    {
        int n = Positions.Count;
        var mesh = new Mesh { VertexCount = n, TriangleCount = Indices.Count / 3 };
        mesh.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(Indices.Count * sizeof(ushort)));
        CollectionsMarshal.AsSpan(Indices).CopyTo(new Span<ushort>(mesh.Indices, Indices.Count));
        mesh.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.TexCoords2 = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Tangents = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4 * sizeof(float)));
        mesh.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
        CollectionsMarshal.AsSpan(Positions).CopyTo(new Span<Vector3>(mesh.Vertices, n));
        CollectionsMarshal.AsSpan(Normals).CopyTo(new Span<Vector3>(mesh.Normals, n));
        CollectionsMarshal.AsSpan(TexCoords).CopyTo(new Span<Vector2>(mesh.TexCoords, n));
        CollectionsMarshal.AsSpan(Flags).CopyTo(new Span<Vector2>(mesh.TexCoords2, n));
        CollectionsMarshal.AsSpan(Surface).CopyTo(new Span<Vector4>(mesh.Tangents, n));
        CollectionsMarshal.AsSpan(Colors).CopyTo(new Span<RlColor>(mesh.Colors, n));
        Raylib_cs.Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }
}

/// <summary>What one renderer writes into its vertices.</summary>
internal readonly struct SurfaceColors
{
    public readonly RlColor Albedo;
    public readonly Vector4 Emission;
    public readonly Vector2 Flags;
    /// <summary>Metres one repeat of the surface's pattern covers; 0 for none.</summary>
    public readonly float Metres;

    public SurfaceColors(Moonlit.Platform.Material m, bool batched = false)
    {
        var c = m.Color;
        Albedo = new RlColor(c.R8, c.G8, c.B8, c.A8);
        var e = m.EmissionColor;
        Emission = new Vector4(e.R, e.G, e.B, 0f);
        Flags = new Vector2(m.Remaining, m.Unlit ? 1f : 0f);
        Metres = 0f;
        if (batched && m.Pattern != SurfacePattern.None && !m.Unlit)
        {
            // Batched geometry is all opaque, so its alpha is free to say which pattern it wears.
            Albedo.A = (byte)(255 - (int)m.Pattern);
            Metres = SurfaceTextures.Of(m.Pattern).Metres;
        }
    }

    /// <summary>How much of a burn-away surface is left: 1 whole, 0 gone; a material that never burns is whole.</summary>
    public static readonly SurfaceColors White = new(RlColor.White);

    private SurfaceColors(RlColor c) { Albedo = c; Emission = Vector4.Zero; Flags = new Vector2(1f, 0f); }
}
