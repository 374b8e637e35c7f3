using System.Collections;
using Moonlit.Platform.Sequences;

namespace Moonlit.Platform;

/// <summary>
/// Base of every behaviour. The lifecycle, stated once here:
/// <list type="bullet">
/// <item><c>Awake</c> once, the first time its object is active in the hierarchy (at creation, or when first activated).</item>
/// <item><c>OnEnable</c>/<c>OnDisable</c> on every change of (object active in hierarchy and behaviour enabled).</item>
/// <item><c>Start</c> once, before its first <c>Update</c>; a behaviour created during a frame starts on the next frame.</item>
/// <item><c>Update</c> every frame while active and enabled.</item>
/// <item><c>OnDestroy</c> when its object is destroyed (only if it ever woke).</item>
/// </list>
/// Timed sequences belong to the behaviour: they stop when its object is deactivated or destroyed.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    private List<Sequence>? _sequences;

    /// <summary>The object this behaviour is attached to.</summary>
    public SceneObject SceneObject { get; private set; } = null!;
    public bool IsAwake { get; private set; }
    public bool IsStarted { get; internal set; }
    public bool IsDestroyed { get; private set; }
    internal bool IsRegistered;
    /// <summary>Whether this type does anything in Update: the frame skips those that do not.</summary>
    internal readonly bool HasUpdate;

    protected Behaviour() { HasUpdate = OverridesUpdate(GetType()); }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> UpdateOverrides = new();

    private static bool OverridesUpdate(Type type) => UpdateOverrides.GetOrAdd(type, static t =>
        t.GetMethod(nameof(Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public,
            new[] { typeof(float) })?.DeclaringType != typeof(Behaviour));

    /// <summary>True while enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject != null && SceneObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            bool wasLive = IsActiveAndEnabled;
            _enabled = value;
            SceneStamps.StructureChanged();
            if (!IsAwake) return;
            bool live = IsActiveAndEnabled;
            if (live && !wasLive) Engine.Guard(this, OnEnable, nameof(OnEnable));
            else if (!live && wasLive) Engine.Guard(this, OnDisable, nameof(OnDisable));
        }
    }

    public Scene Scene => SceneObject.Scene ?? throw new InvalidOperationException($"{GetType().Name} on {SceneObject.Name} is not in a scene");
    public Engine Engine => Scene.Engine;
    public GameClock Time => Engine.Time;
    public Log Log => Engine.Log;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update(float deltaTime) { }
    protected virtual void OnDestroy() { }

    // ---- engine side ----

    internal void Attach(SceneObject owner) => SceneObject = owner;

    internal void ObjectActivated()
    {
        if (IsDestroyed) return;
        if (!IsAwake)
        {
            IsAwake = true;
            SceneObject.Scene!.Register(this);
            Engine.Guard(this, Awake, nameof(Awake));
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (_enabled) Engine.Guard(this, OnEnable, nameof(OnEnable));
    }

    internal void ObjectDeactivated()
    {
        if (!IsAwake || IsDestroyed) return;
        StopAllSequences();
        if (_enabled) Engine.Guard(this, OnDisable, nameof(OnDisable));
    }

    internal void ObjectDestroyed(bool wasActive)
    {
        if (IsDestroyed) return;
        var engine = SceneObject.Scene?.Engine;
        StopAllSequences();
        if (IsAwake && wasActive && _enabled && engine != null) engine.Guard(this, OnDisable, nameof(OnDisable));
        IsDestroyed = true;
        if (IsRegistered) SceneObject.Scene?.BehaviourDestroyed();
        SceneStamps.StructureChanged();
        if (IsAwake && engine != null) engine.Guard(this, OnDestroy, nameof(OnDestroy));
    }

    internal void RunStart()
    {
        IsStarted = true;
        Engine.Guard(this, Start, nameof(Start));
    }

    internal void RunUpdate(float dt)
    {
        // Inline rather than through Guard: a delegate per behaviour per frame would allocate.
        try { Update(dt); }
        catch (Exception e) { SceneObject.Scene?.Engine.ReportException(this, nameof(Update), e); }
    }

    /// <summary>Removes just this behaviour from its object.</summary>
    public void DestroyBehaviour()
    {
        if (IsDestroyed) return;
        bool wasActive = SceneObject.ActiveInHierarchy;
        ObjectDestroyed(wasActive);
        SceneObject.RemoveBehaviour(this);
    }

    // ---- timed sequences ----

    /// <summary>
    /// Runs an iterator as a timed sequence: the part before its first yield runs now. Yield
    /// <see cref="Wait"/> values (seconds of game or real time, a condition), null for the next frame,
    /// or another iterator to run it to its end first.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        var seq = new Sequence(this, routine);
        if (!IsActiveAndEnabled && !(SceneObject?.ActiveInHierarchy ?? false))
        {
            Log.Error($"sequence not started: {SceneObject?.Name} is inactive");
            seq.Stop();
            return seq;
        }
        (_sequences ??= new()).Add(seq);
        Engine.Sequences.Add(seq);
        seq.FirstStep();
        return seq;
    }

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences()
    {
        if (_sequences == null) return;
        foreach (var s in _sequences.ToArray()) s.Stop();
        _sequences.Clear();
    }

    internal void ForgetSequence(Sequence s) => _sequences?.Remove(s);

    // ---- lookups and messages, as every behaviour uses them ----

    public SceneObject? FindWithTag(string tag) => Scene.FindWithTag(tag);
    public List<SceneObject> FindAllWithTag(string tag) => Scene.FindAllWithTag(tag);
    public T? GetBehaviour<T>() where T : class => SceneObject.GetBehaviour<T>();

    public void Send(SceneObject? target, string message) => Engine.Messages.Send(target, message);
    public void Send<T>(SceneObject? target, string message, T argument) => Engine.Messages.Send(target, message, argument);

    /// <summary>Looks the controller up by tag now and sends it the message.</summary>
    public void SendToTag(string tag, string message) => Engine.Messages.SendToTag(Scene, tag, message);
    public void SendToTag<T>(string tag, string message, T argument) => Engine.Messages.SendToTag(Scene, tag, message, argument);

    /// <summary>Creates a fresh object tree from a template under content/templates.</summary>
    public SceneObject Instantiate(string template, SceneObject? parent = null) => Scene.Instantiate(template, parent);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Path}";
}
