using System.Collections;
using Engine.Core;
using Engine.Events;

namespace Engine.Blueprints;

/// <summary>
/// Copies stored values from an entity tree to its clone: references into the tree go to the clone's counterparts,
/// references out of it stay, events keep their persistent calls (remapped) but not their run-time listeners, lists and
/// <see cref="SerializableAttribute"/> data are copied deeply, and assets are shared.
/// </summary>
internal sealed class ValueCopier(IReadOnlyDictionary<EngineObject, EngineObject> map)
{
    private const int MaxDepth = 16;

    public EngineObject? Remap(EngineObject? o) => o is not null && map.TryGetValue(o, out var clone) ? clone : o;

    public void CopyMembers(object from, object to, int depth = 0)
    {
        foreach (var m in SerializedMember.Of(from.GetType()))
            m.SetValue(to, Copy(m.GetValue(from), depth));
    }

    public object? Copy(object? value, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject o:
                return Remap(o);
            case PersistentEventBase ev:
                return ev.ClonePersistent(Remap);
            case string:
                return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || depth > MaxDepth) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(Copy(array.GetValue(i), depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(Copy(item, depth + 1));
            return list;
        }
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && SerializedMember.Of(type).Count > 0)
        {
            var copy = type.IsValueType ? value : Activator.CreateInstance(type, nonPublic: true);
            if (copy is null) return value;
            CopyMembers(value, copy, depth + 1);
            return copy;
        }
        // Plain structs are copied by value; any other object is an asset and is shared.
        return value;
    }
}
