/*
 * Builds live scene objects from parsed template and scene nodes in two passes. BuildTemplate and
 * BuildSceneRoots descend through BuildNode, which calls BuildTemplate again for an embedded
 * template and hands this context to each member's Apply, so that references can be queued with
 * Defer. ResolveReferences is the second pass; nothing here calls it, so the caller must do so
 * after building. The queue, the pending members and the chain of open templates are unlocked
 * state shared by these calls, so one instance belongs to one thread at a time.
 */
using System.Runtime.CompilerServices;

namespace Moonlit.Platform.Templates;

/// <summary>
/// One build of a template or scene: creates the objects, then resolves every reference once the
/// whole tree (embedded templates included) exists.
/// </summary>
internal sealed class BuildContext
{
    private readonly TemplateLibrary _library;
    private readonly List<Deferred> _deferred = new();
    /// <summary>
    /// The latest queued reference per target and member, so that an override can find and cancel
    /// it. Created on first use.
    /// </summary>
    private Dictionary<PendingKey, Deferred>? _pendingMembers;
    private readonly List<string> _building = new();

    public BuildContext(TemplateLibrary library) { _library = library; }

    private sealed class Deferred
    {
        public required ReferencePlan Plan;
        public required Scope Scope;
        public required Action<object?> Assign;
        public bool Cancelled;
    }

    private readonly record struct PendingKey(object Target, MemberSetter Setter)
    {
        // Targets are compared by identity: content classes may define value equality.
        public bool Equals(PendingKey other) => ReferenceEquals(Target, other.Target) && ReferenceEquals(Setter, other.Setter);
        /// <summary>
        /// Must ignore overridden hash codes just as Equals ignores value equality, or a target
        /// whose contents change after queueing could no longer be found.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Target), RuntimeHelpers.GetHashCode(Setter));
    }

    /// <summary>
    /// Without both target and setter the entry cannot be cancelled later. Queueing the same member
    /// twice keeps both entries; they are assigned in queue order, so the later one wins.
    /// </summary>
    public void Defer(ReferencePlan plan, Scope scope, Action<object?> assign, object? target, MemberSetter? setter)
    {
        var d = new Deferred { Plan = plan, Scope = scope, Assign = assign };
        _deferred.Add(d);
        if (target != null && setter != null)
            (_pendingMembers ??= new())[new PendingKey(target, setter)] = d;
    }

    /// <summary>
    /// Keeps a reference queued by an embedded template from overwriting, in the second pass, what
    /// the embedding node set. The entry is only flagged and stays in the queue; with nothing
    /// pending the call does nothing.
    /// </summary>
    public void CancelPending(object target, MemberSetter setter)
    {
        if (_pendingMembers != null && _pendingMembers.Remove(new PendingKey(target, setter), out var d))
            d.Cancelled = true;
    }

    public SceneObject BuildTemplate(TemplateFile template, TemplateRef? via)
    {
        // Only templates still open count, since each name is removed once its root is built:
        // embedding B twice side by side is fine, while A embedding B embedding A fails with "A ->
        // B -> A".
        if (_building.Contains(template.Name))
        {
            var chain = string.Join(" -> ", _building.Append(template.Name));
            var at = via?.Source ?? new Source(template.File, 0, "template");
            throw at.Error($"template '{template.Name}' embeds itself ({chain})");
        }
        _building.Add(template.Name);
        var scope = Scope.ForTemplate();
        var root = BuildNode(template.Root, scope, template.DefaultName);
        scope.Root = root;
        _building.RemoveAt(_building.Count - 1);
        return root;
    }

    public List<SceneObject> BuildScene(SceneFile scene)
    {
        var roots = new List<SceneObject>(scene.Roots.Length);
        // The empty loop drives the iterator, which fills the list itself.
        foreach (var _ in BuildSceneRoots(scene, roots)) { }
        return roots;
    }

    /// <summary>Builds the scene's roots into roots one at a time, each step one root.</summary>
    public IEnumerable<SceneObject> BuildSceneRoots(SceneFile scene, List<SceneObject> roots)
    {
        // The scope gets the list while it is still empty, and roots are built only as the caller
        // enumerates. References to later roots can therefore be resolved only after the
        // enumeration has finished.
        var scope = Scope.ForScene(roots);
        foreach (var node in scene.Roots)
        {
            var root = BuildNode(node, scope, null);
            roots.Add(root);
            yield return root;
        }
    }

