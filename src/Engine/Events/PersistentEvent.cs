namespace Engine.Events;

/// <summary>An event without a value (a button's click).</summary>
public sealed class PersistentEvent : PersistentEventBase
{
    private readonly List<Action> listeners = [];

    protected override Type? ValueType => null;

    /// <summary>The number of run-time listeners.</summary>
    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the last added registration of the listener.</summary>
    public void RemoveListener(Action listener)
    {
        var i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public override void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the persistent calls, then the run-time listeners.</summary>
    public void Invoke()
    {
        InvokePersistent(null);
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray()) InvokeGuarded(l, "Event listener");
    }
}

/// <summary>An event carrying a value (a toggle's state, a scroll position, an input field's text).</summary>
public class PersistentEvent<T> : PersistentEventBase
{
    private readonly List<Action<T>> listeners = [];

    protected override Type? ValueType => typeof(T);

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public override void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the persistent calls (dynamic ones get <paramref name="value"/>), then the run-time listeners.</summary>
    public void Invoke(T value)
    {
        InvokePersistent(value);
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray()) InvokeGuarded(() => l(value), "Event listener");
    }
}
