using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Foundation.Base;

/// <summary>
/// A persistent host for routines of code that is not a component, and named queues of actions served each frame:
/// "immediate" is drained completely (actions it adds run in the same frame), then every queue, in order of
/// creation, gives at most one action. A queue created while the queues are served is served from the next frame.
/// An action that throws ends that frame's service; it was already taken from its queue and is not retried.
/// </summary>
public sealed class RoutineRunner : Behaviour
{
    public const string IMMEDIATE_TASK = "immediate";
    private const int InitialQueueCapacity = 128;

    private readonly List<Queue<Action?>> queueOrder = [];
    private readonly Dictionary<string, Queue<Action?>> mQueuedActions = [];
    private Action? mInvokeAction;

    public void AddActionToQueue(string name, Action? action)
    {
        if (!mQueuedActions.TryGetValue(name, out var queue))
        {
            queue = new Queue<Action?>(InitialQueueCapacity);
            mQueuedActions[name] = queue;
            queueOrder.Add(queue);
        }
        queue.Enqueue(action);
    }

    public void AddActionToImmediate(Action? action) => AddActionToQueue(IMMEDIATE_TASK, action);

    public void ClearQueue(string? name)
    {
        if (!string.IsNullOrEmpty(name) && mQueuedActions.TryGetValue(name, out var queue)) queue.Clear();
    }

    protected override void Update()
    {
        if (mQueuedActions.TryGetValue(IMMEDIATE_TASK, out var immediate))
            while (immediate.TryDequeue(out var action)) action?.Invoke();

        var count = queueOrder.Count;
        for (var i = 0; i < count; i++)
        {
            if (!queueOrder[i].TryDequeue(out mInvokeAction)) continue;
            mInvokeAction?.Invoke();
        }
    }

    /// <summary>Runs the actions in order, one per frame, the first at once.</summary>
    public static IEnumerator ActionOneByOne(IEnumerable<Action?> actions)
    {
        foreach (var action in actions)
        {
            action?.Invoke();
            yield return null;
        }
    }

    /// <summary>Runs the actions in order, waiting <paramref name="delay"/> seconds after each, the last too.</summary>
    public static IEnumerator ActionOneByOneWithDelay(IEnumerable<Action?> actions, float delay)
    {
        foreach (var action in actions)
        {
            action?.Invoke();
            yield return new WaitForSeconds(delay);
        }
    }

    public static IEnumerator ActionAfterDelay(Action? action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action?.Invoke();
    }

    public static IEnumerator ActionAfterDelay<TParam>(Action<TParam>? action, float delay, TParam parameter)
    {
        yield return new WaitForSeconds(delay);
        action?.Invoke(parameter);
    }

    public static IEnumerator DelayBetweenActions(Action? first, float delay, Action? second)
    {
        first?.Invoke();
        yield return new WaitForSeconds(delay);
        second?.Invoke();
    }

    /// <summary>Waits <paramref name="interval"/> seconds, then asks the condition; repeats while it answers true.</summary>
    public static IEnumerator InfiniteDoOneAction(Func<bool> condition, float interval)
    {
        do
        {
            yield return new WaitForSeconds(interval);
        }
        while (condition());
    }

    /// <summary>From the next frame on, asks the condition once per frame while it answers true.</summary>
    public static IEnumerator EveryFrameDoOneAction(Func<bool> condition)
    {
        do
        {
            yield return null;
        }
        while (condition());
    }

    /// <summary>Loads <paramref name="path"/> (an address or a local file), then hands the finished load over, failed or not.</summary>
    public static IEnumerator WWWLoader(string path, Action<Engine.Web.WebRequest>? onSucceed)
    {
        using var request = Engine.Web.WebRequest.Get(path);
        yield return request.SendWebRequest();
        onSucceed?.Invoke(request);
    }
}
