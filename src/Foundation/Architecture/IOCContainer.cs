using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Foundation.Architecture;

/// <summary>
/// Objects by type, enumerated in the order each type was first registered. The order is kept explicitly (a list
/// beside the dictionary) because the game takes "the first" model or system in that order.
/// </summary>
public sealed class IOCContainer
{
    private readonly List<Type> order = [];
    private readonly Dictionary<Type, object> mInstances = [];

    /// <summary>Stores under <typeparamref name="T"/>; a replaced entry keeps its place in the order.</summary>
    public void Register<T>(T instance) where T : notnull
    {
        var key = typeof(T);
        if (!mInstances.ContainsKey(key)) order.Add(key);
        mInstances[key] = instance;
    }

    public T? Get<T>() where T : class => Get(typeof(T)) as T;

    public object? Get(Type type) => mInstances.GetValueOrDefault(type);

    /// <summary>A live, ordered view of every entry.</summary>
    public IReadOnlyDictionary<Type, object> GetContainer() => new OrderedView(this);

    private sealed class OrderedView(IOCContainer owner) : IReadOnlyDictionary<Type, object>
    {
        public object this[Type key] => owner.mInstances[key];

        public IEnumerable<Type> Keys => owner.order;

        public IEnumerable<object> Values => owner.order.Select(k => owner.mInstances[k]);

        public int Count => owner.order.Count;

        public bool ContainsKey(Type key) => owner.mInstances.ContainsKey(key);

        public bool TryGetValue(Type key, [MaybeNullWhen(false)] out object value) =>
            owner.mInstances.TryGetValue(key, out value);

        public IEnumerator<KeyValuePair<Type, object>> GetEnumerator()
        {
            foreach (var key in owner.order) yield return new(key, owner.mInstances[key]);
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
