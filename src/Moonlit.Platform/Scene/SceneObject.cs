using System.Numerics;
using Moonlit.Platform.Messaging;

namespace Moonlit.Platform;

/// <summary>
/// One node of the scene graph: a name, a tag, an own active flag, a parent and ordered children,
/// a local transform and the behaviours attached to it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Behaviour> _behaviours = new();
    private string _tag = Untagged;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public const string Untagged = "Untagged";

    public SceneObject(string name = "Object") { Name = name; }

    public string Name { get; set; }

    /// <summary>Render layer (see <see cref="Layers"/>); cameras draw the layers in their mask.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            SceneStamps.LookChanged();
        }
    }
    private int _layer;

    /// <summary>The scene this object lives in; null while it is being built from a template.</summary>
    public Scene? Scene { get; private set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;
    public bool IsDestroyed { get; private set; }

    /// <summary>Set by <c>DontDestroyObject</c>: the object moves into the next scene on a scene change.</summary>
    public bool SurvivesSceneChange { get; set; }

    internal MessageCache? MessageCache;
    internal MessageCache.Entry? LastMessage;
    internal int BehaviourVersion;

    public string Tag
    {
        get => _tag;
        set
        {
            value ??= Untagged;
            if (value == _tag) return;
            Scene?.UnregisterTag(this);
            _tag = value;
            Scene?.RegisterTag(this);
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    // ---- activation ----

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        if (Scene != null) RefreshActive();
    }

    private bool ParentActive => Parent == null || Parent._activeInHierarchy;

    /// <summary>Brings active-in-hierarchy in line with the flags, calling the lifecycle on each change.</summary>
    internal void RefreshActive()
    {
        bool now = _activeSelf && ParentActive && Scene != null && !IsDestroyed;
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        SceneStamps.StructureChanged();
        if (now)
        {
            foreach (var b in _behaviours.ToArray()) b.ObjectActivated();
        }
        else
        {
            foreach (var b in _behaviours.ToArray()) b.ObjectDeactivated();
        }
        foreach (var c in _children.ToArray()) c.RefreshActive();
    }

    // ---- hierarchy ----

    /// <summary>Moves this object under parent (null: to the scene root of parent-less objects), keeping its local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Name} is destroyed");
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot be its own ancestor");
        SceneStamps.StructureChanged();
        var oldScene = Scene;
        if (Parent != null) Parent._children.Remove(this);
        else oldScene?.RemoveRoot(this);
        Parent = parent;
        LocalChanged();
        if (parent != null) parent._children.Add(this);
        var newScene = parent?.Scene ?? oldScene;
        if (parent == null) newScene?.AddRootInternal(this);
        if (newScene != oldScene)
        {
            if (oldScene != null) DetachFromScene();
            if (newScene != null) AttachToScene(newScene);
        }
        else
        {
            RefreshActive();
        }
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children;
        if (list == null) return;
        list.Remove(this);
        list.Insert(System.Math.Clamp(index, 0, list.Count), this);
        SceneStamps.StructureChanged();
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Scene?.Roots.ToList().IndexOf(this) ?? 0;

    internal void AttachToScene(Scene scene)
    {
        SetSceneRecursive(scene);
        RefreshTree();
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        scene.RegisterTag(this);
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    internal void RefreshTree()
    {
        // Parent before children; RefreshActive recurses only on change, so walk explicitly.
        RefreshActive();
        foreach (var c in _children.ToArray()) c.RefreshTree();
    }

    private void DetachFromScene()
    {
        foreach (var c in _children) c.DetachFromScene();
        Scene?.UnregisterTag(this);
        Scene = null;
    }

    /// <summary>The child with this name, or the object at this relative path ("a/b/c", ".." for the parent).</summary>
    public SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        SceneObject? at = this;
        foreach (var part in path.Split('/'))
        {
            if (at == null) return null;
            if (part.Length == 0 || part == ".") continue;
            at = part == ".." ? at.Parent : at.FindChild(part);
        }
        return at;
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>The first object with this name in the subtree (depth first), including inactive ones.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Names from the scene root down to this object, joined by "/".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    // ---- behaviours ----

    public T AddBehaviour<T>() where T : Behaviour, new() => (T)AddBehaviour(new T());

    public Behaviour AddBehaviour(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a behaviour type");
        return AddBehaviour((Behaviour)Activator.CreateInstance(type)!);
    }

    public Behaviour AddBehaviour(Behaviour behaviour)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Name} is destroyed");
        if (behaviour.SceneObject != null) throw new InvalidOperationException("behaviour already attached");
        behaviour.Attach(this);
        _behaviours.Add(behaviour);
        InvalidateMessages();
        if (_activeInHierarchy) behaviour.ObjectActivated();
        return behaviour;
    }

    internal void RemoveBehaviour(Behaviour behaviour)
    {
        if (_behaviours.Remove(behaviour)) InvalidateMessages();
    }

    private void InvalidateMessages()
    {
        SceneStamps.StructureChanged();
        BehaviourVersion++;
        MessageCache = null;
        LastMessage = null;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours) if (b is T t && !b.IsDestroyed) return t;
        return null;
    }

    public Behaviour? GetBehaviour(Type type)
    {
        foreach (var b in _behaviours) if (type.IsInstanceOfType(b) && !b.IsDestroyed) return b;
        return null;
    }

    public List<T> GetBehaviours<T>() where T : class
    {
        var list = new List<T>();
        foreach (var b in _behaviours) if (b is T t && !b.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first behaviour of type T on this object or below it, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene != null) return null;
        var own = GetBehaviour<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var found = c.GetBehaviourInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetBehavioursInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectBehaviours(list, includeInactive);
        return list;
    }

    private void CollectBehaviours<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene != null) return;
        foreach (var b in _behaviours) if (b is T t && !b.IsDestroyed) list.Add(t);
        foreach (var c in _children) c.CollectBehaviours(list, includeInactive);
    }

    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var b = o.GetBehaviour<T>();
            if (b != null) return b;
        }
        return null;
    }

    // ---- transform ----

    // Setting the value it already has is no change: behaviours that place things every frame (tap targets
    // over the world, followers) leave the world matrices and everything cached from them standing.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (value == _localPosition) return; _localPosition = value; LocalChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { var q = Quaternion.Normalize(value); if (q == _localRotation) return; _localRotation = q; LocalChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (value == _localScale) return; _localScale = value; LocalChanged(); }
    }

    /// <summary>Local rotation as Euler degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world, in row-vector form (v * M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            RefreshWorld();
            return _world;
        }
    }

    /// <summary>Changes whenever the world matrix does (and only then): a cheap "has it moved" for every frame.</summary>
    public long WorldStamp => RefreshWorld();

    // The world matrix is kept until the object's own transform or an ancestor's changes: renderers and tap
    // targets ask for it every frame, and most of the village never moves. Stamps are unique across objects,
    // so a cached parent stamp can only match the same parent in the same pose.
    private static long _stamps;
    private long _localStamp = NextStamp();
    private long _worldForLocal, _worldForParent = -1, _worldStamp;
    private Matrix4x4 _world;

    private static long NextStamp() => Interlocked.Increment(ref _stamps);

    // While no pose changed anywhere no world matrix can have, so an object checked at this pose stamp
    // answers at once instead of asking its ancestors again.
    private long _checkedAtPose = -1;

    private void LocalChanged()
    {
        _localStamp = NextStamp();
        SceneStamps.PoseChanged();
    }

    private long RefreshWorld()
    {
        long epoch = SceneStamps.Pose;
        if (_checkedAtPose == epoch) return _worldStamp;
        long parentStamp = Parent?.RefreshWorld() ?? 0;
        if (_worldForLocal != _localStamp || _worldForParent != parentStamp)
        {
            _world = Parent == null ? LocalMatrix : LocalMatrix * Parent._world;
            _worldForLocal = _localStamp;
            _worldForParent = parentStamp;
            _worldStamp = NextStamp();
        }
        _checkedAtPose = epoch;
        return _worldStamp;
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    // ---- destruction ----

    /// <summary>
    /// Destroys this object and its subtree at once: it leaves every lookup, its behaviours get OnDisable and
    /// OnDestroy, and their timed sequences and tweens stop without calling back.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        SceneStamps.StructureChanged();
        var scene = Scene;
        // Leave lookups first, so that handlers running during teardown cannot find the dying tree.
        if (Parent != null) Parent._children.Remove(this);
        else scene?.RemoveRoot(this);
        Teardown();
        Parent = null;
        LocalChanged();
    }

    private void Teardown()
    {
        foreach (var c in _children.ToArray()) c.Teardown();
        Scene?.UnregisterTag(this);
        bool wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        IsDestroyed = true;
        foreach (var b in _behaviours.ToArray()) b.ObjectDestroyed(wasActive);
        Scene = null;
        MessageCache = null;
        LastMessage = null;
    }

    /// <summary>Carries a live root object over into another scene without running its lifecycle again.</summary>
    internal void MoveToScene(Scene target)
    {
        SceneStamps.StructureChanged();
        foreach (var o in SelfAndDescendants())
        {
            o.Scene?.UnregisterTag(o);
            o.Scene = target;
            target.RegisterTag(o);
            foreach (var b in o._behaviours)
            {
                if (!b.IsAwake) continue;
                b.IsRegistered = false;
                target.Register(b);
            }
        }
    }

    public override string ToString() => Path;
}
