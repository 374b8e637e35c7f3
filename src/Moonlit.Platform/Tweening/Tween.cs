namespace Moonlit.Platform.Tweening;

public enum RotateMode
{
    /// <summary>The shortest way between the two orientations.</summary>
    Fast,
    /// <summary>Euler angles lerped as written, so 0 → 450 makes one and a quarter turns.</summary>
    Plain,
}

/// <summary>
/// One running animation, made by a <see cref="Tweener"/>. Start values are read when it starts (after its
/// delay, or when its sequence reaches it), and the last update sets the end value exactly.
/// <see cref="Kill"/> cancels where it stands without calling back; <see cref="Complete"/> jumps to the end.
/// </summary>
public abstract class Tween
{
    // Fixed steps add up with float noise; 0.5 s at 1/60 s has to end on update 30, not 31.
    internal const double Epsilon = 1e-5;

    private Action? _onComplete;
    private Action? _onUpdate;
    private double _position;
    private int _loop;
    private bool _started;
    private bool _killed;
    private bool _completed;
    // Set while the end is being applied: a callback that completes this tween again must not recurse.
    private bool _finishing;

    private protected Tween(float duration, SceneObject? owner)
    {
        Duration = NonNegative(duration);
        Owner = owner;
    }

    /// <summary>Length of one loop in seconds, delay not included.</summary>
    public float Duration { get; private protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Advanced with real (unscaled) time; ignored inside a sequence, which keeps its own clock.</summary>
    public bool IsRealTime { get; private set; }
    /// <summary>Number of runs, -1 for ever.</summary>
    public int Loops { get; private set; } = 1;
    /// <summary>The object whose destruction kills this tween; null for free-standing values.</summary>
    public SceneObject? Owner { get; }
    /// <summary>Neither killed nor completed.</summary>
    public bool IsActive => !_killed && !_completed;
    public bool IsComplete => _completed;
    /// <summary>True once the start values have been read.</summary>
    public bool IsStarted => _started;

    /// <summary>The sequence that drives this tween; the tweener leaves such tweens alone.</summary>
    internal TweenSequence? Parent { get; set; }

    /// <summary>Seconds inside a sequence: delay plus every loop.</summary>
    internal double Span => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = NonNegative(seconds); return this; }
    public Tween SetUpdate(bool realTime) { IsRealTime = realTime; return this; }

    /// <summary>Each loop restarts from the start values; -1 (any negative) loops for ever and never completes.</summary>
    public Tween SetLoops(int loops) { Loops = loops < 0 ? -1 : System.Math.Max(1, loops); return this; }

    public Tween OnComplete(Action callback) { _onComplete = callback; return this; }
    public Tween OnUpdate(Action callback) { _onUpdate = callback; return this; }

    /// <summary>Stops where it is, without calling back.</summary>
    public void Kill()
    {
        if (!IsActive) return;
        _killed = true;
        OnKilled();
    }

    /// <summary>Jumps to the end values now and calls OnComplete once. A tween of a destroyed owner is only killed.</summary>
    public void Complete()
    {
        if (!IsActive || _finishing) return;
        if (Owner is { IsDestroyed: true }) { Kill(); return; }
        if (!EnsureStarted()) return;
        Finish(fromUpdate: false);
    }

    /// <summary>Start values are read here, once.</summary>
    private protected abstract void Begin();
    /// <summary>Shows the state at this many seconds into the current loop (0 ≤ time &lt; Duration).</summary>
    private protected abstract void Render(double time);
    /// <summary>Sets the exact end state.</summary>
    private protected abstract void RenderEnd();
    private protected virtual void OnKilled() { }
    /// <summary>Whole loops went by since the last update (only sequences have work to do for them).</summary>
    private protected virtual void LoopsPassed(int count) { }
    private protected virtual void OnRewind() { }
    private protected virtual int StopChildrenOwnedBy(SceneObject owner, bool complete) => 0;

    /// <summary>Tweener step: advances by the frame's seconds.</summary>
    internal void Step(float seconds) => Goto(_position + (seconds > 0f ? seconds : 0f));

