using System.Numerics;

namespace Moonlit.Platform.Tweening;

/// <summary>
/// Owns running tweens; whoever owns the tweener feeds it elapsed seconds (the engine does, each frame).
/// Tweens made during an update first move on the next one. A tween whose owner object is destroyed is
/// killed, without calling back, at the next update.
/// </summary>
public sealed class Tweener
{
    private readonly List<Tween> _tweens = new(64);
    private bool _updating;

    /// <summary>Tweens run by this tweener itself that are still going (sequence items count as their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsActive && _tweens[i].Parent == null) n++;
            return n;
        }
    }

    /// <summary>Whether a running tween that ends by itself (not one looping for ever) matches.</summary>
    public bool AnyEnding(Func<Tween, bool> match)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent == null && t.Loops > 0 && match(t)) return true;
        }
        return false;
    }

    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating) throw new InvalidOperationException("the tweener is already updating");
        _updating = true;
        try
        {
            // Only those that existed when the update began; the rest wait for the next one.
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (t.Parent != null || !t.IsActive) continue;
                t.Step(t.IsRealTime ? unscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (!t.IsActive || t.Parent != null) continue;
            _tweens[write++] = t;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    // ---- transforms ----

    public Tween Move(SceneObject o, Vector3 worldTo, float duration)
    {
        ArgumentNullException.ThrowIfNull(o);
        return Add(new ValueTween<Vector3>(() => o.Position, v => o.Position = v, Lerps.Vector, worldTo, duration, o));
    }

    public Tween LocalMove(SceneObject o, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(o);
        return Add(new ValueTween<Vector3>(() => o.LocalPosition, v => o.LocalPosition = v, Lerps.Vector, to, duration, o));
    }

    // One axis only, so other tweens may move the other axes at the same time.
    public Tween LocalMoveX(SceneObject o, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(o);
        return Add(new ValueTween<float>(() => o.LocalPosition.X, v => { var p = o.LocalPosition; p.X = v; o.LocalPosition = p; },
            Lerps.Float, to, duration, o));
    }

    public Tween LocalMoveY(SceneObject o, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(o);
        return Add(new ValueTween<float>(() => o.LocalPosition.Y, v => { var p = o.LocalPosition; p.Y = v; o.LocalPosition = p; },
            Lerps.Float, to, duration, o));
    }

    public Tween LocalMoveZ(SceneObject o, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(o);
        return Add(new ValueTween<float>(() => o.LocalPosition.Z, v => { var p = o.LocalPosition; p.Z = v; o.LocalPosition = p; },
            Lerps.Float, to, duration, o));
    }

    /// <summary>Turns to world Euler angles (degrees); Plain lerps the angles as written.</summary>
    public Tween Rotate(SceneObject o, Vector3 worldEulerTo, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (mode == RotateMode.Plain)
            return Add(new ValueTween<Vector3>(() => o.EulerAngles, v => o.EulerAngles = v, Lerps.Vector, worldEulerTo, duration, o));
        return Add(new ValueTween<Quaternion>(() => o.Rotation, q => o.Rotation = q, Lerps.Rotation,
            Euler.ToQuaternion(worldEulerTo), duration, o));
    }

    public Tween LocalRotate(SceneObject o, Vector3 eulerTo, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (mode == RotateMode.Plain)
            return Add(new ValueTween<Vector3>(() => o.LocalEulerAngles, v => o.LocalEulerAngles = v, Lerps.Vector, eulerTo, duration, o));
        return LocalRotateQuaternion(o, Euler.ToQuaternion(eulerTo), duration);
    }

    public Tween LocalRotateQuaternion(SceneObject o, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(o);
        return Add(new ValueTween<Quaternion>(() => o.LocalRotation, q => o.LocalRotation = q, Lerps.Rotation,
            Quaternion.Normalize(to), duration, o));
    }

    /// <summary>Tweens the local scale.</summary>
    public Tween Scale(SceneObject o, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(o);
        return Add(new ValueTween<Vector3>(() => o.LocalScale, v => o.LocalScale = v, Lerps.Vector, to, duration, o));
    }

    public Tween Scale(SceneObject o, float uniform, float duration) => Scale(o, new Vector3(uniform), duration);

    /// <summary>
    /// Kicks the local scale by punch and springs back to where it was: max(1, vibrato) swings over the
    /// duration, elasticity 0..1 being how far the return swings go past the start. Runs linearly unless eased.
    /// </summary>
    public Tween PunchScale(SceneObject o, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(o);
        return Add(new PunchTween(() => o.LocalScale, v => o.LocalScale = v, punch, duration, vibrato, elasticity, o));
    }

    /// <summary>As <see cref="PunchScale"/>, on the local position.</summary>
    public Tween PunchPosition(SceneObject o, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(o);
        return Add(new PunchTween(() => o.LocalPosition, v => o.LocalPosition = v, punch, duration, vibrato, elasticity, o));
    }

    // ---- values ----

    public Tween Color(Image image, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Add(new ValueTween<Color>(() => image.Color, c => image.Color = c, Lerps.Colour, to, duration, image.SceneObject));
    }

    /// <summary>Tweens alpha only; the colour stays whatever else sets it to.</summary>
    public Tween Fade(Image image, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Add(new ValueTween<float>(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), Lerps.Float,
            alpha, duration, image.SceneObject));
    }

    public Tween Color(Text text, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Add(new ValueTween<Color>(() => text.Color, c => text.Color = c, Lerps.Colour, to, duration, text.SceneObject));
    }

    public Tween Fade(Text text, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Add(new ValueTween<float>(() => text.Color.A, a => text.Color = text.Color.WithAlpha(a), Lerps.Float,
            alpha, duration, text.SceneObject));
    }

    /// <summary>Materials are shared, so the owner to die with is given by the caller.</summary>
    public Tween MaterialColor(Material m, string property, Color to, float duration, SceneObject? owner)
    {
        ArgumentNullException.ThrowIfNull(m);
        ArgumentNullException.ThrowIfNull(property);
        return Add(new ValueTween<Color>(() => m.GetColor(property), c => m.SetColor(property, c), Lerps.Colour, to, duration, owner));
    }

    public Tween MaterialFloat(Material m, string property, float to, float duration, SceneObject? owner)
    {
        ArgumentNullException.ThrowIfNull(m);
        ArgumentNullException.ThrowIfNull(property);
        return Add(new ValueTween<float>(() => m.GetFloat(property), f => m.SetFloat(property, f), Lerps.Float, to, duration, owner));
    }

    public Tween FieldOfView(Camera camera, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Add(new ValueTween<float>(() => camera.FieldOfView, f => camera.FieldOfView = f, Lerps.Float, to, duration, camera.SceneObject));
    }

    public Tween Float(Func<float> getter, Action<float> setter, float to, float duration, SceneObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new ValueTween<float>(getter, setter, Lerps.Float, to, duration, owner));
    }

    public Tween Vector(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, SceneObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new ValueTween<Vector3>(getter, setter, Lerps.Vector, to, duration, owner));
    }

    public Tween ColorValue(Func<Color> getter, Action<Color> setter, Color to, float duration, SceneObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new ValueTween<Color>(getter, setter, Lerps.Colour, to, duration, owner));
    }

    public TweenSequence Sequence(SceneObject? owner = null) => Add(new TweenSequence(owner));

    /// <summary>Calls back after this many seconds; killing it cancels the call.</summary>
    public Tween DelayedCall(float seconds, Action callback, SceneObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Add(new CallTween(seconds, callback, owner));
    }

    // ---- by owner ----

    /// <summary>Kills every tween of this owner (sequence items too), without callbacks; returns how many.</summary>
    public int Kill(SceneObject owner) => StopOwnedBy(owner, complete: false);

    /// <summary>Completes every tween of this owner (sequence items too); returns how many.</summary>
    public int Complete(SceneObject owner) => StopOwnedBy(owner, complete: true);

    private int StopOwnedBy(SceneObject owner, bool complete)
    {
        ArgumentNullException.ThrowIfNull(owner);
        int n = 0;
        // Callbacks may add tweens; those are not part of this call.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Parent == null) n += t.StopOwnedBy(owner, complete);
        }
        return n;
    }

    private static class Lerps
    {
        public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
        public static readonly Func<Vector3, Vector3, float, Vector3> Vector = static (a, b, t) => a + (b - a) * t;
        public static readonly Func<Moonlit.Platform.Color, Moonlit.Platform.Color, float, Moonlit.Platform.Color> Colour =
            static (a, b, t) => Moonlit.Platform.Color.Lerp(a, b, t);
        // Slerp turns the short way round.
        public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation = static (a, b, t) => Quaternion.Slerp(a, b, t);
    }
}
