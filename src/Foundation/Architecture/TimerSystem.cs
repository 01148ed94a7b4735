using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Foundation.Architecture;

/// <summary>Timed tasks of the architecture: delayed, repeated and one-per-frame actions on the timer's own clock.</summary>
public interface ITimerSystem : ISystem
{
    /// <summary>Seconds of frame time summed since the system started.</summary>
    double CurrentSeconds { get; }

    bool IsBusy { get; }

    DelayTask AddDelayTask(float seconds, Action action, bool busyRun = false);

    RepeatTask AddRepeatTask(float period, Action action, bool busyRun = false, long maxTimes = 0);

    void AddOnDestroyTask(Action action);

    void AddOnApplicationPauseTask(Action<bool> action);

    Routine? StartRoutine(IEnumerator routine);

    void StopRoutine(Routine? routine);

    void StopAllRoutines();

    void AddFrameTask(Action action, bool busyRun = false);

    void AddFrameTask(IEnumerable<Action> actions, bool busyRun = false);

    IEnumerator ExecuteBySlice(IEnumerable<Action> actions, float sliceTime, Action? onSkipFrame = null);

    IEnumerator ExecuteBySlice<TItem>(IEnumerable<TItem> items, Action<TItem> action, float sliceTime, Action? onSkipFrame = null);
}

/// <summary>
/// Runs timed tasks from a persistent driving entity. A delay counts from the first timer step after the task was
/// added. Once more than <see cref="BusyBudget"/> seconds of the frame have passed, due tasks that may not run while
/// busy wait for a later frame. Every clock here is a double: a float sum stalls after days of running.
/// </summary>
public sealed partial class TimerSystem : AbstractSystem, ITimerSystem
{
    /// <summary>Seconds since the frame's start after which the frame counts as busy.</summary>
    public const double BusyBudget = 0.032;

    private readonly LinkedList<DelayTask> mDelayTasks = new();
    private readonly LinkedList<RepeatTask> mRepeatTasks = new();
    private readonly Queue<FrameTask> mFrameTasks = new();
    private TimerSystemScript? timerSystemScript;

    public double CurrentSeconds { get; private set; }

    public bool IsBusy => timerSystemScript != null && timerSystemScript.IsBusy;

    /// <summary>Tasks still listed (due, waiting or cancelled but not yet reached).</summary>
    public int PendingCount => mDelayTasks.Count + mRepeatTasks.Count + mFrameTasks.Count;

    protected override void OnInit()
    {
        timerSystemScript = new Entity("TimerSystemScript").AddComponent<TimerSystemScript>();
        timerSystemScript.onUpdate += Step;
        CurrentSeconds = 0;
    }

    public DelayTask AddDelayTask(float seconds, Action action, bool busyRun = false)
    {
        var task = new DelayTask(seconds, action, busyRun);
        mDelayTasks.AddLast(task);
        return task;
    }

    public RepeatTask AddRepeatTask(float period, Action action, bool busyRun = false, long maxTimes = 0)
    {
        var task = new RepeatTask(period, action, busyRun, maxTimes) { startSeconds = CurrentSeconds };
        mRepeatTasks.AddLast(task);
        return task;
    }

    public void AddFrameTask(Action action, bool busyRun = false) => mFrameTasks.Enqueue(new FrameTask(action, busyRun));

    public void AddFrameTask(IEnumerable<Action> actions, bool busyRun = false)
    {
        foreach (var action in actions) AddFrameTask(action, busyRun);
    }

    public void AddOnDestroyTask(Action action)
    {
        if (action is not null && timerSystemScript != null) timerSystemScript.onDestroy += action;
    }

    public void AddOnApplicationPauseTask(Action<bool> action)
    {
        if (action is not null && timerSystemScript != null) timerSystemScript.onApplicationPause += action;
    }

    public Routine? StartRoutine(IEnumerator routine) =>
        timerSystemScript == null ? null : timerSystemScript.StartRoutine(routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (timerSystemScript != null) timerSystemScript.StopAllRoutines();
    }

    public IEnumerator ExecuteBySlice(IEnumerable<Action> actions, float sliceTime, Action? onSkipFrame = null) =>
        ExecuteBySlice(actions, static a => a(), sliceTime, onSkipFrame);

    public IEnumerator ExecuteBySlice<TItem>(IEnumerable<TItem> items, Action<TItem> action, float sliceTime, Action? onSkipFrame = null)
    {
        foreach (var item in items)
        {
            if (SinceFrameStamp() >= sliceTime)
            {
                yield return null;
                onSkipFrame?.Invoke();
            }
            action(item);
        }
    }

    private double SinceFrameStamp() =>
        timerSystemScript == null ? 0 : Host.Current.Time.RealtimeSinceStartup - timerSystemScript.lastTime;

    private void Step()
    {
        CurrentSeconds += Host.Current.Time.DeltaTime;
        if (mFrameTasks.Count > 0)
        {
            var ok = Run(mFrameTasks.Peek(), dropOnFailure: true, out var done);
            if (!ok || done) mFrameTasks.Dequeue();
            if (!ok) return;
        }

        for (var node = mDelayTasks.First; node is not null;)
        {
            var next = node.Next;
            var task = node.Value;
            if (task.state != TaskState.Started)
            {
                task.state = TaskState.Started;
                task.startSeconds = CurrentSeconds;
                task.finishSeconds = CurrentSeconds + task.seconds;
            }
            else if (task.finishSeconds <= CurrentSeconds)
            {
                var ok = Run(task, dropOnFailure: true, out var done);
                if (!ok || done) mDelayTasks.Remove(node);
                if (!ok) return;
            }
            node = next;
        }

        for (var node = mRepeatTasks.First; node is not null;)
        {
            var next = node.Next;
            var task = node.Value;
            if (CurrentSeconds >= task.startSeconds + (double)task.peroidSeconds * (task.executedTimes + 1))
            {
                // A failed run still counts, so the task comes due again one period later rather than every frame.
                var ok = Run(task, dropOnFailure: false, out var done);
                if (done && (task.isCanceled || (task.maxExecuteTimes >= 1 && task.executedTimes >= task.maxExecuteTimes)))
                    mRepeatTasks.Remove(node);
                if (!ok) return;
            }
            node = next;
        }
    }

    /// <summary>
    /// Runs one task with a fresh busy test. False when its action threw: the failure is logged and the rest of this
    /// frame's step waits for the next frame. A one-off task that failed is dropped (kept, a delay task would be armed
    /// and fail again for ever, and a frame task would hold the queue); a repeat task keeps its period.
    /// </summary>
    private bool Run(BaseTask task, bool dropOnFailure, out bool done)
    {
        try
        {
            done = task.Execute(IsBusy);
            return true;
        }
        catch (Exception ex)
        {
            done = true;
            Log.Exception(ex, dropOnFailure ? "TimerSystem task failed and was dropped" : "TimerSystem repeat task failed");
            return false;
        }
    }
}