    /// <summary>Moves to this many seconds after the tween was first stepped, delay included.</summary>
    internal void Goto(double position)
    {
        if (!IsActive || _finishing) return;
        if (Owner is { IsDestroyed: true }) { Kill(); return; }
        _position = position;
        double local = position - Delay;
        if (local + Epsilon < 0) return;
        if (!EnsureStarted()) return;
        if (local < 0) local = 0;

        double d = Duration;
        bool done = Loops > 0 && local + Epsilon >= d * Loops;
        int loop = 0;
        if (done) loop = Loops - 1;
        else if (d > 0) loop = (int)System.Math.Min(System.Math.Floor((local + Epsilon) / d), int.MaxValue - 1);
        if (loop > _loop)
        {
            int passed = loop - _loop;
            _loop = loop;
            LoopsPassed(passed);
            if (!IsActive) return;
        }
        if (done) { Finish(fromUpdate: true); return; }

        if (d <= 0)
        {
            // Zero length looping for ever: it just holds its end.
            RenderEnd();
        }
        else
        {
            Render(System.Math.Max(0, local - loop * d));
        }
        if (IsActive) _onUpdate?.Invoke();
    }

    /// <summary>Resets a sequence item for the sequence's next loop; start values are kept.</summary>
    internal void Rewind()
    {
        if (_killed) return;
        _completed = false;
        _finishing = false;
        _position = 0;
        _loop = 0;
        OnRewind();
    }

    /// <summary>Kills or completes this tween if the owner matches, else those of its items that match.</summary>
    internal int StopOwnedBy(SceneObject owner, bool complete)
    {
        if (!IsActive) return 0;
        if (Owner != owner) return StopChildrenOwnedBy(owner, complete);
        if (complete) Complete(); else Kill();
        return 1;
    }

    private bool EnsureStarted()
    {
        if (_started) return true;
        _started = true;
        Begin();
        return IsActive;
    }

    private void Finish(bool fromUpdate)
    {
        _finishing = true;
        RenderEnd();
        if (!IsActive) return;
        if (fromUpdate)
        {
            _onUpdate?.Invoke();
            if (!IsActive) return;
        }
        // Marked before the callback, so completing again from inside it does nothing.
        _completed = true;
        _finishing = false;
        _onComplete?.Invoke();
    }

    private protected static float NonNegative(float seconds) => seconds > 0f ? seconds : 0f;
}

/// <summary>Tweens one value between its start (read on start) and a fixed end.</summary>
internal sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _to;
    private T _from;

    internal ValueTween(Func<T> get, Action<T> set, Func<T, T, float, T> lerp, T to, float duration, SceneObject? owner)
        : base(duration, owner)
    {
        _get = get;
        _set = set;
        _lerp = lerp;
        _to = to;
    }

    private protected override void Begin() => _from = _get();
    private protected override void Render(double time) => _set(_lerp(_from, _to, Easing.Evaluate(Ease, (float)(time / Duration))));
    private protected override void RenderEnd() => _set(_to);
}

/// <summary>
/// Swings a vector around its start and back to it. The duration holds max(1, vibrato) swings, alternately
/// towards the punch and back past the start (scaled by elasticity), each smaller than the one before.
/// </summary>
internal sealed class PunchTween : Tween
{
    private readonly Func<System.Numerics.Vector3> _get;
    private readonly Action<System.Numerics.Vector3> _set;
    private readonly System.Numerics.Vector3 _punch;
    private readonly int _swings;
    private readonly float _elasticity;
    private System.Numerics.Vector3 _from;

    internal PunchTween(Func<System.Numerics.Vector3> get, Action<System.Numerics.Vector3> set, System.Numerics.Vector3 punch,
        float duration, int vibrato, float elasticity, SceneObject owner)
        : base(duration, owner)
    {
        _get = get;
        _set = set;
        _punch = punch;
        _swings = System.Math.Max(1, vibrato);
        _elasticity = float.IsNaN(elasticity) ? 0f : System.Math.Clamp(elasticity, 0f, 1f);
        // The swing has its own shape; an ease would only bend it in time.
        SetEase(Ease.Linear);
    }

    private protected override void Begin() => _from = _get();
    private protected override void Render(double time) => _set(_from + _punch * Curve(Easing.Evaluate(Ease, (float)(time / Duration))));
    private protected override void RenderEnd() => _set(_from);

    internal float Curve(float t)
    {
        float x = t * _swings;
        int k = System.Math.Min((int)x, _swings - 1);
        float amplitude = (float)(_swings - k) / _swings;
        float side = (k & 1) == 0 ? 1f : -_elasticity;
        return amplitude * side * MathF.Sin(MathF.PI * (x - k));
    }
}

/// <summary>A timer that runs an action at its end (only if it is reached or completed, never when killed).</summary>
internal sealed class CallTween : Tween
{
    private readonly Action _call;

    internal CallTween(float seconds, Action call, SceneObject? owner) : base(seconds, owner) => _call = call;

    private protected override void Begin() { }
    private protected override void Render(double time) { }
    private protected override void RenderEnd() => _call();
}
