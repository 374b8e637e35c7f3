using System.Numerics;
using Moonlit.Platform.Raylib;

namespace Moonlit.Platform.Tests.Rendering;

public class LayoutMathTests
{
    [Theory]
    [InlineData(540, 960, 540, 960, 1f, 0f, 0f)]      // same size
    [InlineData(540, 960, 1080, 960, 1f, 270f, 0f)]   // wide window: bars left and right
    [InlineData(540, 960, 540, 1920, 1f, 0f, 480f)]   // tall window: bars above and below
    [InlineData(1080, 1920, 540, 960, 0.5f, 0f, 0f)]  // shrunk
    public void LetterboxKeepsTheLogicalShapeCentred(int lw, int lh, int ww, int wh, float scale, float ox, float oy)
    {
        var (s, off) = LetterboxMath.Fit(lw, lh, ww, wh);
        Assert.Equal(scale, s, 4);
        Assert.Equal(new Vector2(ox, oy), off);
    }

    [Fact]
    public void APointMapsBackToTheSameLogicalPixel()
    {
        var (s, off) = LetterboxMath.Fit(540, 960, 1500, 1000);
        var logical = new Vector2(100, 900);
        var window = logical * s + off;
        Assert.True(Vector2.Distance((window - off) / s, logical) < 1e-3f);
    }

    public static IEnumerable<object[]> Shapes() => Enum.GetValues<PrimitiveShape>().Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Shapes))]
    public void PrimitivesAreUnitSizedAndFaceOutwardOnceOriented(PrimitiveShape shape)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        PrimitiveGeometry.Append(shape, pos, nor, cells: 2);
        Assert.True(pos.Count > 0 && pos.Count % 3 == 0);
        var min = pos.Aggregate(Vector3.Min);
        var max = pos.Aggregate(Vector3.Max);
        var size = max - min;
        // Flat shapes have no thickness along their normal; all others fill the unit cube.
        var expected = shape switch
        {
            PrimitiveShape.Plane => new Vector3(1, 0, 1),
            PrimitiveShape.Quad => new Vector3(1, 1, 0),
            _ => Vector3.One,
        };
        Assert.True(Vector3.Distance(size, expected) < 0.02f, $"{shape} spans {size}");
        Assert.True(Vector3.Distance((min + max) / 2, Vector3.Zero) < 0.02f, $"{shape} is not centred");

        // Mirrored into the right-handed space and oriented, every triangle must wind counter-clockwise
        // around its outward normal, or the GPU would cull the faces the camera sees.
        var p = pos.Select(v => new Vector3(v.X, v.Y, -v.Z)).ToArray();
        var n = nor.Select(v => new Vector3(v.X, v.Y, -v.Z)).ToArray();
        PrimitiveGeometry.OrientCounterClockwise(p, n);
        for (int i = 0; i < p.Length; i += 3)
        {
            var face = Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]);
            if (face.LengthSquared() < 1e-12f) continue;
            var centre = (p[i] + p[i + 1] + p[i + 2]) / 3;
            Assert.True(Vector3.Dot(face, n[i] + n[i + 1] + n[i + 2]) > 0);
            if (shape is not (PrimitiveShape.Plane or PrimitiveShape.Quad))
                Assert.True(Vector3.Dot(face, centre) > 0, $"{shape} has an inward face at {centre}");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachCornerKeepsItsOwnPatternPlaceWhenTrianglesAreTurned(PrimitiveShape shape)
    {
        // Corners swapped to fix the winding once left their texture places behind: grain ran crooked on half
        // the triangles, in zigzags along their diagonals.
        var builder = new MeshBuilder();
        var surface = new SurfaceColors(new Material("t") { Pattern = SurfacePattern.Tatami }, batched: true);
        builder.AppendPrimitive(shape, Matrix4x4.CreateScale(2f), surface, cells: 2);
        float metres = SurfaceTextures.Of(SurfacePattern.Tatami).Metres;
        for (int i = 0; i < builder.Positions.Count; i++)
        {
            var local = MeshBuilder.Mirror(builder.Positions[i]) / 2f;
            var want = SurfaceTextures.Project(local, MeshBuilder.Mirror(builder.Normals[i]), new Vector3(2f), metres);
            Assert.True(Vector2.Distance(want, builder.TexCoords[i]) < 1e-4f, $"{shape} corner {i}: {builder.TexCoords[i]}, not {want}");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Quad, 0, 0, -1)]  // towards a camera looking along +z
    [InlineData(PrimitiveShape.Plane, 0, 1, 0)]  // up
    public void FlatShapesFaceTheWayTheGameExpects(PrimitiveShape shape, float x, float y, float z)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        PrimitiveGeometry.Append(shape, pos, nor);
        Assert.All(nor, v => Assert.Equal(new Vector3(x, y, z), v));
    }
}
