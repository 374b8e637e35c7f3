using System.Numerics;
using Moonlit.Platform.Raylib;

namespace Moonlit.Platform.Tests.Rendering;

public class NightLightTests
{
    // The moon hangs high in the south-west: its light travels down and towards +x.
    private static readonly Vector3 MoonForward = Vector3.Normalize(new Vector3(1f, -1f, 0f));

    private static Matrix4x4 Place(Vector3 size, Vector3 at, float yawDegrees = 0f) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at);

    /// <summary>A small room: a floor, a ceiling 2.5 m up and a long wall on the moon's side; a lantern post outside.</summary>
    private static Shelter Room()
    {
        var s = new Shelter();
        s.Clear(MoonForward);
        s.Add(PrimitiveShape.Plane, Place(new Vector3(4, 1, 4), Vector3.Zero));
        s.Add(PrimitiveShape.Box, Place(new Vector3(4, 0.1f, 4), new Vector3(0, 2.5f, 0)));
        s.Add(PrimitiveShape.Box, Place(new Vector3(0.1f, 2.5f, 8), new Vector3(-2f, 1.25f, 0)));
        s.Add(PrimitiveShape.Box, Place(new Vector3(0.3f, 1.2f, 0.3f), new Vector3(-8f, 0.6f, 0))); // too small to shelter
        return s;
    }

    public static IEnumerable<object[]> Points() => new[]
    {
        // point, normal, sky, moon
        new object[] { new Vector3(0, 0, 0), Vector3.UnitY, Shelter.IndoorSky, 0f },        // floor under the ceiling
        new object[] { new Vector3(10, 0, 0), Vector3.UnitY, 1f, 1f },                      // open ground
        new object[] { new Vector3(-7.5f, 0, 0), Vector3.UnitY, 1f, 0f },                   // behind a post: its shadow, but no roof
        new object[] { new Vector3(-2.05f, 1f, 0), -Vector3.UnitX, 1f, 1f },                // the wall's outer face, lit
        new object[] { new Vector3(-1.95f, 1f, 0), Vector3.UnitX, Shelter.IndoorSky, 0f },  // its inner face, turned away
        new object[] { new Vector3(-2.5f, 0, 0), Vector3.UnitY, 1f, 1f },                   // outside, the wall behind it
        new object[] { new Vector3(-1.5f, 0f, 3f), Vector3.UnitY, 1f, 0f },                 // beyond the roof, in the wall's shadow
        new object[] { new Vector3(10, 0, 0), -Vector3.UnitY, 1f, 0f },                     // facing away from the moon
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void RoofsShutOutTheSkyAndWallsCastTheMoonsShadow(Vector3 point, Vector3 normal, float sky, float moon)
    {
        var open = Room().At(point, normal);
        Assert.Equal(sky, open.X, 3);
        Assert.Equal(moon, open.Y, 3);
    }

    [Fact]
    public void CornersAndWhatIsUnderABoardGetLessOfTheLightFromAllRound()
    {
        var room = Room();
        room.Add(PrimitiveShape.Box, Place(new Vector3(1.2f, 0.05f, 1f), new Vector3(1f, 0.5f, 1f))); // a low shelf board
        float middle = room.Occlusion(new Vector3(0.5f, 0f, -1f), Vector3.UnitY);
        float byWall = room.Occlusion(new Vector3(-1.8f, 0f, 0f), Vector3.UnitY);
        float underBoard = room.Occlusion(new Vector3(1f, 0f, 1f), Vector3.UnitY);
        Assert.Equal(1f, middle);
        Assert.InRange(byWall, Shelter.DeepestOcclusion, 0.95f);
        Assert.InRange(underBoard, Shelter.DeepestOcclusion, byWall);
        Assert.Equal(1f, room.Occlusion(new Vector3(10f, 0f, 0f), Vector3.UnitY)); // open ground
        Assert.Equal(1f, room.Occlusion(new Vector3(-2.05f, 1.5f, 0f), -Vector3.UnitX)); // the wall's outer face, nothing near
    }

    [Fact]
    public void APieceAPointIsBuriedInDoesNotShelterIt()
    {
        // A shelf board's end let into a thick post: the post around it is no roof over it.
        var s = new Shelter();
        s.Clear(MoonForward);
        s.Add(PrimitiveShape.Box, Place(new Vector3(1, 2, 1), new Vector3(0, 1, 0), 30f));
        Assert.Equal(Vector2.One, s.At(new Vector3(0.1f, 1f, 0.1f), Vector3.UnitY));
        Assert.Equal(new Vector2(Shelter.IndoorSky, 0f), s.At(new Vector3(0f, -0.5f, 0f), Vector3.UnitY));
    }

    [Fact]
    public void TheMoonsShadowsHaveSoftEdgesAndTreesCastThemToo()
    {
        var s = new Shelter();
        s.Clear(MoonForward);
        s.Add(PrimitiveShape.Box, Place(new Vector3(0.2f, 3f, 8f), new Vector3(0f, 1.5f, 0f)));     // a wall 3 m high
        s.Add(PrimitiveShape.Sphere, Place(new Vector3(2f, 2f, 2f), new Vector3(-10f, 4f, 0f)));   // a tree's crown...
        s.Add(PrimitiveShape.Cylinder, Place(new Vector3(0.3f, 3f, 0.3f), new Vector3(-10f, 1.5f, 0f))); // ...on its trunk
        // The wall's shadow reaches 3 m past it; across its end the moon comes back by steps, not at once.
        float Moon(float x) => s.At(new Vector3(x, 0f, 0f), Vector3.UnitY).Y;
        Assert.Equal(0f, Moon(1.5f));
        Assert.Equal(1f, Moon(3.6f));
        var edge = Enumerable.Range(0, 25).Select(i => Moon(2.6f + i * 0.03f)).ToArray();
        Assert.Contains(edge, m => m > 0f && m < 1f);
        Assert.True(edge.Zip(edge.Skip(1)).All(p => p.Second >= p.First), string.Join(" ", edge));
        // The crown's shadow falls 4 m over along the moon; it is no roof, and a point under it but out of its shadow is lit.
        Assert.Equal(new Vector2(1f, 0f), s.At(new Vector3(-6f, 0f, 0f), Vector3.UnitY));
        Assert.Equal(new Vector2(1f, 1f), s.At(new Vector3(-10f, 0f, 3f), Vector3.UnitY));
    }

    [Fact]
    public void LampsLightTheirOwnRoomAndPaperLetsSomeLightThrough()
    {
        var s = new Shelter();
        s.Clear(MoonForward);
        s.Add(PrimitiveShape.Box, Place(new Vector3(0.1f, 2.5f, 6f), new Vector3(0f, 1.25f, 0f)));                 // a plaster wall
        s.Add(PrimitiveShape.Box, Place(new Vector3(0.01f, 2f, 1f), new Vector3(-3f, 1f, 0f)), passes: 0.45f);    // a paper screen
        s.Add(PrimitiveShape.Box, Place(new Vector3(0.6f, 0.6f, 0.6f), new Vector3(2f, 1f, 0f)));                  // a lantern's firebox
        var lamp = new Vector3(2f, 1f, 0f);
        var casters = s.CastersNear(lamp, 6f);
        float Sight(Vector3 p, Vector3 n) => s.LampSight(p, n, lamp, casters);
        Assert.Equal(1f, Sight(new Vector3(2f, 0f, 1.5f), Vector3.UnitY), 3);      // the floor by the lamp: the box it burns in hides nothing
        Assert.Equal(0f, Sight(new Vector3(-1f, 0f, 0f), Vector3.UnitY), 3);       // beyond the wall
        Assert.Equal(0f, Sight(new Vector3(-0.06f, 1f, 0f), -Vector3.UnitX), 3);   // the wall's far face
        // A lamp beyond the paper screen shows through it, dimmed.
        var far = new Vector3(-5f, 1f, 0f);
        float through = s.LampSight(new Vector3(-1.5f, 1f, 0f), -Vector3.UnitX, far, s.CastersNear(far, 6f));
        Assert.Equal(0.45f, through, 3);
        Assert.Equal(0.45f, s.At(new Vector3(-2.5f, 0f, 0f), Vector3.UnitY).Y, 3); // and so does the moon
    }

    [Fact]
    public void AClosedRoomKeepsItsLampsLightInWhicheverWayARayLeaves()
    {
        // Walls, floor and ceiling all round the lamp, and a post beside it: every way out is closed, straight up
        // and down too, and the post's shadow falls on the floor beyond it.
        var s = new Shelter();
        s.Clear(MoonForward);
        s.Add(PrimitiveShape.Box, Place(new Vector3(6f, 0.1f, 6f), new Vector3(0f, -0.05f, 0f)));
        s.Add(PrimitiveShape.Box, Place(new Vector3(6f, 0.1f, 6f), new Vector3(0f, 3.05f, 0f)));
        foreach (var (size, at) in new[] { (new Vector3(0.1f, 3f, 6f), new Vector3(3.05f, 1.5f, 0f)), (new Vector3(0.1f, 3f, 6f), new Vector3(-3.05f, 1.5f, 0f)),
                                           (new Vector3(6f, 3f, 0.1f), new Vector3(0f, 1.5f, 3.05f)), (new Vector3(6f, 3f, 0.1f), new Vector3(0f, 1.5f, -3.05f)) })
            s.Add(PrimitiveShape.Box, Place(size, at));
        s.Add(PrimitiveShape.Cylinder, Place(new Vector3(0.3f, 3f, 0.3f), new Vector3(1f, 1.5f, 0f)));
        var lamp = new Vector3(0f, 2f, 0f);
        var casters = s.CastersNear(lamp, 8f);
        foreach (var (point, normal) in new[] { (new Vector3(3.2f, 1.5f, 0.3f), Vector3.UnitX), (new Vector3(-3.2f, 1.5f, -0.7f), -Vector3.UnitX),
                                                (new Vector3(0.4f, 1.5f, 3.2f), Vector3.UnitZ), (new Vector3(-0.2f, 1.5f, -3.2f), -Vector3.UnitZ),
                                                (new Vector3(0.1f, 3.2f, 0.1f), Vector3.UnitY), (new Vector3(-0.1f, -0.2f, 0.1f), -Vector3.UnitY) })
            Assert.Equal(0f, s.LampSight(point, normal, lamp, casters), 3);
        Assert.Equal(1f, s.LampSight(new Vector3(-2f, 0f, 1f), Vector3.UnitY, lamp, casters), 3);
        Assert.Equal(0f, s.LampSight(new Vector3(2f, 0f, 0f), Vector3.UnitY, lamp, casters), 3);
    }

    [Fact]
    public void ALampsLightGathersAboutItsFlame()
    {
        Assert.Equal(1f, LampFall.Of(0f, 9f));
        Assert.Equal(0f, LampFall.Of(9f, 9f));
        float last = 1f;
        for (float d = 0.3f; d < 3f; d += 0.3f)
        {
            float f = LampFall.Of(d * d, 9f);
            Assert.True(f < last, $"{d} m: {f}");
            last = f;
        }
        // Half way to its edge a lamp gives well under half the light it gives close by: a pool, not a wash.
        Assert.InRange(LampFall.Of(1.5f * 1.5f, 9f), 0.15f, 0.35f);
    }

    [Fact]
    public void FloorsAreCutFineOnlyWhereAShadowsEdgeFalls()
    {
        var tracked = new Dictionary<MeshRenderer, TrackedRenderer>();
        void Piece(PrimitiveShape shape, Matrix4x4 world) => tracked[new MeshRenderer()] = new TrackedRenderer
        {
            Shape = shape, World = world, Batched = true, Material = new Material("plaster") { Pattern = SurfacePattern.Plaster },
        };
        var floor = Place(new Vector3(12f, 1f, 12f), Vector3.Zero);
        Piece(PrimitiveShape.Plane, floor);
        var layout = new ShelterLayout();
        var cells = new List<Vector4>();
        layout.LayOut(tracked, MoonForward);
        Assert.False(layout.CutTop(PrimitiveShape.Plane, floor, new List<Vector4>(), cells)); // nothing falls on it

        Piece(PrimitiveShape.Box, Place(new Vector3(0.2f, 2f, 3f), new Vector3(-3f, 1f, 0f))); // a wall standing on it
        layout = new ShelterLayout();
        layout.LayOut(tracked, MoonForward);
        Assert.True(layout.CutTop(PrimitiveShape.Plane, floor, new List<Vector4>(), cells));
        float Side(Vector4 c) => MathF.Max(c.Z - c.X, c.W - c.Y) * 12f;
        // Fine cells along the shadow's edge, coarse ones elsewhere: far fewer than cutting it all fine.
        Assert.Contains(cells, c => Side(c) <= 0.6f);
        Assert.Contains(cells, c => Side(c) >= 2.9f);
        Assert.InRange(cells.Count, 20, (12 * 12) / (0.55 * 0.55) / 3);
        Assert.Equal(1f, cells.Sum(c => (c.Z - c.X) * (c.W - c.Y)), 3); // and they cover the floor once
    }

    [Fact]
    public void TheToneCurveKeepsTheNightAndRollsOffLampLightBelowWhite()
    {
        Assert.Equal(0.3f, NightTone.Map(0.3f));
        float last = NightTone.Map(NightTone.Knee);
        foreach (float c in new[] { 0.9f, 1.2f, 2f, 3f })
        {
            float m = NightTone.Map(c);
            Assert.True(m > last && m < 1f, $"{c} maps to {m}");
            last = m;
        }
        Assert.True(NightTone.Map(50f) <= 1f);
    }
}

