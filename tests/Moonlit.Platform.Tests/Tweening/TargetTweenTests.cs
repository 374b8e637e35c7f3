/*
 * Drives the tweener's calls for scene objects, behaviours and materials with fixed steps, then
 * reads the changed property back from the target. Most expectations rest on frame counts: at 60
 * steps a second, 30 frames are 0.5 s. The tests cover the path a value takes as well as its end,
 * since a rotation or a punch can end correctly after moving wrongly. The last test covers
 * ownership, where destroying an object ends the tweens tied to it.
 */
using System.Numerics;
using Moonlit.Platform.Tweening;

namespace Moonlit.Platform.Tests.Tweening;

public class TargetTweenTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no tween leaks from one test
    /// into another.
    /// </summary>
    private readonly Tweener _tweener = new();

    /// <summary>
    /// The angle read back is wrapped into one turn: 450 reads as 90 and -45 as 315, which is what
    /// the assertions below expect.
    /// </summary>
    private static float Yaw(SceneObject o) => o.LocalEulerAngles.Y;

    [Fact]
    public void FastRotationTakesTheShortWayRound()
    {
        // From 350 to 10 the short way is 20 degrees forward through 0, so the yaw stays within 10
        // degrees of 0. The long way would pass 180 and fail the range check on some frame.
        var o = new SceneObject("dial") { LocalEulerAngles = new Vector3(0, 350, 0) };
        var t = _tweener.LocalRotate(o, new Vector3(0, 10, 0), 0.5f).SetEase(Ease.Linear);
        while (!t.IsComplete)
        {
            _tweener.Update(Frames.Step, Frames.Step);
            Assert.InRange(MathF.Abs(Euler.DeltaAngle(0f, Yaw(o))), 0f, 10.01f);
        }
        Assert.Equal(10f, Yaw(o), 3);
    }

    [Fact]
    public void PlainRotationFollowsTheAnglesAsWritten()
    {
        var o = new SceneObject("wheel");
        // 450 degrees in 60 frames is 7.5 degrees a frame. That is far below 180, so DeltaAngle
        // gives the true signed step even where the yaw wraps from 360 to 0.
        var t = _tweener.LocalRotate(o, new Vector3(0, 450, 0), 1f, RotateMode.Plain).SetEase(Ease.Linear);
        float turned = 0f, last = Yaw(o);
        var passed = new HashSet<int>();
        while (!t.IsComplete)
        {
            _tweener.Update(Frames.Step, Frames.Step);
            float step = Euler.DeltaAngle(last, Yaw(o));
            Assert.InRange(step, 0f, 10f); // always forwards, never a short cut
            turned += step;
            last = Yaw(o);
            // Notes the nearest quarter turn. The modulo folds a yaw just under 360, which rounds
            // to 4, back onto 0.
            passed.Add((int)MathF.Round(last / 90f) % 4);
        }
        // The end yaw of 90 alone would also fit a plain quarter turn; the summed steps prove that
        // the extra full turn took place.
        Assert.Equal(450f, turned, 1);
        Assert.Equal(new[] { 0, 1, 2, 3 }, passed.Order());
        Assert.Equal(90f, Yaw(o), 3);
    }

    [Fact]
    public void WorldMovesAndTurnsLandUnderATransformedParent()
    {
        var parent = new SceneObject("shelf")
        {
            LocalPosition = new Vector3(3, 1, -2),
            LocalEulerAngles = new Vector3(0, 90, 0),
            LocalScale = new Vector3(2f),
        };
        // The targets are world values, so they must be converted through the parent. A world yaw
        // of 45 under a parent turned by 90 is a local yaw of -45, read back as 315.
        var o = new SceneObject("key");
        o.SetParent(parent);
        _tweener.Move(o, new Vector3(1, 2, 3), 0.5f);
        _tweener.Rotate(o, new Vector3(0, 45, 0), 0.5f);
        Frames.Run(_tweener, 30);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), o.Position) < 1e-4f);
        Assert.Equal(45f, o.EulerAngles.Y, 2);
        Assert.Equal(315f, Yaw(o), 2);
    }

    [Fact]
    public void SingleAxisMovesLeaveTheOtherAxesToOthers()
    {
        var o = new SceneObject("drawer") { LocalPosition = new Vector3(1, 1, 1) };
        _tweener.LocalMoveX(o, 5f, 0.5f);
        _tweener.LocalMoveY(o, -3f, 1f);
        _tweener.LocalMoveZ(o, 2f, 0.25f).SetDelay(0.5f);
        // After 0.5 s X has finished, Y is still on its way and Z has only just come to the end of
        // its delay, so it still holds 1. If one axis wrote the whole vector from its own start
        // values, it would undo the others.
        Frames.Run(_tweener, 30);
        Assert.Equal(5f, o.LocalPosition.X);
        Assert.Equal(1f, o.LocalPosition.Z, 4);
        Assert.InRange(o.LocalPosition.Y, -3f, 1f);
        Frames.Run(_tweener, 30);
        Assert.Equal(new Vector3(5, -3, 2), o.LocalPosition);
    }

    [Fact]
    public void PunchScaleWithOneSwingAndNoElasticityGrowsAndSettles()
    {
        var o = new SceneObject("button");
        // 0.2 s is 12 frames, so the single swing peaks on frame 6 at 1 + 0.5.
        var t = _tweener.PunchScale(o, new Vector3(0.5f), 0.2f, 1, 0f);
        float lowest = float.MaxValue;
        for (int i = 1; i <= 12; i++)
        {
            _tweener.Update(Frames.Step, Frames.Step);
            if (i == 6) Assert.Equal(1.5f, o.LocalScale.X, 3);
            // The last frame is left out because it lands on exactly 1, which would fail the
            // strict check that the scale stayed above 1.
            if (i < 12) lowest = MathF.Min(lowest, o.LocalScale.X);
        }
        Assert.True(t.IsComplete);
        Assert.True(lowest > 1f);
        Assert.Equal(Vector3.One, o.LocalScale);
    }

    /// <summary>
    /// With a vibrato of 4 the deepest point is -0.75 times the elasticity, so 0.5 gives -0.375. At
    /// elasticity 0 the swings stay on the punch side and nothing crosses the start. A vibrato of 0
    /// is expected to act like 1.
    /// </summary>
    [Theory]
    [InlineData(4, 1f, 3, -0.75f)]
    [InlineData(4, 0.5f, 3, -0.375f)]
    [InlineData(4, 0f, 0, 0f)]
    [InlineData(1, 1f, 0, 0f)]
    [InlineData(0, 1f, 0, 0f)]
    public void PunchSwingsAroundTheStartAndEndsOnIt(int vibrato, float elasticity, int crossings, float deepest)
    {
        var o = new SceneObject("bell") { LocalPosition = new Vector3(0, 2, 0) };
        var t = _tweener.PunchPosition(o, new Vector3(0, 1, 0), 1f, vibrato, elasticity);
        int signChanges = 0, lastSign = 0;
        float lowest = 0f, highest = 0f;
        while (!t.IsComplete)
        {
            // Steps ten times finer than a frame, so that the sampled peaks come close enough to
            // the true ones for a comparison to two decimals.
            _tweener.Update(1f / 600f, 1f / 600f);
            float offset = o.LocalPosition.Y - 2f;
            lowest = MathF.Min(lowest, offset);
            highest = MathF.Max(highest, offset);
            // Offsets below 0.0001 count as zero, so rounding noise at the start position is not
            // taken for a crossing. lastSign skips those zeros: plus, zero, minus is one crossing,
            // and plus, zero, plus is none.
            int sign = MathF.Abs(offset) < 1e-4f ? 0 : MathF.Sign(offset);
            if (sign != 0 && lastSign != 0 && sign != lastSign) signChanges++;
            if (sign != 0) lastSign = sign;
        }
        Assert.Equal(crossings, signChanges);
        Assert.Equal(1f, highest, 2);
        Assert.Equal(deepest, lowest, 2);
        Assert.Equal(new Vector3(0, 2, 0), o.LocalPosition);
    }

    [Fact]
    public void FadeChangesOnlyAlpha()
    {
        var image = new SceneObject("panel").AddBehaviour<Image>();
        image.Color = new Color(1, 0, 0, 1);
        _tweener.Fade(image, 0f, 0.5f).SetEase(Ease.Linear);
        Frames.Run(_tweener, 15);
        // Alpha is taken from the image itself here, so that this line tests only the red, green
        // and blue parts; alpha has its own tolerance below.
        Assert.Equal(new Color(1, 0, 0, image.Color.A), image.Color);
        Assert.Equal(0.5f, image.Color.A, 4);
        image.Color = new Color(0, 1, 0, image.Color.A); // recoloured by game code mid-fade
        Frames.Run(_tweener, 15);
        Assert.Equal(new Color(0, 1, 0, 0), image.Color);
    }

    [Fact]
    public void ValueTargetsLandExactlyOnTheirEnds()
    {
        var holder = new SceneObject("lamp");
        var camera = new SceneObject("eye").AddBehaviour<Camera>();
        var text = holder.AddBehaviour<Text>();
        var material = new Material("glass");
        var target = new Color(0.3f, 0.6f, 0.9f, 0.7f);
        Vector3 v = default;
        Color c = default;

        _tweener.FieldOfView(camera, 35f, 0.5f).SetEase(Ease.OutBack);
        _tweener.Color(text, target, 0.5f);
        // Waits until the colour tween on the same text has ended. The text therefore finishes
        // with the target colour but with alpha 0.25 instead of 0.7.
        _tweener.Fade(text, 0.25f, 0.5f).SetDelay(0.5f);
        _tweener.MaterialColor(material, Material.EmissionProperty, target, 0.5f, holder).SetEase(Ease.InOutBounce);
        _tweener.MaterialFloat(material, Material.ProgressProperty, 1f, 0.5f, holder).SetEase(Ease.OutElastic);
        _tweener.Vector(() => v, x => v = x, new Vector3(1, 2, 3), 0.5f).SetEase(Ease.InOutExpo);
        _tweener.ColorValue(() => c, x => c = x, target, 0.5f).SetEase(Ease.InBack);
        Frames.Run(_tweener, 60);

        // These comparisons are exact on purpose: even a curve that overshoots or bounces has to
        // write the end value itself on its last update.
        Assert.Equal(35f, camera.FieldOfView);
        Assert.Equal(target.WithAlpha(0.25f), text.Color);
        Assert.Equal(target, material.EmissionColor);
        Assert.Equal(1f, material.Progress);
        Assert.Equal(new Vector3(1, 2, 3), v);
        Assert.Equal(target, c);
        Assert.Equal(0, _tweener.ActiveCount);
    }

    [Fact]
    public void BehaviourTargetsDieWithTheirObject()
    {
        var holder = new SceneObject("sign");
        var text = holder.AddBehaviour<Text>();
        var material = new Material("paper");
        // No owner is passed here, so the tween has to find the object through its behaviour. A
        // material belongs to no scene object, which is why the next call names the holder.
        _tweener.Fade(text, 0f, 1f);
        _tweener.MaterialFloat(material, Material.ProgressProperty, 1f, 1f, holder);
        Frames.Run(_tweener, 10);
        float alpha = text.Color.A, progress = material.Progress;
        holder.Destroy();
        Frames.Run(_tweener, 60);
        Assert.Equal(alpha, text.Color.A);
        Assert.Equal(progress, material.Progress);
        Assert.Equal(0, _tweener.ActiveCount);
    }
}
