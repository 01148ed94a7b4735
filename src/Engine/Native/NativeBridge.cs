using Engine.Core;

namespace Engine.Native;

/// <summary>
/// The game's way to the native side: static calls by class and method name, and the native side's way back, named
/// messages to a named entity. Answers are never delivered inside the call that caused them; they wait in a queue
/// that the host drains at the start of a later frame, on the main thread, in the order they were sent.
/// </summary>
public static class NativeBridge
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, INativeClass> Classes = new(StringComparer.Ordinal);
    private static readonly List<Pending> Queue = [];
    private static Host? installedOn;
    private static IDisposable? stage;

    static NativeBridge() => Host.RegisterProcessReset(() =>
    {
        lock (Gate)
        {
            Classes.Clear();
            Queue.Clear();
            stage?.Dispose();
            stage = null;
            installedOn = null;
        }
    });

    /// <summary>Makes <paramref name="implementation"/> answer the calls to <paramref name="className"/>, replacing an earlier one.</summary>
    public static void Register(string className, INativeClass implementation)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(implementation);
        lock (Gate) Classes[className] = implementation;
    }

    public static void Unregister(string className)
    {
        lock (Gate) Classes.Remove(className);
    }

    public static bool IsRegistered(string className)
    {
        lock (Gate) return Classes.ContainsKey(className);
    }

    /// <summary>
    /// Calls a static method that answers nothing (or whose answer the caller ignores). A call to a class nobody
    /// registered, or one that fails on the native side, logs an error and does nothing else.
    /// </summary>
    public static void CallStatic(string className, string method, params object?[] args) =>
        Invoke(className, method, args);

    /// <summary>
    /// Calls a static method that answers a value, such as a text. Answers default (null for a text) when the class is
    /// not registered, the call fails or the answer has another type; each of those logs an error.
    /// </summary>
    public static T? CallStatic<T>(string className, string method, params object?[] args)
    {
        var result = Invoke(className, method, args);
        switch (result)
        {
            case null: return default;
            case T t: return t;
            default:
                Log.Error($"Native call {className}.{method} answered a {result.GetType().Name}, not a {typeof(T).Name}.");
                return default;
        }
    }

    /// <summary>
    /// From the native side, on any thread: queues <paramref name="message"/> for the methods named
    /// <paramref name="method"/> (marked <see cref="MessageReceiverAttribute"/>) of the entity named
    /// <paramref name="entityName"/>. It is delivered at the start of a later frame.
    /// </summary>
    public static void SendMessage(string entityName, string method, string message)
    {
        ArgumentNullException.ThrowIfNull(entityName);
        ArgumentNullException.ThrowIfNull(method);
        Enqueue(() => Deliver(entityName, method, message));
    }

    /// <summary>The number of answers waiting for a later frame.</summary>
    public static int PendingCount
    {
        get
        {
            lock (Gate) return Queue.Count;
        }
    }

    private static object? Invoke(string className, string method, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(method);
        INativeClass? target;
        lock (Gate) Classes.TryGetValue(className, out target);
        if (target is null)
        {
            Log.Error($"Native class {className} is not registered; {method} was not called.");
            return null;
        }
        EnsureInstalled();
        try
        {
            return target.CallStatic(method, Wrap(args ?? []));
        }
        catch (Exception ex)
        {
            Log.Error($"Native call {className}.{method} failed: {ex}");
            return null;
        }
    }

    // Callbacks handed to the native side run on the main thread on a later frame, like messages.
    private static object?[] Wrap(object?[] args)
    {
        var copy = (object?[])args.Clone();
        for (var i = 0; i < copy.Length; i++)
        {
            if (copy[i] is Action<string> callback)
                copy[i] = new Action<string>(text => Enqueue(() => callback(text)));
        }
        return copy;
    }

    private static void Enqueue(Action deliver)
    {
        var host = Host.HasCurrent ? Host.Current : null;
        var frame = host?.Time.FrameCount ?? 0;
        lock (Gate)
        {
            Queue.Add(new Pending(frame, deliver));
            if (host is not null && !ReferenceEquals(host, installedOn))
                host.Post(EnsureInstalled); // installing touches the host's stages, which only its own thread may do
        }
    }

    private static void EnsureInstalled()
    {
        if (!Host.HasCurrent) return;
        var host = Host.Current;
        lock (Gate)
        {
            if (ReferenceEquals(host, installedOn)) return;
            stage?.Dispose();
            installedOn = host;
            stage = host.AddStage(FrameStage.Input, Drain, int.MaxValue);
        }
    }

    private static void Drain()
    {
        var frame = Host.Current.Time.FrameCount;
        List<Pending> due;
        lock (Gate)
        {
            // Only what was sent before this frame began is due; anything sent during it waits for the next one. The
            // common frame has nothing due and allocates nothing.
            var count = 0;
            foreach (var p in Queue)
                if (p.SentFrame < frame) count++;
            if (count == 0) return;
            due = new List<Pending>(count);
            var kept = 0;
            for (var i = 0; i < Queue.Count; i++)
            {
                if (Queue[i].SentFrame < frame) due.Add(Queue[i]);
                else Queue[kept++] = Queue[i];
            }
            Queue.RemoveRange(kept, Queue.Count - kept);
        }
        foreach (var p in due)
        {
            try
            {
                p.Deliver();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Native answer");
            }
        }
    }

    private static void Deliver(string entityName, string method, string message)
    {
        var entity = Entity.Find(entityName);
        if (entity is null)
        {
            Log.Warning($"Native message {method} dropped: no active entity named {entityName}.");
            return;
        }
        if (!entity.SendMessage(method, message))
            Log.Warning($"Native message {method} to {entityName} has no receiver.");
    }

    private readonly record struct Pending(int SentFrame, Action Deliver);
}
