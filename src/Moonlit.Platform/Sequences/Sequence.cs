using System.Collections;

namespace Moonlit.Platform.Sequences;

/// <summary>What a timed sequence may yield besides null (next frame) and a nested iterator.</summary>
public abstract class Wait
{
    /// <summary>Seconds of game time.</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, realTime: false);
    /// <summary>Seconds of real time, unaffected by the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, realTime: true);
    public static Wait Until(Func<bool> condition) => new WaitCondition(condition, until: true);
    public static Wait While(Func<bool> condition) => new WaitCondition(condition, until: false);
}

public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds, bool realTime) { Duration = seconds; RealTime = realTime; }
    public float Duration { get; }
    public bool RealTime { get; }
}

public sealed class WaitCondition : Wait
{
    public WaitCondition(Func<bool> condition, bool until) { Condition = condition; WaitsUntil = until; }
    public Func<bool> Condition { get; }
    /// <summary>True: wait until the condition holds; false: wait while it holds.</summary>
    public bool WaitsUntil { get; }
    public bool Done => Condition() == WaitsUntil;
}

/// <summary>A running timed sequence, owned by a behaviour.</summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly Behaviour _owner;
    private object? _waiting;
    private double _resumeAt;
    private long _startFrame;

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        _owner = owner;
        _stack.Push(routine);
    }

    public bool IsRunning { get; private set; } = true;
    public Behaviour Owner => _owner;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        _owner.ForgetSequence(this);
    }

    internal void FirstStep()
    {
        _startFrame = _owner.Engine.Time.FrameCount;
        Advance();
    }

    /// <summary>Called once per frame by the engine.</summary>
    internal void Step(GameClock clock)
    {
        if (!IsRunning) return;
        // A sequence started during this frame already ran its first part.
        if (clock.FrameCount == _startFrame) return;
        if (_owner.IsDestroyed) { Stop(); return; }
        switch (_waiting)
        {
            case WaitSeconds ws:
                double now = ws.RealTime ? clock.RealTime : clock.Time;
                // Tolerate float drift of the fixed step, so 4 s at 1/60 s is 240 frames, not 241.
                if (now + 1e-5 < _resumeAt) return;
                break;
            case WaitCondition wc:
                if (!wc.Done) return;
                break;
        }
        Advance();
    }

    private void Advance()
    {
        _waiting = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Stop();
                _owner.SceneObject.Scene?.Engine.ReportException(_owner, "sequence", e);
                return;
            }
            if (!IsRunning) return;
            if (!more) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    _waiting = null;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitSeconds ws:
                    var clock = _owner.Engine.Time;
                    _resumeAt = (ws.RealTime ? clock.RealTime : clock.Time) + ws.Duration;
                    _waiting = ws;
                    return;
                case WaitCondition wc:
                    if (wc.Done) continue;
                    _waiting = wc;
                    return;
                default:
                    _waiting = null;
                    return;
            }
        }
        if (_stack.Count == 0) Stop();
    }
}

/// <summary>Steps every running sequence once per frame, after the behaviours' updates.</summary>
public sealed class SequenceRunner
{
    private readonly List<Sequence> _running = new();

    internal void Add(Sequence s) => _running.Add(s);

    public int Count => _running.Count;

    /// <summary>Whether a sequence owned by the object or anything under it is still running.</summary>
    public bool AnyOwnedWithin(SceneObject root)
    {
        foreach (var s in _running)
        {
            if (!s.IsRunning) continue;
            for (var at = s.Owner.SceneObject as SceneObject; at != null; at = at.Parent)
                if (at == root) return true;
        }
        return false;
    }

    internal void Step(GameClock clock)
    {
        // Sequences added while stepping are appended and skipped by their start-frame check.
        for (int i = 0; i < _running.Count; i++) _running[i].Step(clock);
        _running.RemoveAll(static s => !s.IsRunning);
    }
}