public class SurfaceTextureTests
{
    [Fact]
    public void ThePatternTextureIsTheSameEveryRunAndTilesWithoutASeam()
    {
        var a = SurfaceTextures.Paint();
        Assert.Equal(a, SurfaceTextures.Paint());
        int n = SurfaceTextures.Size;
        // Across the wrap, neighbouring rows (and columns) differ no more than neighbouring rows do anywhere else.
        for (int channel = 0; channel < 4; channel++)
        {
            byte At(int x, int y) { var c = a[((y + n) % n) * n + (x + n) % n]; return channel switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A }; }
            double Rows(int y) { double d = 0; for (int x = 0; x < n; x++) d += Math.Abs(At(x, y) - At(x, y - 1)); return d; }
            double Columns(int x) { double d = 0; for (int y = 0; y < n; y++) d += Math.Abs(At(x, y) - At(x - 1, y)); return d; }
            double rows = Enumerable.Range(1, n - 1).Max(Rows), columns = Enumerable.Range(1, n - 1).Max(Columns);
            Assert.True(Rows(0) <= rows && Columns(0) <= columns, $"channel {channel}: seam {Rows(0)}/{Columns(0)} against {rows}/{columns}");
        }
    }

    [Theory]
    // a plank 2 m long, 0.2 m wide, 0.03 m thick, seen on its top, its side and its end
    [InlineData(0f, 1f, 0f, 0.5f, 0.5f, 0.5f, 1.25f, 0.125f)]
    [InlineData(0f, 0f, 1f, 0.5f, 0.5f, 0.5f, 1.25f, 0.01875f)]
    [InlineData(1f, 0f, 0f, 0.5f, 0.5f, 0.5f, 0.125f, 0.01875f)]
    public void PatternsHaveOneSizeInMetresAndWoodRunsAlongThePlank(float nx, float ny, float nz, float x, float y, float z, float u, float v)
    {
        var uv = SurfaceTextures.Project(new Vector3(x, y, z), new Vector3(nx, ny, nz), new Vector3(2f, 0.03f, 0.2f), 0.8f);
        Assert.Equal(u, uv.X, 1e-4f);
        Assert.Equal(v, uv.Y, 1e-4f);
    }
}
