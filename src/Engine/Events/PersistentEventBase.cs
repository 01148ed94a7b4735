using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Events;

/// <summary>
/// An event with two kinds of listeners: persistent calls, stored with the event in blueprint and scene files, and
/// run-time listeners that code adds, removes and clears. Invoking runs the persistent calls first, then the run-time
/// listeners, each from a snapshot taken when the invocation starts; a failing listener is logged and the others still
/// run. Clearing run-time listeners never touches the persistent calls.
/// </summary>
public abstract class PersistentEventBase
{
    private static readonly ConcurrentDictionary<(Type Target, string Method, PersistentArgumentKind Kind, Type? Value), MethodInfo?> Methods = new();

    /// <summary>The stored calls, in the order they run.</summary>
    public List<PersistentCall> PersistentCalls { get; } = [];

    public int PersistentCallCount => PersistentCalls.Count;

    /// <summary>The value type passed to dynamic calls, or null for an event without a value.</summary>
    protected abstract Type? ValueType { get; }

    public EngineObject? GetPersistentTarget(int index) => PersistentCalls[index].Target;

    public string GetPersistentMethodName(int index) => PersistentCalls[index].MethodName;

    /// <summary>Adds a stored call (as an editor or a blueprint would).</summary>
    public void AddPersistentCall(PersistentCall call) => PersistentCalls.Add(call);

    /// <summary>Removes every run-time listener; the persistent calls stay.</summary>
    public abstract void RemoveAllListeners();

    /// <summary>A new event of the same type holding the persistent calls remapped; run-time listeners are not copied.</summary>
    public PersistentEventBase ClonePersistent(Func<EngineObject?, EngineObject?> remap)
    {
        var copy = (PersistentEventBase)Activator.CreateInstance(GetType(), nonPublic: true)!;
        foreach (var c in PersistentCalls) copy.PersistentCalls.Add(c.Clone(remap));
        return copy;
    }

    /// <summary>Replaces the stored calls with those of another event (an event held in a read-only member).</summary>
    public void ReplacePersistentCalls(PersistentEventBase from)
    {
        PersistentCalls.Clear();
        PersistentCalls.AddRange(from.PersistentCalls);
    }

    /// <summary>Whether the stored call names a method that exists with a fitting parameter (content checks use this).</summary>
    public bool CanResolve(PersistentCall call) =>
        call.Target is not null && Resolve(call.Target.GetType(), call.MethodName, call.ArgumentKind, ValueType) is not null;

    protected void InvokePersistent(object? value)
    {
        if (PersistentCalls.Count == 0) return;
        foreach (var call in PersistentCalls.ToArray())
        {
            if (!EngineObject.IsAlive(call.Target)) continue;
            var target = call.Target!;
            var method = Resolve(target.GetType(), call.MethodName, call.ArgumentKind, ValueType);
            if (method is null)
            {
                Log.Error($"Stored call {call.MethodName} has no fitting public method on {target.GetType().Name} ({target.Name}).");
                continue;
            }
            object?[]? args = call.ArgumentKind switch
            {
                PersistentArgumentKind.None => null,
                PersistentArgumentKind.Dynamic => [value],
                _ => [call.Argument is EngineObject o && !EngineObject.IsAlive(o) ? null : call.Argument],
            };
            try
            {
                method.Invoke(target, args);
            }
            catch (TargetInvocationException ex)
            {
                Log.Exception(ex.InnerException ?? ex, $"Stored call {call.MethodName} on {target.Name}");
            }
            catch (ArgumentException ex)
            {
                Log.Error($"Stored call {call.MethodName} on {target.Name} has an argument of the wrong type: {ex.Message}");
            }
        }
    }

    protected static void InvokeGuarded(Action run, string what)
    {
        try
        {
            run();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, what);
        }
    }

    private static MethodInfo? Resolve(Type target, string name, PersistentArgumentKind kind, Type? valueType) =>
        Methods.GetOrAdd((target, name, kind, valueType), static k => Find(k.Target, k.Method, k.Kind, k.Value));

    private static MethodInfo? Find(Type target, string name, PersistentArgumentKind kind, Type? valueType)
    {
        // Only public instance methods are reachable from data; statics and non-public members never are.
        foreach (var m in target.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            var fits = kind switch
            {
                PersistentArgumentKind.None => ps.Length == 0,
                PersistentArgumentKind.Dynamic => ps.Length == 1 && valueType is not null && ps[0].ParameterType.IsAssignableFrom(valueType),
                PersistentArgumentKind.Int => ps.Length == 1 && ps[0].ParameterType == typeof(int),
                PersistentArgumentKind.Float => ps.Length == 1 && ps[0].ParameterType == typeof(float),
                PersistentArgumentKind.Bool => ps.Length == 1 && ps[0].ParameterType == typeof(bool),
                PersistentArgumentKind.String => ps.Length == 1 && ps[0].ParameterType == typeof(string),
                PersistentArgumentKind.Object => ps.Length == 1 && typeof(EngineObject).IsAssignableFrom(ps[0].ParameterType),
                _ => false,
            };
            if (fits) return m;
        }
        return null;
    }
}