    private SceneObject BuildNode(ObjectNode node, Scope scope, string? defaultName)
    {
        SceneObject obj;
        if (node.Template is { } reference)
        {
            var inner = _library.GetTemplate(reference.Name, reference.Source);
            obj = BuildTemplate(inner, reference);
            // The node's own name wins, then the default name of the template this node is the
            // root of; with neither, the embedded root keeps its name.
            if (node.Name != null) obj.Name = node.Name;
            else if (defaultName != null) obj.Name = defaultName;
            ApplyTransformAndFlags(node, obj);
            // Runs after the embedded template has queued its references, so overrides can cancel
            // them. The scope passed is the embedding node's, not the embedded template's.
            ModifyBehaviours(node, obj, scope);
        }
        else
        {
            obj = new SceneObject(node.Name ?? defaultName!);
            ApplyTransformAndFlags(node, obj);
            foreach (var b in node.Behaviours) AddBehaviour(obj, b, scope);
        }
        foreach (var child in node.Children) BuildNode(child, scope, null).SetParent(obj);
        return obj;
    }

    /// <summary>
    /// A null means the node doesn't state the value, so an embedded root keeps what its template
    /// gave it.
    /// </summary>
    private static void ApplyTransformAndFlags(ObjectNode node, SceneObject obj)
    {
        if (node.Tag != null) obj.Tag = node.Tag;
        if (node.Layer is int layer) obj.Layer = layer;
        if (node.Position is { } p) obj.LocalPosition = p;
        if (node.Rotation is { } r) obj.LocalEulerAngles = r;
        if (node.Scale is { } s) obj.LocalScale = s;
        if (node.Active is bool active) obj.SetActive(active);
    }

    private void AddBehaviour(SceneObject obj, BehaviourNode node, Scope scope)
    {
        var behaviour = (Behaviour)node.Factory();
        obj.AddBehaviour(behaviour);
        foreach (var m in node.Members) m.Apply(behaviour, this, scope, overriding: false);
    }

    /// <summary>
    /// An embedding node's behaviour entries: the n-th entry of a type modifies the n-th behaviour of exactly
    /// that type the embedded root came with; entries beyond those are added.
    /// </summary>
    private void ModifyBehaviours(ObjectNode node, SceneObject obj, Scope scope)
    {
        if (node.Behaviours.Length == 0) return;
        // A snapshot, so behaviours added by the loop below are never taken for ones the template
        // brought.
        var original = obj.Behaviours.ToArray();
        var used = new Dictionary<Type, int>();
        foreach (var b in node.Behaviours)
        {
            used.TryGetValue(b.Type, out int skip);
            // With two existing behaviours of a type and three entries, skip starts at 0, 1 and 2:
            // the first two entries modify the first and second behaviour, and the third runs out
            // of candidates and is added.
            used[b.Type] = skip + 1;
            Behaviour? existing = null;
            foreach (var candidate in original)
            {
                if (candidate.GetType() != b.Type) continue;
                if (skip-- == 0) { existing = candidate; break; }
            }
            if (existing == null) AddBehaviour(obj, b, scope);
            else foreach (var m in b.Members) m.Apply(existing, this, scope, overriding: true);
        }
    }

    public void ResolveReferences()
    {
        // Assign must not queue further references, as changing the list would break this
        // enumeration.
        foreach (var d in _deferred)
        {
            if (d.Cancelled) continue;
            var plan = d.Plan;
            var found = d.Scope.Find(plan.Path);
            if (found == null) throw plan.Source.Error($"'{plan.Path}' finds no object");
            object value = found;
            // A member of type SceneObject takes the found object itself; any other type is looked
            // up among that object's behaviours.
            if (plan.Type != typeof(SceneObject))
            {
                value = found.GetBehaviour(plan.Type)
                    ?? throw plan.Source.Error($"'{plan.Path}' ({found.Name}) has no {plan.Type.Name}");
            }
            try
            {
                d.Assign(value);
            }
            catch (Exception e) when (e is not ContentException)
            {
                // Gives a failing setter the location of the reference; a ContentException already
                // has one and passes through unchanged.
                throw plan.Source.Error($"setting the reference failed: {e.Message}", e);
            }
        }
        _deferred.Clear();
        _pendingMembers = null;
    }
}
