using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;
using Engine.Events;

namespace Engine.Blueprints;

/// <summary>
/// One stored member of a component or a plain data value: a public instance field, a field or property marked
/// <see cref="SerializeFieldAttribute"/>, or a read-only field or get-only property holding a persistent event (its
/// stored calls are filled in place). Members of the host's own base classes are never stored this way.
/// </summary>
public sealed class SerializedMember
{
    private static readonly ConcurrentDictionary<Type, SerializedMember[]> Cache = new();
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private SerializedMember(FieldInfo f)
    {
        field = f;
        Name = f.Name;
        Type = f.FieldType;
        IsReadOnly = f.IsInitOnly;
    }

    private SerializedMember(PropertyInfo p)
    {
        property = p;
        Name = p.Name;
        Type = p.PropertyType;
        IsReadOnly = p.SetMethod is null;
    }

    /// <summary>A read-only event member: values are copied into the event it already holds.</summary>
    public bool IsReadOnly { get; }

    public string Name { get; }

    public Type Type { get; }

    public object? GetValue(object owner) => field is not null ? field.GetValue(owner) : property!.GetValue(owner);

    public void SetValue(object owner, object? value)
    {
        if (IsReadOnly)
        {
            if (GetValue(owner) is PersistentEventBase held && value is PersistentEventBase from && !ReferenceEquals(held, from))
                held.ReplacePersistentCalls(from);
            return;
        }
        if (field is not null) field.SetValue(owner, value);
        else property!.SetValue(owner, value);
    }

    /// <summary>The stored members of a type, most derived first, one per name.</summary>
    public static IReadOnlyList<SerializedMember> Of(Type type) => Cache.GetOrAdd(type, Collect);

    public static SerializedMember? Find(Type type, string name)
    {
        foreach (var m in Of(type))
            if (m.Name == name) return m;
        return null;
    }

    private static SerializedMember[] Collect(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var list = new List<SerializedMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && !IsHostBase(t); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsInitOnly && !IsEvent(f.FieldType)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (seen.Add(f.Name)) list.Add(new SerializedMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is null) continue;
                var marked = p.IsDefined(typeof(SerializeFieldAttribute));
                var publicEvent = IsEvent(p.PropertyType) && p.GetMethod.IsPublic;
                if (!marked && !publicEvent) continue;
                // A setter is needed unless the property holds an event, which is filled in place.
                if (p.SetMethod is null && !IsEvent(p.PropertyType)) continue;
                if (seen.Add(p.Name)) list.Add(new SerializedMember(p));
            }
        }
        return [.. list];
    }

    /// <summary>
    /// A plain data value written inline and copied deeply: a class or struct of the application marked
    /// <see cref="SerializableAttribute"/> (the runtime's own collections carry that mark too and are not meant).
    /// </summary>
    public static bool IsInlineData(Type t) =>
        t.IsDefined(typeof(SerializableAttribute), inherit: false) && !t.IsPrimitive && !t.IsEnum && !t.IsAbstract &&
        t.Assembly != typeof(object).Assembly && !(t.Namespace ?? string.Empty).StartsWith("System", StringComparison.Ordinal) &&
        !typeof(System.Collections.IEnumerable).IsAssignableFrom(t);

    private static bool IsEvent(Type t) => typeof(PersistentEventBase).IsAssignableFrom(t);

    private static bool IsHostBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(EngineObject) || t == typeof(Component) ||
        t == typeof(Behaviour) || t == typeof(Transform);
}
