using System.Reflection;

namespace Moonlit.Platform.Messaging;

/// <summary>
/// Named messages: a send calls, synchronously, every public method of that name on every behaviour of the
/// target object whose one parameter fits the argument (or that takes none). A send that finds no handler
/// writes one error line naming the message, and the sender goes on.
/// </summary>
public sealed class MessageBus
{
    // (behaviour type, name) -> public methods of that name taking at most one parameter.
    private static readonly Dictionary<(Type, string), MethodInfo[]> MethodsByName = new();
    private static readonly object MethodsLock = new();
    private readonly Log _log;

    public MessageBus(Log log) { _log = log; }

    /// <summary>Called for every send (target, message) when set; tests trace the traffic with it.</summary>
    public Action<SceneObject?, string>? Trace { get; set; }

    public void Send(SceneObject? target, string message)
    {
        // Fast path: the same message to the same live object as last time, with nothing tracing.
        var last = target?.LastMessage;
        if (last != null && ReferenceEquals(last.Name, message) && last.ArgType == typeof(void) && Trace == null
            && target!.ActiveInHierarchy)
        {
            var handlers = last.NoArg;
            for (int i = 0; i < handlers.Length; i++) handlers[i]();
            return;
        }
        Deliver(target, message, null);
    }

    public void Send<T>(SceneObject? target, string message, T argument)
    {
        var last = target?.LastMessage;
        if (last != null && ReferenceEquals(last.Name, message) && last.ArgType == typeof(T) && Trace == null
            && target!.ActiveInHierarchy)
        {
            if (last.Typed is Action<T>[] typed)
                for (int i = 0; i < typed.Length; i++) typed[i](argument);
            var plain = last.NoArg;
            for (int i = 0; i < plain.Length; i++) plain[i]();
            return;
        }
        Deliver(target, message, argument, null);
    }

    /// <summary>Looks the object up by tag at this moment and sends it the message.</summary>
    public void SendToTag(Scene scene, string tag, string message) => Deliver(scene.FindWithTag(tag), message, tag);

    public void SendToTag<T>(Scene scene, string tag, string message, T argument) =>
        Deliver(scene.FindWithTag(tag), message, argument, tag);

    private void Deliver(SceneObject? target, string message, string? viaTag)
    {
        Trace?.Invoke(target, message);
        var entry = Lookup(target, message, typeof(void), viaTag);
        if (entry == null) return;
        var handlers = entry.NoArg;
        for (int i = 0; i < handlers.Length; i++) handlers[i]();
    }

    private void Deliver<T>(SceneObject? target, string message, T argument, string? viaTag)
    {
        Trace?.Invoke(target, message);
        var entry = Lookup(target, message, typeof(T), viaTag);
        if (entry == null) return;
        var typed = entry.Typed;
        if (typed != null)
        {
            var handlers = (Action<T>[])typed;
            for (int i = 0; i < handlers.Length; i++) handlers[i](argument);
        }
        var plain = entry.NoArg;
        for (int i = 0; i < plain.Length; i++) plain[i]();
    }

