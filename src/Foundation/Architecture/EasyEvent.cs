namespace Foundation.Architecture;

public interface IEasyEvent;

/// <summary>
/// Listeners of one event type. A trigger calls the listeners as they stood when it began: one removed during the
/// trigger is still called if not yet reached, one added is called from the next trigger on. A listener that throws
/// ends the trigger and the exception reaches the sender.
/// </summary>
public sealed class EasyEvent<T> : IEasyEvent
{
    // Replaced on every change, never changed in place, so a trigger walks the list as it stood when it began.
    // Each registration is its own entry, so a handle removes its own registration even when the same listener
    // was registered more than once.
    private Registration[] mOnEvent = [new(static _ => { })];

    public IUnRegister Register(Action<T> onEvent)
    {
        if (onEvent is null) return new CustomUnRegister(static () => { });
        var registration = new Registration(onEvent);
        mOnEvent = [.. mOnEvent, registration];
        return new CustomUnRegister(() => Remove(Array.IndexOf(mOnEvent, registration)));
    }

    /// <summary>Removes the most recent registration of an equal listener (same target and method).</summary>
    public void UnRegister(Action<T> onEvent)
    {
        if (onEvent is null) return;
        Remove(Array.FindLastIndex(mOnEvent, r => r.Listener.Equals(onEvent)));
    }

    public void Trigger(T value)
    {
        foreach (var registration in mOnEvent) registration.Listener(value);
    }

    private void Remove(int index)
    {
        if (index >= 0) mOnEvent = [.. mOnEvent[..index], .. mOnEvent[(index + 1)..]];
    }

    private sealed class Registration(Action<T> listener)
    {
        public Action<T> Listener { get; } = listener;
    }
}

/// <summary>Events by their record type.</summary>
public sealed class EasyEvents
{
    private readonly Dictionary<Type, IEasyEvent> mTypeEvents = [];

    public T? GetEvent<T>() where T : class, IEasyEvent => mTypeEvents.GetValueOrDefault(typeof(T)) as T;

    /// <summary>Adds a new event of the type; the type must not be present yet.</summary>
    public void AddEvent<T>() where T : IEasyEvent, new() => mTypeEvents.Add(typeof(T), new T());

    public T GetOrAddEvent<T>() where T : IEasyEvent, new()
    {
        if (!mTypeEvents.TryGetValue(typeof(T), out var e)) mTypeEvents[typeof(T)] = e = new T();
        return (T)e;
    }

    public void Clear() => mTypeEvents.Clear();
}

/// <summary>
/// The typed event bus: plain records delivered by their type, synchronously, in registration order. Sending a type
/// nobody registered for does nothing and creates nothing.
/// </summary>
public sealed class TypeEventSystem
{
    private readonly EasyEvents mEvents = new();

    public IUnRegister Register<T>(Action<T> onEvent) => mEvents.GetOrAddEvent<EasyEvent<T>>().Register(onEvent);

    public void Send<T>() where T : new() => mEvents.GetEvent<EasyEvent<T>>()?.Trigger(new T());

    public void Send<T>(T e) => mEvents.GetEvent<EasyEvent<T>>()?.Trigger(e);

    public void UnRegister<T>(Action<T> onEvent) => mEvents.GetEvent<EasyEvent<T>>()?.UnRegister(onEvent);

    public void Clear() => mEvents.Clear();
}
