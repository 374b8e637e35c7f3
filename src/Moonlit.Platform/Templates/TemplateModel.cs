using System.Collections;
using System.Numerics;

namespace Moonlit.Platform.Templates;

/// <summary>Where something was written, for error messages.</summary>
internal readonly record struct Source(string File, int Line, string? Key)
{
    public ContentException Error(string detail, Exception? inner = null) => new(File, Line, Key, detail, inner);
}

/// <summary>A parsed templates/NAME.yaml.</summary>
internal sealed class TemplateFile
{
    public TemplateFile(string name, string file, ObjectNode root)
    {
        Name = name;
        File = file;
        Root = root;
        int slash = name.LastIndexOf('/');
        DefaultName = slash < 0 ? name : name[(slash + 1)..];
    }

    public string Name { get; }
    public string File { get; }
    public ObjectNode Root { get; }
    /// <summary>The root's name when the file gives none: the last part of the template name.</summary>
    public string DefaultName { get; }
}

/// <summary>A parsed scenes/NAME.yaml.</summary>
internal sealed class SceneFile
{
    public SceneFile(string file, ObjectNode[] roots)
    {
        File = file;
        Roots = roots;
    }

    public string File { get; }
    public ObjectNode[] Roots { get; }
}

internal sealed record TemplateRef(string Name, Source Source);

/// <summary>One object node with every value already converted, so building touches no YAML.</summary>
internal sealed class ObjectNode
{
    public required string File { get; init; }
    public int Line { get; init; }
    public string? Name { get; init; }
    public string? Tag { get; init; }
    public bool? Active { get; init; }
    public int? Layer { get; init; }
    public Vector3? Position { get; init; }
    public Vector3? Rotation { get; init; }
    public Vector3? Scale { get; init; }
    public TemplateRef? Template { get; init; }
    public BehaviourNode[] Behaviours { get; init; } = Array.Empty<BehaviourNode>();
    public ObjectNode[] Children { get; init; } = Array.Empty<ObjectNode>();
}

internal sealed class BehaviourNode
{
    public BehaviourNode(Type type, Func<object> factory, MemberPlan[] members, Source source)
    {
        Type = type;
        Factory = factory;
        Members = members;
        Source = source;
    }

    public Type Type { get; }
    public Func<object> Factory { get; }
    public MemberPlan[] Members { get; }
    public Source Source { get; }
}

internal sealed class MemberPlan
{
    public MemberPlan(MemberSetter setter, ValuePlan value, Source source)
    {
        Setter = setter;
        Value = value;
        Source = source;
    }

    public MemberSetter Setter { get; }
    public ValuePlan Value { get; }
    public Source Source { get; }

    /// <summary>Sets the member on target now, or after the tree is built when the value is a reference.</summary>
    public void Apply(object target, BuildContext ctx, Scope scope, bool overriding)
    {
        // A later layer (an embedding node) replaces whatever an inner template set, pending references included.
        if (overriding) ctx.CancelPending(target, Setter);
        if (Value is ReferencePlan reference)
        {
            ctx.Defer(reference, scope, v => Assign(target, v), target, Setter);
            return;
        }
        Assign(target, Value.Create(ctx, scope));
    }

    public void Assign(object target, object? value)
    {
        try
        {
            Setter.Set(target, value);
        }
        catch (Exception e)
        {
            throw Source.Error($"setting {target.GetType().Name}.{Setter.Name} failed: {e.Message}", e);
        }
    }
}

/// <summary>A member value prepared once per file; Create makes a fresh instance for each build where needed.</summary>
internal abstract class ValuePlan
{
    public abstract object? Create(BuildContext ctx, Scope scope);
}

/// <summary>An immutable value (numbers, strings, vectors, colours, enums, null): shared by every build.</summary>
internal sealed class ConstantPlan : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);
    private readonly object? _value;
    public ConstantPlan(object? value) { _value = value; }
    public object? Value => _value;
    public override object? Create(BuildContext ctx, Scope scope) => _value;
}

internal sealed class ArrayPlan : ValuePlan
{
    private readonly Type _elementType;
    private readonly ValuePlan[] _items;
    public ArrayPlan(Type elementType, ValuePlan[] items) { _elementType = elementType; _items = items; }

    public override object? Create(BuildContext ctx, Scope scope)
    {
        var array = Array.CreateInstance(_elementType, _items.Length);
        IList list = array;
        for (int i = 0; i < _items.Length; i++)
        {
            if (_items[i] is ReferencePlan r)
            {
                int index = i;
                ctx.Defer(r, scope, v => list[index] = v, null, null);
            }
            else list[i] = _items[i].Create(ctx, scope);
        }
        return array;
    }
}

internal sealed class ListPlan : ValuePlan
{
    private readonly Func<object> _factory;
    private readonly ValuePlan[] _items;
    public ListPlan(Func<object> factory, ValuePlan[] items) { _factory = factory; _items = items; }

    public override object? Create(BuildContext ctx, Scope scope)
    {
        var list = (IList)_factory();
        foreach (var item in _items)
        {
            if (item is ReferencePlan r)
            {
                // Only reference element types get here, so a null placeholder is allowed.
                int index = list.Add(null);
                ctx.Defer(r, scope, v => list[index] = v, null, null);
            }
            else list.Add(item.Create(ctx, scope));
        }
        return list;
    }
}

/// <summary>A plain class instance bound from a nested mapping (a Material, a settings block).</summary>
internal sealed class ObjectPlan : ValuePlan
{
    private readonly Func<object> _factory;
    private readonly MemberPlan[] _members;
    public ObjectPlan(Func<object> factory, MemberPlan[] members) { _factory = factory; _members = members; }

    public override object? Create(BuildContext ctx, Scope scope)
    {
        var instance = _factory();
        foreach (var m in _members) m.Apply(instance, ctx, scope, overriding: false);
        return instance;
    }
}

/// <summary>A path to an object (or to a behaviour on it), resolved after the whole tree exists.</summary>
internal sealed class ReferencePlan : ValuePlan
{
    public ReferencePlan(string path, Type type, Source source)
    {
        Path = path;
        Type = type;
        Source = source;
    }

    public string Path { get; }
    /// <summary>SceneObject, or the behaviour type to take from the object found.</summary>
    public Type Type { get; }
    public Source Source { get; }

    public override object? Create(BuildContext ctx, Scope scope) =>
        throw new InvalidOperationException("references are resolved after building");
}

/// <summary>What reference paths are relative to: a template's root, or a scene's roots.</summary>
internal sealed class Scope
{
    private readonly List<SceneObject>? _sceneRoots;

    private Scope(List<SceneObject>? sceneRoots) { _sceneRoots = sceneRoots; }

    public static Scope ForTemplate() => new(null);
    public static Scope ForScene(List<SceneObject> roots) => new(roots);

    /// <summary>Set once the template's root exists.</summary>
    public SceneObject? Root { get; set; }

    public SceneObject? Find(string path)
    {
        if (_sceneRoots == null) return Root?.Find(path);
        path = path.Trim('/');
        if (path.Length == 0) return null;
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in _sceneRoots)
        {
            if (r.Name != first) continue;
            var found = slash < 0 ? r : r.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }
}