    /// <summary>True when the target has at least one handler of that name for this argument type.</summary>
    public bool HasReceiver(SceneObject? target, string message, Type? argumentType = null)
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        return Handles(target, message, argumentType);
    }

    /// <summary>
    /// True when a behaviour of the target has a handler of that name for this argument type, whether or not the
    /// object is active now: content checks ask it of trees that are built but not yet shown.
    /// </summary>
    public static bool Handles(SceneObject target, string message, Type? argumentType = null) =>
        Resolve(target, message, argumentType ?? typeof(void)).Count > 0;

    private MessageCache.Entry? Lookup(SceneObject? target, string message, Type argType, string? viaTag)
    {
        if (target == null || target.IsDestroyed)
        {
            _log.Error(viaTag != null
                ? $"message {message}: no object tagged \"{viaTag}\""
                : $"message {message}: the target object is missing");
            return null;
        }
        if (!target.ActiveInHierarchy)
        {
            _log.Error($"message {message} has no receiver: {target.Path} is inactive");
            return null;
        }
        var cache = target.MessageCache ??= new MessageCache();
        var entry = cache.Find(message, argType);
        if (entry == null)
        {
            entry = Resolve(target, message, argType);
            cache.Add(entry);
        }
        if (entry.Count == 0)
        {
            _log.Error($"message {message} has no receiver on {target.Path}");
            return null;
        }
        target.LastMessage = entry;
        return entry;
    }

    private static MessageCache.Entry Resolve(SceneObject target, string message, Type argType)
    {
        var noArg = new List<Action>();
        var typed = argType == typeof(void) ? null : (System.Collections.IList)Activator.CreateInstance(
            typeof(List<>).MakeGenericType(typeof(Action<>).MakeGenericType(argType)))!;
        foreach (var b in target.Behaviours)
        {
            if (b.IsDestroyed) continue;
            foreach (var m in MethodsOf(b.GetType(), message))
            {
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    noArg.Add((Action)(m.IsStatic ? m.CreateDelegate(typeof(Action)) : m.CreateDelegate(typeof(Action), b)));
                }
                else if (typed != null && ps[0].ParameterType.IsAssignableFrom(argType))
                {
                    typed.Add(MakeTyped(m, b, argType, ps[0].ParameterType));
                }
            }
        }
        Array? typedArray = null;
        if (typed != null && typed.Count > 0)
        {
            typedArray = Array.CreateInstance(typeof(Action<>).MakeGenericType(argType), typed.Count);
            typed.CopyTo(typedArray, 0);
        }
        return new MessageCache.Entry(message, argType, noArg.ToArray(), typedArray);
    }

    private static Delegate MakeTyped(MethodInfo m, Behaviour b, Type argType, Type paramType)
    {
        var actionType = typeof(Action<>).MakeGenericType(argType);
        if (paramType == argType) return m.IsStatic ? m.CreateDelegate(actionType) : m.CreateDelegate(actionType, b);
        // A wider parameter (object, a base record): adapt through a small typed shim.
        var shim = typeof(MessageBus).GetMethod(nameof(Widen), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(argType);
        return (Delegate)shim.Invoke(null, new object[] { m, b })!;
    }

    private static Action<T> Widen<T>(MethodInfo m, Behaviour b) => arg => m.Invoke(m.IsStatic ? null : b, new object?[] { arg });

    private static MethodInfo[] MethodsOf(Type type, string name)
    {
        lock (MethodsLock)
        {
            if (MethodsByName.TryGetValue((type, name), out var found)) return found;
            // Static handlers count too: the game's global procedures are reachable as messages.
            found = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
                .Where(m => m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1
                            && m.DeclaringType != typeof(object))
                .GroupBy(m => m.GetBaseDefinition()) // one entry per virtual slot; the delegate dispatches virtually
                .Select(g => g.First())
                .ToArray();
            MethodsByName[(type, name)] = found;
            return found;
        }
    }
}

/// <summary>Per-object cache of resolved handlers, keyed by the message string and argument type.</summary>
internal sealed class MessageCache
{
    internal sealed class Entry
    {
        public readonly string Name;
        public readonly Type ArgType;
        public readonly Action[] NoArg;
        public readonly Array? Typed;
        public Entry(string name, Type argType, Action[] noArg, Array? typed)
        {
            Name = name; ArgType = argType; NoArg = noArg; Typed = typed;
        }
        public int Count => NoArg.Length + (Typed?.Length ?? 0);
    }

    private Entry[] _entries = new Entry[4];
    private int _count;

    public Entry? Find(string name, Type argType)
    {
        // Message names are literals, so the same string instance comes back: compare references first.
        for (int i = 0; i < _count; i++)
        {
            var e = _entries[i];
            if (ReferenceEquals(e.Name, name) && e.ArgType == argType) return e;
        }
        for (int i = 0; i < _count; i++)
        {
            var e = _entries[i];
            if (e.ArgType == argType && e.Name == name) return e;
        }
        return null;
    }

    public void Add(Entry e)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        _entries[_count++] = e;
    }
}
