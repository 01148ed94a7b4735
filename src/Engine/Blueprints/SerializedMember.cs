using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Blueprints;

/// <summary>
/// One stored member of a component or a plain data value: a public instance field, or a field or property marked
/// <see cref="SerializeFieldAttribute"/>. Members of the host's own base classes are never stored this way.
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
    }

    private SerializedMember(PropertyInfo p)
    {
        property = p;
        Name = p.Name;
        Type = p.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public object? GetValue(object owner) => field is not null ? field.GetValue(owner) : property!.GetValue(owner);

    public void SetValue(object owner, object? value)
    {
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
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (seen.Add(f.Name)) list.Add(new SerializedMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (!p.IsDefined(typeof(SerializeFieldAttribute)) || p.GetIndexParameters().Length > 0) continue;
                if (p.GetMethod is null || p.SetMethod is null)
                    throw new InvalidOperationException($"{t.Name}.{p.Name} is marked stored but lacks a getter or a setter.");
                if (seen.Add(p.Name)) list.Add(new SerializedMember(p));
            }
        }
        return [.. list];
    }

    private static bool IsHostBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(EngineObject) || t == typeof(Component) ||
        t == typeof(Behaviour) || t == typeof(Transform);
}
