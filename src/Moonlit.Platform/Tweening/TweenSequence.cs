namespace Moonlit.Platform.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline. Append goes after everything so far, Join alongside the
/// item added last, Insert at an absolute time. The sequence drives its items itself: they start when it
/// reaches them, and however far one update jumps, items are settled in time order and each callback fires
/// once. Its own ease is not used; its items keep theirs. Build it before its first update, and set an
/// item's delay and loops before adding it.
/// </summary>
public sealed class TweenSequence : Tween
{
    private sealed class Entry
    {
        public double Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    private readonly List<Entry> _entries = new();
    // Built once on start: entries by start time (then by order added), and every time something starts or ends.
    private Entry[] _order = Array.Empty<Entry>();
    private double[] _marks = Array.Empty<double>();
    private int _nextMark;
    private double _time;
    private double _end;
    private double _lastStart;

    internal TweenSequence(SceneObject? owner) : base(0f, owner) { }

    public TweenSequence Append(Tween t) => Add(_end, t);

    /// <summary>Starts together with the tween appended, joined or inserted last.</summary>
    public TweenSequence Join(Tween t) => Add(_lastStart, t);

    public TweenSequence Insert(float atTime, Tween t) => Add(NonNegative(atTime), t);

    public TweenSequence AppendInterval(float seconds)
    {
        EnsureBuilding();
        SetEnd(_end + NonNegative(seconds));
        return this;
    }

    /// <summary>Pushes everything added so far later by this many seconds.</summary>
    public TweenSequence PrependInterval(float seconds)
    {
        EnsureBuilding();
        double s = NonNegative(seconds);
        foreach (var e in _entries) e.Start += s;
        _lastStart += s;
        SetEnd(_end + s);
        return this;
    }

    public TweenSequence AppendCallback(Action a) => AddCallback(_end, a);

    public TweenSequence InsertCallback(float atTime, Action a) => AddCallback(NonNegative(atTime), a);

    private TweenSequence Add(double start, Tween t)
    {
        ArgumentNullException.ThrowIfNull(t);
        EnsureBuilding();
        if (t == this) throw new ArgumentException("a sequence cannot hold itself");
        if (t.Parent != null) throw new ArgumentException("the tween already belongs to a sequence");
        if (!t.IsActive || t.IsStarted) throw new ArgumentException("only a tween that has not run yet can join a sequence");
        if (t.Loops < 0) throw new ArgumentException("a tween that loops for ever cannot be part of a sequence");
        for (var p = Parent; p != null; p = p.Parent)
            if (p == t) throw new ArgumentException("a sequence cannot hold one of its own parents");
        t.Parent = this;
        _entries.Add(new Entry { Start = start, Tween = t });
        _lastStart = start;
        SetEnd(System.Math.Max(_end, start + t.Span));
        return this;
    }

    private TweenSequence AddCallback(double at, Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        EnsureBuilding();
        _entries.Add(new Entry { Start = at, Callback = a });
        SetEnd(System.Math.Max(_end, at));
        return this;
    }

    private void EnsureBuilding()
    {
        if (IsStarted || !IsActive) throw new InvalidOperationException("a sequence cannot change once it has started");
    }

    private void SetEnd(double end)
    {
        _end = end;
        Duration = (float)end;
    }

    private protected override void Begin()
    {
        // Stable insertion sort: items starting together keep the order they were added in.
        _order = _entries.ToArray();
        for (int i = 1; i < _order.Length; i++)
        {
            var e = _order[i];
            int j = i - 1;
            while (j >= 0 && _order[j].Start > e.Start) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = e;
        }
        var marks = new List<double>(_order.Length * 2 + 1);
        foreach (var e in _order)
        {
            marks.Add(e.Start);
            if (e.Tween == null) continue;
            marks.Add(e.Start + e.Tween.Delay);
            marks.Add(e.Start + e.Tween.Span);
        }
        marks.Add(_end);
        marks.Sort();
        _marks = marks.ToArray();
    }

    private protected override void Render(double time) => RunTo(time);
    private protected override void RenderEnd() => RunTo(_end);

    private protected override void LoopsPassed(int count)
    {
        for (int i = 0; i < count && IsActive; i++)
        {
            RunTo(_end);
            if (IsActive) OnRewind();
        }
    }

    private protected override void OnRewind()
    {
        _time = 0;
        _nextMark = 0;
        foreach (var e in _order)
        {
            e.Fired = false;
            e.Tween?.Rewind();
        }
    }

    private protected override void OnKilled()
    {
        foreach (var e in _entries) e.Tween?.Kill();
    }

    private protected override int StopChildrenOwnedBy(SceneObject owner, bool complete)
    {
        int n = 0;
        foreach (var e in _entries)
            if (e.Tween != null) n += e.Tween.StopOwnedBy(owner, complete);
        return n;
    }

    /// <summary>
    /// Advances the timeline to target, stopping at every start and end on the way, so items that one big step
    /// passes over still run in order: a later tween reads its start values after the earlier one has ended.
    /// </summary>
    private void RunTo(double target)
    {
        while (IsActive)
        {
            while (_nextMark < _marks.Length && _marks[_nextMark] <= _time + Epsilon) _nextMark++;
            double at = _nextMark < _marks.Length && _marks[_nextMark] < target - Epsilon ? _marks[_nextMark] : target;
            // Set before running items, so a callback that completes this sequence carries on from here.
            _time = System.Math.Max(_time, at);
            SettleItems(at);
            if (at >= target) return;
        }
    }

    private void SettleItems(double at)
    {
        var order = _order;
        for (int i = 0; i < order.Length; i++)
        {
            if (!IsActive) return;
            var e = order[i];
            if (e.Start > at + Epsilon) continue;
            if (e.Callback != null)
            {
                if (e.Fired) continue;
                e.Fired = true;
                e.Callback();
            }
            else
            {
                e.Tween!.Goto(at - e.Start);
            }
        }
    }
}
