/*
 * Tests the life of a single tween: delay, start, updates, loops, and its end by completion, by
 * Kill or through its owner's death. Tweens are advanced by Update, which takes the scaled step
 * first and the real one second. Most tests animate a Box, whose Reads counter shows when and how
 * often the start value is fetched. Counters and logs in the callbacks prove that completion is
 * reported once, and not at all after a kill. The last test holds steady updates to zero
 * allocations.
 */
using System.Numerics;
using Moonlit.Platform.Tweening;

namespace Moonlit.Platform.Tests.Tweening;

public class TweenerTests
{
    private readonly Tweener _tweener = new();
    private readonly Box _box = new();

    /// <summary>
    /// The second column is the exact update that must complete the tween, neither one earlier nor
    /// one later. Summed float steps can fall slightly short of the duration, so the tween has to
    /// allow for that instead of needing one more update.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30, Frames.Step)]
    [InlineData(1f, 60, Frames.Step)]
    [InlineData(0.1f, 6, Frames.Step)]
    [InlineData(1f, 50, 1f / 50f)] // fifty float fiftieths fall just short of 1
    [InlineData(0f, 1, Frames.Step)]
    public void CompletesOnTheUpdateWhereElapsedReachesDuration(float duration, int updates, float step)
    {
        int completions = 0;
        var t = _box.To(_tweener, 10f, duration).SetEase(Ease.InQuad).OnComplete(() => completions++);

        // Stops one update short, to prove that the tween does not finish early.
        Frames.Run(_tweener, updates - 1, step);
        Assert.False(t.IsComplete);
        Assert.Equal(0, completions);
        if (updates > 1) Assert.NotEqual(10f, _box.Value);

        Frames.Run(_tweener, 1, step);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        Assert.Equal(10f, _box.Value);
        Assert.Equal(1, completions);

        // Overwrites the result so that a finished tween which still writes would be caught.
        _box.Value = 3f;
        Frames.Run(_tweener, 10);
        Assert.Equal(1, completions);
        Assert.Equal(3f, _box.Value);
        Assert.Equal(0, _tweener.ActiveCount);
    }

    [Fact]
    public void ZeroDurationCompletesEvenOnAZeroStep()
    {
        var t = _box.To(_tweener, 4f, 0f);
        // No time passes at all, so completion cannot depend on the step being above zero.
        _tweener.Update(0f, 0f);
        Assert.True(t.IsComplete);
        Assert.Equal(4f, _box.Value);
    }

