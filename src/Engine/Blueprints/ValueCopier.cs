using System.Collections;
using Engine.Core;
using Engine.Events;
using Engine.Resources;

namespace Engine.Blueprints;

/// <summary>
/// Copies stored values from an entity tree to its clone: references into the tree go to the clone's counterparts,
/// references out of it stay, events keep their persistent calls (remapped) but not their run-time listeners, lists and
/// <see cref="SerializableAttribute"/> data are copied deeply, and assets are shared. Any other object (a cache, a
/// running job) is no stored value: the clone keeps what its own constructor made.
/// </summary>
internal sealed class ValueCopier(IReadOnlyDictionary<EngineObject, EngineObject> map)
{
    private const int MaxDepth = 16;

    public EngineObject? Remap(EngineObject? o) => o is not null && map.TryGetValue(o, out var clone) ? clone : o;

    public void CopyMembers(object from, object to, int depth = 0)
    {
        foreach (var m in SerializedMember.Of(from.GetType()))
        {
            var value = m.GetValue(from);
            if (IsStored(value)) m.SetValue(to, Copy(value, depth));
        }
    }

    private static bool IsStored(object? value)
    {
        if (value is null or string or EngineObject or PersistentEventBase or Array) return true;
        var type = value.GetType();
        if (type.IsValueType || SerializedMember.IsInlineData(type)) return true;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return true;
        return ResourceStore.IsAsset(value);
    }

    private object? Copy(object? value, int depth)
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
            for (var i = 0; i < array.Length; i++)
            {
                var item = array.GetValue(i);
                if (IsStored(item)) copy.SetValue(Copy(item, depth + 1), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(IsStored(item) ? Copy(item, depth + 1) : null);
            return list;
        }
        if (SerializedMember.IsInlineData(type))
        {
            var copy = type.IsValueType ? value : Activator.CreateInstance(type, nonPublic: true);
            if (copy is null) return value;
            CopyMembers(value, copy, depth + 1);
            return copy;
        }
        // Plain structs are copied by value; assets are shared.
        return value;
    }
}
