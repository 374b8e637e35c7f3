using System.Numerics;
using Raylib_cs;

namespace Moonlit.Platform.Raylib;

/// <summary>One mesh of every primitive shape in three finenesses, for things drawn one by one.</summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] _base = new Mesh[6];
    /// <summary>The same shapes with fewer facets, for things smaller than SmallSize.</summary>
    private readonly Mesh[] _small = new Mesh[6];
    /// <summary>The same with the fine facets, for renderers marked smooth.</summary>
    private readonly Mesh[] _fine = new Mesh[6];

    /// <summary>Shapes with a set number of sides (by shape and sides), made the first time one is drawn and kept.</summary>
    private readonly Mesh[,] _sided = new Mesh[6, MeshRenderer.MaxSides + 1];
    private readonly bool[,] _hasSided = new bool[6, MeshRenderer.MaxSides + 1];
    private readonly Matrix4x4 _mirrored;
    private readonly MeshBuilder _builder = new();

    public PrimitiveMeshes(Matrix4x4 mirrored)
    {
        _mirrored = mirrored;
        var builder = _builder;
        foreach (PrimitiveShape s in Enum.GetValues<PrimitiveShape>())
        {
            builder.Clear();
            // Base meshes are built in mirrored local space; a draw then applies the mirrored world matrix.
            builder.AppendPrimitive(s, mirrored, SurfaceColors.White, s is PrimitiveShape.Box or PrimitiveShape.Plane or PrimitiveShape.Quad ? 2 : 1);
            _base[(int)s] = builder.Upload(dynamic: false);
            builder.Clear();
            builder.AppendPrimitive(s, mirrored, SurfaceColors.White, 1, coarse: true);
            _small[(int)s] = builder.Upload(dynamic: false);
            builder.Clear();
            builder.AppendPrimitive(s, mirrored, SurfaceColors.White, 1, PrimitiveGeometry.FineSlices, PrimitiveGeometry.FineRings);
            _fine[(int)s] = builder.Upload(dynamic: false);
        }
    }

    /// <summary>The mesh to draw a shape with, for its largest side and whether it is marked smooth.</summary>
    public Mesh For(PrimitiveShape shape, bool smooth, float largest, int sides = 0)
    {
        if (sides <= 0 || shape is PrimitiveShape.Box or PrimitiveShape.Plane or PrimitiveShape.Quad)
            return (smooth ? _fine : largest < PrimitiveGeometry.SmallSize ? _small : _base)[(int)shape];
        sides = System.Math.Clamp(sides, MeshRenderer.MinSides, MeshRenderer.MaxSides);
        if (_hasSided[(int)shape, sides]) return _sided[(int)shape, sides];
        _builder.Clear();
        _builder.AppendPrimitive(shape, _mirrored, SurfaceColors.White, 1, sides, PrimitiveGeometry.RingsFor(sides));
        var mesh = _builder.Upload(dynamic: false);
        _builder.Clear();
        _sided[(int)shape, sides] = mesh;
        _hasSided[(int)shape, sides] = true;
        return mesh;
    }

    /// <summary>
    /// A bevelled box's own mesh: its bevel is a width in metres, so the unit mesh depends on its scale. Made again
    /// only when its scale or the width changes (an item going from the bar to its close-up), never for a move.
    /// </summary>
    public Mesh Bevelled(TrackedRenderer t, Vector3 scale, float width)
    {
        // Within a few hundredths of the scale it was made for, the cut is the same to the eye: a box whose scale
        // is being tweened is not made again every frame.
        var off = Vector3.Abs(t.BevelScale - scale);
        var near = 0.02f * scale;
        if (t.HasBevelMesh && MathF.Abs(t.BevelWidth - width) <= 0.02f * width && off.X <= near.X && off.Y <= near.Y && off.Z <= near.Z)
            return t.BevelMesh;
        t.ForgetBevelMesh();
        _builder.Clear();
        _builder.AppendPrimitive(PrimitiveShape.Box, _mirrored, scale, SurfaceColors.White, 1, 0, 0, width);
        t.BevelMesh = _builder.Upload(dynamic: false);
        _builder.Clear();
        t.HasBevelMesh = true;
        t.BevelScale = scale;
        t.BevelWidth = width;
        return t.BevelMesh;
    }

    public void Dispose()
    {
        foreach (var m in _base) Raylib_cs.Raylib.UnloadMesh(m);
        foreach (var m in _small) Raylib_cs.Raylib.UnloadMesh(m);
        foreach (var m in _fine) Raylib_cs.Raylib.UnloadMesh(m);
        for (int shape = 0; shape < _sided.GetLength(0); shape++)
            for (int sides = 0; sides < _sided.GetLength(1); sides++)
                if (_hasSided[shape, sides]) { Raylib_cs.Raylib.UnloadMesh(_sided[shape, sides]); _hasSided[shape, sides] = false; }
    }
}
