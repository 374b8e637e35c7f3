namespace Moonlit.Platform;

/// <summary>
/// A loaded scene: its root objects, the tag registry and the behaviours it updates each frame.
/// Additions made during a frame start on the next frame; removals are swept after the update loop.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new();
    private readonly List<Behaviour> _live = new();
    private readonly List<Behaviour> _added = new();
    // Subsequences of _live, in its order: those yet to start, and those that do something in Update.
    private readonly List<Behaviour> _unstarted = new();
    private readonly List<Behaviour> _updating = new();
    private bool _sweepNeeded;

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public Engine Engine { get; }
    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    public bool IsUnloaded { get; private set; }

    // ---- building ----

    /// <summary>A new empty object under parent, or at the root.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        Add(o, parent);
        return o;
    }

    /// <summary>Puts a detached tree (built in code or from a template) into the scene and wakes it.</summary>
    public SceneObject Add(SceneObject detached, SceneObject? parent = null)
    {
        if (detached.Scene != null) throw new InvalidOperationException($"{detached.Name} is already in a scene");
        if (parent != null)
        {
            if (parent.Scene != this) throw new InvalidOperationException($"{parent.Name} is not in scene {Name}");
            detached.SetParent(parent);
        }
        else
        {
            _roots.Add(detached);
            SceneStamps.StructureChanged();
            detached.AttachToScene(this);
        }
        return detached;
    }

    /// <summary>
    /// Puts a loaded scene's roots in place all at once and only then wakes them, so that every object of the
    /// scene can be found by path or tag from any Awake.
    /// </summary>
    internal void AddLoadedRoots(IReadOnlyList<SceneObject> roots)
    {
        foreach (var r in roots)
        {
            if (r.Scene != null) throw new InvalidOperationException($"{r.Name} is already in a scene");
            _roots.Add(r);
            SceneStamps.StructureChanged();
            r.SetSceneRecursive(this);
        }
        foreach (var r in roots) r.RefreshTree();
    }

    /// <summary>Creates a fresh object tree from content/templates/NAME.yaml under parent (or at the root).</summary>
    public SceneObject Instantiate(string template, SceneObject? parent = null)
    {
        var tree = Engine.Templates.Build(template);
        return Add(tree, parent);
    }

    internal void AddRootInternal(SceneObject o)
    {
        if (_roots.Contains(o)) return;
        _roots.Add(o);
        SceneStamps.StructureChanged();
    }

    internal void RemoveRoot(SceneObject o) { _roots.Remove(o); SceneStamps.StructureChanged(); }

    // ---- lookups ----

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list) if (o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every active object with this tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        if (_byTag.TryGetValue(tag, out var list))
            foreach (var o in list) if (o.ActiveInHierarchy) result.Add(o);
        return result;
    }

    /// <summary>The object at a path from the scene root, e.g. "RoomController/Room/boat" (inactive objects too).</summary>
    public SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != first) continue;
            var found = slash < 0 ? r : r.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first behaviour of type T in the scene (active objects only unless asked).</summary>
    public T? FindBehaviour<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots.ToArray())
        {
            var b = r.GetBehaviourInChildren<T>(includeInactive);
            if (b != null) return b;
        }
        return null;
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in _roots.ToArray())
            foreach (var o in r.SelfAndDescendants()) yield return o;
    }

    internal void RegisterTag(SceneObject o)
    {
        if (o.Tag == SceneObject.Untagged) return;
        if (!_byTag.TryGetValue(o.Tag, out var list)) _byTag[o.Tag] = list = new List<SceneObject>();
        list.Add(o);
    }

    internal void UnregisterTag(SceneObject o)
    {
        if (_byTag.TryGetValue(o.Tag, out var list)) list.Remove(o);
    }

    // ---- frame ----

    internal void Register(Behaviour b)
    {
        if (b.IsRegistered) return;
        b.IsRegistered = true;
        _added.Add(b);
    }

    internal void BehaviourDestroyed() => _sweepNeeded = true;

    internal void Update(float dt)
    {
        if (_added.Count > 0)
        {
            _live.AddRange(_added);
            foreach (var b in _added)
            {
                if (!b.IsStarted) _unstarted.Add(b);
                if (b.HasUpdate) _updating.Add(b);
            }
            _added.Clear();
        }
        // Every Start of the frame runs before any Update, as behaviours expect their peers initialised.
        bool started = false;
        for (int i = 0; i < _unstarted.Count; i++)
        {
            var b = _unstarted[i];
            if (b.IsDestroyed) { _sweepNeeded = true; continue; }
            if (!b.IsStarted && b.IsActiveAndEnabled) { b.RunStart(); started = true; }
        }
        if (started) _unstarted.RemoveAll(static b => b.IsStarted);
        for (int i = 0; i < _updating.Count; i++)
        {
            var b = _updating[i];
            if (b.IsDestroyed) { _sweepNeeded = true; continue; }
            if (b.IsStarted && b.IsActiveAndEnabled) b.RunUpdate(dt);
        }
        if (_sweepNeeded)
        {
            _live.RemoveAll(static b => b.IsDestroyed);
            _added.RemoveAll(static b => b.IsDestroyed);
            _unstarted.RemoveAll(static b => b.IsDestroyed);
            _updating.RemoveAll(static b => b.IsDestroyed);
            _sweepNeeded = false;
        }
    }

    /// <summary>Live behaviour count, for tests and the overlay.</summary>
    public int BehaviourCount => _live.Count + _added.Count;

    internal void Unload()
    {
        foreach (var r in _roots.ToArray()) r.Destroy();
        _roots.Clear();
        SceneStamps.StructureChanged();
        _live.Clear();
        _added.Clear();
        _unstarted.Clear();
        _updating.Clear();
        IsUnloaded = true;
    }

    /// <summary>Moves a root object kept alive across a scene change into this scene.</summary>
    internal void Adopt(SceneObject o)
    {
        o.MoveToScene(this);
        _roots.Add(o);
        SceneStamps.StructureChanged();
    }

    internal void Release(SceneObject o) { _roots.Remove(o); SceneStamps.StructureChanged(); }

    public override string ToString() => $"Scene {Name}";
}