    /// <summary>
    /// Halfway, OutQuad gives 1 - 0.5 * 0.5 = 0.75. The null row leaves SetEase uncalled and so
    /// tests the default.
    /// </summary>
    [Theory]
    [InlineData(null, 0.75f)]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    public void EaseDefaultsToOutQuad(Ease? ease, float atHalf)
    {
        var t = _box.To(_tweener, 1f, 1f);
        if (ease is Ease e) t.SetEase(e);
        _tweener.Update(0.5f, 0.5f);
        Assert.Equal(atHalf, _box.Value, 5);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEndsNotWhenCreated()
    {
        _box.To(_tweener, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        _tweener.Update(0.25f, 0.25f);
        Assert.Equal(0, _box.Reads);
        _box.Value = 4f; // moved by something else while the tween waits
        // The delay ends exactly here, with no time left over. The start is read as 4 and the
        // value stays there; 0.5 s later it is halfway from 4 to 10, at 7.
        _tweener.Update(0.25f, 0.25f);
        Assert.Equal(1, _box.Reads);
        Assert.Equal(4f, _box.Value, 5);
        _tweener.Update(0.5f, 0.5f);
        Assert.Equal(7f, _box.Value, 5);
        Assert.Equal(1, _box.Reads);
    }

    [Fact]
    public void KillStopsInPlaceWithoutCallback()
    {
        int calls = 0;
        var t = _box.To(_tweener, 10f, 1f).OnComplete(() => calls++);
        Frames.Run(_tweener, 30);
        float mid = _box.Value;
        t.Kill();
        t.Complete(); // too late: a killed tween stays killed
        Frames.Run(_tweener, 60);
        Assert.Equal(mid, _box.Value);
        Assert.Equal(0, calls);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.Equal(0, _tweener.ActiveCount);
    }

    [Fact]
    public void CompleteJumpsToTheEndAndCallsBackOnce()
    {
        int calls = 0;
        var started = _box.To(_tweener, 10f, 1f).OnComplete(() => calls++);
        Frames.Run(_tweener, 10);
        started.Complete();
        started.Complete();
        // Killing a completed tween must not take back its completion: IsComplete is still true
        // below.
        started.Kill();
        Assert.Equal(10f, _box.Value);
        Assert.Equal(1, calls);
        Assert.True(started.IsComplete);

        // Completing one that never ran still reads its start (for relative setters) and lands on the end.
        var other = new Box { Value = 2f };
        var waiting = other.To(_tweener, 5f, 1f).SetDelay(3f);
        // Complete skips the 3 s delay as well as the tween's own duration.
        waiting.Complete();
        Assert.Equal(1, other.Reads);
        Assert.Equal(5f, other.Value);
        Frames.Run(_tweener, 1);
        Assert.Equal(0, _tweener.ActiveCount);
    }

    [Fact]
    public void RealTimeTweensIgnoreTheTimeScale()
    {
        var real = new Box();
        var scaled = new Box();
        var r = real.To(_tweener, 1f, 0.5f).SetUpdate(true);
        scaled.To(_tweener, 1f, 0.5f);
        // The scaled step is 0, as in a paused game, while 30 real steps add up to 0.5 s. Only the
        // tween with SetUpdate(true) may move.
        for (int i = 0; i < 30; i++) _tweener.Update(0f, Frames.Step);
        Assert.True(r.IsComplete);
        Assert.Equal(1f, real.Value);
        Assert.Equal(0f, scaled.Value);
    }

    [Fact]
    public void DestroyedOwnerKillsWithoutCallbackAndStopsWriting()
    {
        var o = new SceneObject("crate");
        int calls = 0;
        var t = _tweener.LocalMove(o, new Vector3(10, 0, 0), 1f).OnComplete(() => calls++);
        var unrelated = _box.To(_tweener, 1f, 1f);
        Frames.Run(_tweener, 10);
        o.Destroy();
        // A position the tween would never write, so any later write to the destroyed object would
        // show.
        o.LocalPosition = new Vector3(-1, -1, -1);
        Frames.Run(_tweener, 100);
        Assert.Equal(new Vector3(-1, -1, -1), o.LocalPosition);
        Assert.Equal(0, calls);
        Assert.False(t.IsActive);
        Assert.True(unrelated.IsComplete);

        // Complete on a dead owner's tween must not write either.
        var o2 = new SceneObject("lid");
        var t2 = _tweener.Scale(o2, 3f, 1f).OnComplete(() => calls++);
        // Destroyed before any update has run, so Complete itself has to notice the dead owner.
        o2.Destroy();
        t2.Complete();
        Assert.Equal(Vector3.One, o2.LocalScale);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void KillAndCompleteByOwnerTouchOnlyThatOwner()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var log = new List<string>();
        var a1 = _tweener.LocalMoveX(a, 5f, 1f).OnComplete(() => log.Add("a1"));
        var a2 = _tweener.Scale(a, 2f, 1f).OnComplete(() => log.Add("a2"));
        var b1 = _tweener.LocalMoveX(b, 5f, 1f).OnComplete(() => log.Add("b1"));
        Frames.Run(_tweener, 5);

        // The return value counts the tweens affected. Their callbacks run inside this call, in
        // the order the tweens were created.
        Assert.Equal(2, _tweener.Complete(a));
        Assert.Equal(new[] { "a1", "a2" }, log);
        Assert.Equal(new Vector3(5, 0, 0), a.LocalPosition);
        Assert.Equal(new Vector3(2f), a.LocalScale);

        Assert.Equal(1, _tweener.Kill(b));
        // Nothing is left to kill: b's only tween is already dead, and those of a have completed.
        Assert.Equal(0, _tweener.Kill(b));
        Assert.Equal(0, _tweener.Kill(a));
        Assert.False(b1.IsActive);
        Assert.Equal(2, log.Count);
        Assert.Equal(0, _tweener.ActiveCount);
    }

    [Fact]
    public void CallbacksMayKillAndCompleteDuringTheUpdate()
    {
        var o = new SceneObject("door");
        var log = new List<string>();
        var victim = new Box();
        var finisher = new Box();
        Tween? victimTween = null;
        // First in the list: kills one later in the list and completes another, mid-update.
        _box.To(_tweener, 1f, 0.1f).OnComplete(() =>
        {
            log.Add("first");
            victimTween!.Kill();
            _tweener.Complete(o);
        });
        // Created after the tween that kills it, so the kill hits an entry that the running update
        // has not reached yet.
        victimTween = victim.To(_tweener, 1f, 1f).OnComplete(() => log.Add("victim"));
        _tweener.LocalMoveY(o, 2f, 1f).OnComplete(() => log.Add("door"));
        // Completes itself from its own update; must still call back only once.
        Tween? self = null;
        self = finisher.To(_tweener, 1f, 1f).OnUpdate(() => self!.Complete()).OnComplete(() => log.Add("self"));

        Frames.Run(_tweener, 60);
        // The tween that completes itself does so on the first frame, the 0.1 s tween on the
        // sixth. Its callback logs before it completes the door's tween, whose own callback then
        // runs at once.
        Assert.Equal(new[] { "self", "first", "door" }, log);
        Assert.Equal(2f, o.LocalPosition.Y);
        Assert.True(victim.Value < 1f);
        Assert.Equal(1f, finisher.Value);
        Assert.Equal(0, _tweener.ActiveCount);
    }

    [Fact]
    public void TweensMadeDuringAnUpdateStartOnTheNextOne()
    {
        var late = new Box { Value = 1f };
        Tween? made = null;
        // A delay of 0 fires on the first update, so the new tween is added while the tweener is
        // still going through its tweens.
        _tweener.DelayedCall(0f, () => made = late.To(_tweener, 0f, 0.5f).SetEase(Ease.Linear));
        _tweener.Update(0.25f, 0.25f);
        Assert.NotNull(made);
        // The new tween must not take part in the update that created it, or it would start 0.25 s
        // ahead. The one active tween is the new one; the delayed call is done.
        Assert.Equal(0, late.Reads);
        Assert.Equal(1f, late.Value);
        Assert.Equal(1, _tweener.ActiveCount);

        _tweener.Update(0.25f, 0.25f);
        // One step of 0.25 s is half of its 0.5 s, so the value has gone from 1 to 0.5.
        Assert.Equal(0.5f, late.Value, 5);
    }

    [Fact]
    public void UpdateIsNotReentrant()
    {
        InvalidOperationException? caught = null;
        // The nested call's exception is recorded inside the callback, so it does not break off
        // the outer update. The cast leaves null for any other exception type, which fails the
        // check below.
        _box.To(_tweener, 1f, 0f).OnComplete(() => caught = Record.Exception(() => _tweener.Update(1f, 1f)) as InvalidOperationException);
        _tweener.Update(0.1f, 0.1f);
        Assert.NotNull(caught);
        _tweener.Update(0.1f, 0.1f); // still usable afterwards
    }

    [Fact]
    public void DelayedCallRunsOnceAfterItsTimeAndNeverWhenKilled()
    {
        int fired = 0, cancelled = 0, after = 0;
        // Copies the counter at completion: 1 shows that the delayed action had already run by
        // then, 0 would show the opposite order.
        var call = _tweener.DelayedCall(0.5f, () => fired++).OnComplete(() => after = fired);
        var dead = _tweener.DelayedCall(0.5f, () => cancelled++);
        // 29 frames are one short of 0.5 s, so the kill comes on the last frame on which it can
        // still prevent the call.
        Frames.Run(_tweener, 29);
        dead.Kill();
        Assert.Equal(0, fired);
        Frames.Run(_tweener, 1);
        Frames.Run(_tweener, 30);
        Assert.Equal(1, fired);
        Assert.Equal(1, after); // the call comes before OnComplete
        Assert.Equal(0, cancelled);
        Assert.True(call.IsComplete);
    }

    [Fact]
    public void LoopsRestartFromTheStartValues()
    {
        int calls = 0;
        var t = _box.To(_tweener, 8f, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => calls++);
        Frames.Run(_tweener, 45); // 1.5 loops
        // 45 frames are 0.75 s. The second loop is half done, from 0 to 8 again, so the value is
        // 4. Reads stays at 1 because the loops reuse the first start value.
        Assert.Equal(4f, _box.Value, 3);
        Assert.Equal(1, _box.Reads);
        // Three loops of 0.5 s take 90 frames. If the tween never completed, UntilComplete would
        // return -1 and the sum would be 44.
        Assert.Equal(90, Frames.UntilComplete(_tweener, t) + 45);
        Assert.Equal(8f, _box.Value);
        Assert.Equal(1, calls);

        var forever = new Box();
        var f = forever.To(_tweener, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => calls++);
        Frames.Run(_tweener, 600);
        Assert.True(f.IsActive);
        // 600 frames are 40 whole loops of 0.25 s, so the value may stand at either end of the
        // range. Half a loop later it must be 0.5.
        Assert.InRange(forever.Value, 0f, 1f);
        _tweener.Update(0.125f, 0.125f);
        Assert.Equal(0.5f, forever.Value, 3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void SteadyUpdatesDoNotAllocate()
    {
        var o = new SceneObject("lantern");
        var image = new SceneObject("ui").AddBehaviour<Image>();
        var material = new Material("glass");
        // The long durations keep these tweens from finishing in the 720 frames, or 12 s, that
        // follow.
        _tweener.LocalMove(o, new Vector3(1, 2, 3), 100f);
        _tweener.LocalRotate(o, new Vector3(0, 90, 0), 100f);
        _tweener.LocalRotate(o, new Vector3(0, 720, 0), 100f, RotateMode.Plain);
        _tweener.PunchScale(o, new Vector3(0.2f), 100f);
        _tweener.Fade(image, 0f, 100f);
        _tweener.MaterialColor(material, Material.EmissionProperty, Color.White, 100f, o);
        _tweener.Float(() => _box.Value, v => _box.Value = v, 1f, 100f).SetLoops(-1).OnUpdate(() => { });
        var seq = _tweener.Sequence(o);
        // Items of 1 s make the sequence pass from one item to the next about ten times while
        // memory is measured. Starting an item and running a callback must therefore not allocate
        // either.
        for (int i = 0; i < 50; i++)
        {
            seq.Append(_tweener.LocalMoveX(o, i, 1f));
            seq.AppendCallback(() => { });
        }
        Frames.Run(_tweener, 120); // warm up: every tween started, code paths compiled

        // Counts this thread only, so tests running in parallel on other threads do not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames.Run(_tweener, 600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
