using System.Numerics;
using Moonlit.Platform.Raylib;

namespace Moonlit.Platform.Tests.Rendering;

/// <summary>The decisions the window makes before anything is drawn: what is seen, what is whole, how things turn.</summary>
public class DrawingRulesTests
{
    // A camera at the origin looking along -z (the backend's space), 60° up and down, portrait, 0.1..50 m.
    private static readonly Frustum View = Frustum.Of(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, 9f / 16f, 0.1f, 50f);

    [Theory]
    [InlineData(0f, 0f, -10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, 10f, 0.5f, false)]     // behind the eye
    [InlineData(0f, 0f, -60f, 0.5f, false)]    // beyond the far plane
    [InlineData(0f, 0f, -60f, 15f, true)]      // beyond it, but big enough to reach in
    [InlineData(8f, 0f, -10f, 0.5f, false)]    // off to the side of a narrow portrait view
    [InlineData(8f, 0f, -10f, 5f, true)]       // off to the side, straddling the edge
    [InlineData(0f, 6.5f, -10f, 0.5f, false)]  // above the top (tan 30° × 10 m ≈ 5.8 m)
    [InlineData(0f, 5.5f, -10f, 0.5f, true)]   // just under it
    public void OnlyWhatLiesWhollyOutsideTheViewIsLeftOut(float x, float y, float z, float radius, bool seen)
    {
        Assert.Equal(seen, View.Sees(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void ADegenerateCameraCullsNothing()
    {
        var noDirection = Frustum.Of(Vector3.One, Vector3.One, Vector3.UnitY, 60f, 1f, 0.1f, 50f);
        var upAlongSight = Frustum.Of(Vector3.Zero, Vector3.UnitY, Vector3.UnitY, 60f, 1f, 0.1f, 50f);
        Assert.True(noDirection.Sees(new Vector3(0, 0, 1000), 0.1f));
        Assert.True(upAlongSight.Sees(new Vector3(0, 5, 0), 0.1f));
    }

    // A floor face 10 m by 2 m around (0, 0, 2) in the game's space, and one lamp of 3 m reach, given as the
    // still lights keep it (z mirrored).
    [Theory]
    [InlineData(0f, 1f, 2f, true)]      // just above its middle
    [InlineData(6.5f, 1f, 2f, true)]    // beyond its end, but its reach gets round to the end's edge
    [InlineData(8.5f, 1f, 2f, false)]   // beyond the end by more than its reach, though nearer the middle than 10 m
    [InlineData(0f, 0f, 5.5f, true)]    // off its far side by 2.5 m
    [InlineData(0f, 0f, -2.5f, false)]  // off its near side by 3.5 m (the mirror is undone, or this would be on it)
    [InlineData(0f, -2.5f, 2f, true)]   // under the face: its light falls off with distance all the same
    public void ALampSplitsOnlyTheFacesItsReachTouches(float x, float y, float z, bool reached)
    {
        var lamp = new List<Vector4> { new(x, y, -z, 3f) };
        Assert.Equal(reached, StaticBatches.FaceReached(new Vector3(0f, 0f, 2f), new Vector3(5f, 0f, 0f), new Vector3(0f, 0f, 1f), lamp));
    }

    [Fact]
    public void EachFaceOfABoxTakesTheCellsItIsGiven()
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        // Only the top split 3 × 3: nine cells of two triangles, five faces of two.
        PrimitiveGeometry.Append(PrimitiveShape.Box, pos, nor, 3, 12, 8, (n, u, v, offset) => n.Y > 0.5f ? 3 : 1);
        Assert.Equal((9 * 2 + 5 * 2) * 3, pos.Count);
        Assert.Equal(9 * 2 * 3, nor.Count(n => n == Vector3.UnitY));
    }

    [Fact]
    public void ChunkBoundsHoldEveryPoint()
    {
        var points = new[] { new Vector3(-3, 0, 1), new Vector3(5, 2, -4), new Vector3(0, 7, 0) };
        var (centre, radius) = Frustum.Bounds(points);
        Assert.All(points, p => Assert.True(Vector3.Distance(p, centre) <= radius + 1e-4f));
    }

    [Theory]
    [InlineData(null, 1f)]    // a material that never burns is whole
    [InlineData(1f, 1f)]      // a whole stone
    [InlineData(0.25f, 0.25f)]
    [InlineData(0f, 0f)]      // burnt away
    [InlineData(-0.3f, 0f)]   // a timer overshooting its end
    public void BurnAwayProgressIsWhatIsLeft(float? progress, float remaining)
    {
        var m = new Material("stone");
        if (progress is { } p) m.Progress = p;
        Assert.Equal(remaining, m.Remaining);
        Assert.Equal(remaining, m.Clone().Remaining);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 30f)]
    [InlineData(30f, 15f, 45f)]
    [InlineData(-90f, 0f, -90f)]
    public void ACanvasElementTurnsWithItselfAndItsParents(float own, float parent, float expected)
    {
        using var engine = TestEngine.Create();
        var canvas = engine.Scene.CreateObject("Canvas");
        canvas.AddBehaviour(new Canvas());
        var holder = engine.Scene.CreateObject("Holder", canvas);
        holder.LocalEulerAngles = new Vector3(0, 0, parent);
        var dial = engine.Scene.CreateObject("Dial", holder);
        dial.LocalEulerAngles = new Vector3(0, 0, own);
        Assert.Equal(expected, CanvasRenderer.TurnOf(dial, canvas), 3);
    }

    [Fact]
    public void TheCanvasWalkLaysOutEveryElementWhereTheLayoutPutsIt()
    {
        using var engine = TestEngine.Create();
        var canvasObject = engine.Scene.CreateObject("Canvas");
        var canvas = canvasObject.AddBehaviour<Canvas>();
        var panel = engine.Scene.CreateObject("Panel", canvasObject);
        panel.AddBehaviour(new UiRect { Size = new Vector2(600, 400), Anchor = new Vector2(0.5f, 1f) });
        panel.LocalPosition = new Vector3(20, -220, 0);
        panel.LocalScale = new Vector3(0.8f, -1.2f, 1);
        var plain = engine.Scene.CreateObject("Plain", panel);   // no UiRect: fills its parent
        plain.LocalPosition = new Vector3(5, 5, 0);
        var corner = engine.Scene.CreateObject("Corner", plain);
        corner.AddBehaviour(new UiRect { Size = new Vector2(50, 30), Anchor = new Vector2(0f, 0f) });
        corner.LocalPosition = new Vector3(25, 15, 0);
        corner.LocalScale = new Vector3(2, 0.5f, 1);

        const float w = 1080, h = 1920;
        var rect = new CanvasRect(Vector2.Zero, canvas.Size(w, h));
        var chain = Vector2.One;
        foreach (var o in new[] { panel, plain, corner })
        {
            rect = CanvasOrder.ChildRect(rect, chain, o);
            chain *= new Vector2(o.LocalScale.X, o.LocalScale.Y);
            var expected = CanvasLayout.RectOf(o, w, h)!.Value;
            Assert.True(Vector2.Distance(expected.Center, rect.Center) < 1e-3f && Vector2.Distance(expected.Size, rect.Size) < 1e-3f,
                $"{o.Name}: walk {rect}, layout {expected}");
        }
    }

    [Theory]
    [InlineData(540, 960, 540, 960, 540, 960, true)]
    [InlineData(540, 960, 486, 864, 486, 864, false)]    // shrunk to fit the monitor: letterboxed copy
    [InlineData(540, 960, 540, 960, 1080, 1920, false)]  // a high-density display draws more pixels
    public void OnlyAWindowOfExactlyTheLogicalSizeSkipsTheCopy(int lw, int lh, int sw, int sh, int rw, int rh, bool direct)
    {
        Assert.Equal(direct, DesktopWindow.CanDrawDirect(lw, lh, sw, sh, rw, rh));
    }
}
