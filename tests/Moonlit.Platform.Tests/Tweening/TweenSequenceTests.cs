/*
 * Tests sequences, which place tweens, pauses and callbacks on one timeline and run them as a
 * single tween. Items are created on the tweener first and then handed to the sequence, which from
 * then on decides when they start. Most tests write events into _log and compare the whole list,
 * so a missing, repeated or misplaced callback fails. Where times matter, Run keeps _clock in step
 * with the tweener and Probe stamps its entries with it.
 */
using System.Numerics;
using Moonlit.Platform.Tweening;

namespace Moonlit.Platform.Tests.Tweening;

public class TweenSequenceTests
{
    private readonly Tweener _tweener = new();
    private readonly List<string> _log = new();
    /// <summary>
    /// A double, so that summing hundreds of steps drifts too little to show in the two decimals
    /// that are logged.
    /// </summary>
    private double _clock;

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The clock moves before the update, so a callback logs the time at the end of the
            // step in which it fires.
            _clock += Frames.Step;
            _tweener.Update(Frames.Step, Frames.Step);
        }
    }

    /// <summary>A tween that logs when it reads its start and when it completes.</summary>
    private Tween Probe(string name, float duration) =>
        _tweener.Float(() => { _log.Add($"{name} starts {_clock:0.##}"); return 0f; }, _ => { }, 1f, duration)
            .OnComplete(() => _log.Add($"{name} ends {_clock:0.##}"));

    [Fact]
    public void LayoutPlacesItemsAndSetsTheDuration()
    {
        // Before the final shift, a runs 0 to 1, b 0 to 0.5, c 1.5 to 2.5, and the callback sits
        // at 2.5. Insert puts d at 0.25 without moving the append point. The Join after it lines e
        // up with d, not with c, so with its delay e runs 0.75 to 1. PrependInterval then moves
        // everything by 1 s, giving 2.5 + 1 = 3.5.
        var seq = _tweener.Sequence()
            .Append(Probe("a", 1f))
            .Join(Probe("b", 0.5f))
            .AppendInterval(0.5f)
            .Append(Probe("c", 1f))
            .AppendCallback(() => _log.Add($"call {_clock:0.##}"))
            .Insert(0.25f, Probe("d", 2f))
            .Join(Probe("e", 0.25f).SetDelay(0.5f))
            .PrependInterval(1f);
        Assert.Equal(3.5f, seq.Duration, 5);
        seq.OnComplete(() => _log.Add($"seq ends {_clock:0.##}"));

        Run(240);
        // Entries with equal times are ordered too: at 3.5 the last item ends first, then the
        // callback runs, then the sequence completes.
        Assert.Equal(new[]
        {
            "a starts 1", "b starts 1", "d starts 1.25", "b ends 1.5", "e starts 1.75", "a ends 2", "e ends 2",
            "c starts 2.5", "d ends 3.25", "c ends 3.5", "call 3.5", "seq ends 3.5",
        }, _log);
    }

    [Fact]
    public void ItemsReadStartValuesWhenReachedAndAreNotUpdatedOnTheirOwn()
    {
        var o = new SceneObject("key");
        var first = _tweener.LocalMoveX(o, 1f, 1f).SetEase(Ease.Linear);
        var second = _tweener.LocalMoveX(o, 3f, 1f).SetEase(Ease.Linear);
        _tweener.Sequence(o).Append(first).Append(second).SetDelay(0.5f);
        // Two tweens and a sequence were made, yet only the sequence counts as active: appended
        // items are no longer updated by the tweener itself.
        Assert.Equal(1, _tweener.ActiveCount);

        Run(30);
        Assert.Equal(0f, o.LocalPosition.X, 4);
        // Now 2 s in, less the 0.5 s delay: halfway through the second move. From a start of 1
        // that gives 2; a start read at creation would have been 0 and given 1.5.
        Run(90);
        Assert.Equal(2f, o.LocalPosition.X, 4);
        Run(30);
        Assert.Equal(3f, o.LocalPosition.X);
        Assert.True(first.IsComplete && second.IsComplete);
    }

    [Fact]
    public void OneBigUpdateSettlesEverythingInTimeOrder()
    {
        var o = new SceneObject("chest");
        // The timeline has the callback at 0.5, the first move's end at 1, the scale from 1.25 to
        // 1.75 and the second move's end at 2. The log must follow these times, not the order in
        // which the items were added.
        var seq = _tweener.Sequence(o)
            .Append(_tweener.LocalMoveX(o, 1f, 1f).OnComplete(() => _log.Add($"x1 {o.LocalPosition.X}")))
            .InsertCallback(0.5f, () => _log.Add($"half {o.LocalPosition.X:0.##}"))
            .AppendCallback(() => _log.Add($"between {o.LocalPosition.X}"))
            .Append(_tweener.LocalMoveX(o, 3f, 1f).OnComplete(() => _log.Add($"x3 {o.LocalPosition.X}")))
            .Join(_tweener.Scale(o, 2f, 0.5f).SetDelay(0.25f))
            .AppendCallback(() => _log.Add("last"));
        seq.OnComplete(() => _log.Add("done"));

        _tweener.Update(10f, 10f);
        // The callback at 0.5 s sees the first move halfway (OutQuad: 0.75), not already finished.
        Assert.Equal(new[] { "half 0.75", "x1 1", "between 1", "x3 3", "last", "done" }, _log);
        Assert.Equal(new Vector3(3, 0, 0), o.LocalPosition);
        Assert.Equal(new Vector3(2f), o.LocalScale);
        // A further update must add nothing to the six entries already logged.
        _tweener.Update(10f, 10f);
        Assert.Equal(6, _log.Count);
    }

    [Fact]
    public void KillStopsEveryItemSilently()
    {
        var box = new Box();
        var item = box.To(_tweener, 1f, 1f).OnComplete(() => _log.Add("item"));
        var seq = _tweener.Sequence().Append(item).AppendCallback(() => _log.Add("call"));
        seq.OnComplete(() => _log.Add("seq"));
        Run(30);
        // Remembered halfway through the item, so that any write after the kill would show.
        float mid = box.Value;
        seq.Kill();
        Run(120);
        Assert.Empty(_log);
        Assert.Equal(mid, box.Value);
        Assert.False(item.IsActive);
        Assert.Equal(0, _tweener.ActiveCount);
    }

    [Fact]
    public void CompleteRunsTheRestInOrderThenCallsBackOnce()
    {
        var a = new Box();
        var b = new Box();
        var seq = _tweener.Sequence()
            .Append(a.To(_tweener, 1f, 1f).OnComplete(() => _log.Add("a")))
            .AppendCallback(() => _log.Add("call"))
            .Append(b.To(_tweener, 2f, 1f).OnComplete(() => _log.Add("b")));
        seq.OnComplete(() => _log.Add("seq"));
        Run(10);
        // The first item is only ten frames in. Completing has to finish it, run the callback,
        // then start and finish the second item. The second call must do nothing.
        seq.Complete();
        seq.Complete();
        Run(200);
        Assert.Equal(new[] { "a", "call", "b", "seq" }, _log);
        Assert.Equal((1f, 2f), (a.Value, b.Value));
    }

    [Fact]
    public void CallbacksMayKillOrCompleteTheirOwnSequence()
    {
        var box = new Box();
        TweenSequence? killed = null;
        // The variable is declared first because the callback captures it; it has been assigned by
        // the time the callback runs. The callback sits at time 0, so the sequence dies on its
        // first update and the box never moves.
        killed = _tweener.Sequence()
            .AppendCallback(() => killed!.Kill())
            .Append(box.To(_tweener, 1f, 1f).OnComplete(() => _log.Add("never")));
        killed.OnComplete(() => _log.Add("never"));

        var end = new Box();
        TweenSequence? finished = null;
        // Here the sequence is completed from inside its own running item. The outer update must
        // then neither run the remaining item again nor call back twice.
        finished = _tweener.Sequence()
            .Append(_tweener.Float(() => 0f, _ => { }, 1f, 1f).OnUpdate(() => finished!.Complete()))
            .Append(end.To(_tweener, 5f, 1f).OnComplete(() => _log.Add("end")));
        finished.OnComplete(() => _log.Add("finished"));

        Run(5);
        Assert.Equal(new[] { "end", "finished" }, _log);
        Assert.Equal(0f, box.Value);
        Assert.Equal(5f, end.Value);
        Assert.Equal(0, _tweener.ActiveCount);
    }

    [Fact]
    public void AnItemWhoseOwnerDiesIsDroppedAndTheRestCarriesOn()
    {
        var doomed = new SceneObject("candle");
        var stays = new SceneObject("table");
        var seq = _tweener.Sequence(stays)
            .Append(_tweener.LocalMoveY(doomed, 1f, 1f).OnComplete(() => _log.Add("doomed")))
            .Join(_tweener.LocalMoveY(stays, 1f, 1f))
            .AppendCallback(() => _log.Add("after"));
        Run(10);
        doomed.Destroy();
        // Moved back by hand after the destroy, so a late write by the dropped item would be seen.
        doomed.LocalPosition = Vector3.Zero;
        Run(60);
        Assert.Equal(Vector3.Zero, doomed.LocalPosition);
        Assert.Equal(1f, stays.LocalPosition.Y);
        Assert.Equal(new[] { "after" }, _log);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void KillByOwnerReachesIntoSequences()
    {
        var lid = new SceneObject("lid");
        var box = new Box();
        var seq = _tweener.Sequence()
            .Append(_tweener.LocalMoveY(lid, 1f, 1f).OnComplete(() => _log.Add("lid")))
            .Join(box.To(_tweener, 1f, 1f));
        Run(10);
        // The sequence has no owner, so the one tween counted is the item inside it. The sequence
        // carries on with the box and still completes.
        Assert.Equal(1, _tweener.Kill(lid));
        Run(60);
        Assert.Empty(_log);
        Assert.True(lid.LocalPosition.Y < 1f);
        Assert.Equal(1f, box.Value);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void LoopingSequenceReplaysItemsAndCallbacks()
    {
        var o = new SceneObject("pendulum");
        var seq = _tweener.Sequence(o)
            .Append(_tweener.LocalMoveX(o, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => _log.Add("tick"))
            .Append(_tweener.LocalMoveX(o, -1f, 0.5f).SetEase(Ease.Linear));
        seq.SetLoops(3).OnComplete(() => _log.Add("done"));
        Run(75); // 1.25 s: a quarter into the second pass, from the first start value again
        // The second pass runs from 0 to 1 again, so halfway is 0.5. Had the item read its start
        // afresh, it would have begun at -1 and stood at 0 now.
        Assert.Equal(0.5f, o.LocalPosition.X, 3);
        Assert.Equal(new[] { "tick" }, _log);
        // This one step covers the remaining 1.75 s, with ticks due at 1.5 and 2.5 s; both must
        // run before the completion callback.
        _tweener.Update(5f, 5f);
        Assert.Equal(new[] { "tick", "tick", "tick", "done" }, _log);
        Assert.Equal(-1f, o.LocalPosition.X);
    }

    [Fact]
    public void ItemsMustBeFreshAndTheSequenceStillUnbuilt()
    {
        var box = new Box();
        var running = box.To(_tweener, 1f, 1f);
        var seq = _tweener.Sequence();
        var other = _tweener.Sequence();
        // This update starts the first tween and closes both empty sequences. The tweens and the
        // sequence made after it are still unstarted, so each failure below has a single cause.
        Run(1);
        var fresh = box.To(_tweener, 1f, 1f);
        var inOther = box.To(_tweener, 1f, 1f);
        var unbuilt = _tweener.Sequence().Append(inOther);

        // ArgumentException means the item is unfit: already running, already in a sequence,
        // looping forever, or the sequence itself. InvalidOperationException means the sequence
        // can no longer be added to, even with a fresh item.
        Assert.Throws<ArgumentException>(() => unbuilt.Append(running));
        Assert.Throws<ArgumentException>(() => _tweener.Sequence().Append(inOther));
        Assert.Throws<ArgumentException>(() => _tweener.Sequence().Append(box.To(_tweener, 1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => unbuilt.Append(unbuilt));
        Assert.Throws<InvalidOperationException>(() => seq.Append(fresh));
        Assert.Throws<InvalidOperationException>(() => other.AppendInterval(1f));
    }
}
