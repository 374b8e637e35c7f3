using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Moonlit.Platform.Templates;

/// <summary>A member content can set, and how.</summary>
internal sealed class MemberSetter
{
    public MemberSetter(string name, Type memberType, Action<object, object?> set)
    {
        Name = name;
        MemberType = memberType;
        Set = set;
    }

    public string Name { get; }
    public Type MemberType { get; }
    public Action<object, object?> Set { get; }
}

/// <summary>
/// Finds settable members by exact name: public fields, public settable properties and non-public fields
/// marked [SceneField]. Lookups are cached per (type, name) for the life of the process.
/// </summary>
internal static class MemberBinding
{
    private static readonly ConcurrentDictionary<(Type, string), MemberSetter?> Setters = new();
    private static readonly ConcurrentDictionary<Type, Func<object>?> Factories = new();

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static MemberSetter? Find(Type type, string name) =>
        Setters.GetOrAdd((type, name), static k => Create(k.Item1, k.Item2));

    /// <summary>A maker of fresh instances by the public parameterless constructor, or null when the type has none.</summary>
    public static Func<object>? Factory(Type type) =>
        Factories.GetOrAdd(type, static t =>
        {
            if (t.IsAbstract || t.GetConstructor(Type.EmptyTypes) == null) return null;
            return () =>
            {
                try { return Activator.CreateInstance(t)!; }
                catch (TargetInvocationException e) when (e.InnerException != null)
                {
                    // What the constructor threw, as a call of it would have.
                    ExceptionDispatchInfo.Throw(e.InnerException);
                    throw;
                }
            };
        });

    private static MemberSetter? Create(Type type, string name)
    {
        // Walk up by hand: private fields of base classes are invisible from the derived type.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var field = t.GetField(name, Declared);
            if (field != null)
            {
                if (field.IsInitOnly || field.IsLiteral) return null;
                if (!field.IsPublic && !field.IsDefined(typeof(SceneFieldAttribute), true)) return null;
                return new MemberSetter(name, field.FieldType, (target, value) => field.SetValue(target, Checked(value, field.FieldType)));
            }
            var property = t.GetProperty(name, Declared);
            if (property != null && property.GetIndexParameters().Length == 0)
            {
                // An override with only a getter hides nothing: keep looking for the declared setter.
                if (property.GetSetMethod(false) == null) continue;
                return new MemberSetter(name, property.PropertyType, (target, value) =>
                    property.SetValue(target, Checked(value, property.PropertyType), BindingFlags.DoNotWrapExceptions, null, null, null));
            }
        }
        return null;
    }

    // Set by reflection rather than by setters compiled per member: the two hundred or so compilations took a
    // seventh of a second of the boot and a library of their own. A value is refused as a cast would refuse it:
    // null for a plain value type, or a value of another type, is an error, not a default or a conversion.
    private static object? Checked(object? value, Type type)
    {
        if (value == null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null) throw new InvalidCastException($"null is no {type.Name}");
        }
        else if (!type.IsInstanceOfType(value))
            throw new InvalidCastException($"Unable to cast object of type '{value.GetType()}' to type '{type}'.");
        return value;
    }
}
