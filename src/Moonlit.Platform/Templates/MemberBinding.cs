using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Moonlit.Platform.Templates;

/// <summary>A member content can set, with a compiled setter so building does no reflection.</summary>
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

    /// <summary>A compiled parameterless constructor, or null when the type has none.</summary>
    public static Func<object>? Factory(Type type) =>
        Factories.GetOrAdd(type, static t =>
        {
            if (t.IsAbstract) return null;
            var ctor = t.GetConstructor(Type.EmptyTypes);
            if (ctor == null) return null;
            return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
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
                return Compile(type, name, field.FieldType, target => Expression.Field(target, field), field.DeclaringType!);
            }
            var property = t.GetProperty(name, Declared);
            if (property != null && property.GetIndexParameters().Length == 0)
            {
                // An override with only a getter hides nothing: keep looking for the declared setter.
                if (property.GetSetMethod(false) == null) continue;
                return Compile(type, name, property.PropertyType, target => Expression.Property(target, property), property.DeclaringType!);
            }
        }
        return null;
    }

    private static MemberSetter Compile(Type owner, string name, Type memberType, Func<Expression, MemberExpression> access, Type declaring)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var body = Expression.Assign(access(Expression.Convert(target, declaring)), Expression.Convert(value, memberType));
        var set = Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
        return new MemberSetter(name, memberType, set);
    }
}
