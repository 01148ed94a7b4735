namespace Foundation.Architecture;

public enum TaskState
{
    NotStart = 0,
    Started = 1,
    Finished = 2,
}

/// <summary>
/// A timed action; the task is its own cancellation handle. Rules for subclasses:
/// - <see cref="Execute"/> answers true once the task is done and may leave its list; a cancelled task is done without running.
/// </summary>
public abstract class BaseTask : IUnRegister
{
    private protected BaseTask(Action? action, bool busyRun)
    {
        taskAction = action;
        this.busyRun = busyRun;
    }

    internal Action? taskAction;
    internal double startSeconds;
    internal bool busyRun;
    internal bool isCanceled;

    public bool IsCanceled => isCanceled;

    /// <summary>Cancels the task: it never runs again.</summary>
    public virtual void UnRegister() => isCanceled = true;

    /// <summary>Runs the task unless it is cancelled, or must wait because the frame is busy; true when done.</summary>
    public virtual bool Execute(bool isBusy) => false;

    /// <summary>Shared gate of every kind: false means "wait for a later frame".</summary>
    protected bool TryRun(bool isBusy, out bool ran)
    {
        ran = false;
        if (isCanceled) return true;
        if (isBusy && !busyRun) return false;
        ran = true;
        return true;
    }
}

/// <summary>Runs once, <see cref="seconds"/> after the timer step that armed it.</summary>
public sealed class DelayTask : BaseTask
{
    internal DelayTask(float seconds, Action? action, bool busyRun)
        : base(action, busyRun) => this.seconds = seconds;

    internal readonly float seconds;
    internal double finishSeconds;
    internal TaskState state = TaskState.NotStart;

    public TaskState State => state;

    public override bool Execute(bool isBusy)
    {
        if (!TryRun(isBusy, out var ran)) return false;
        if (!ran) return true;
        state = TaskState.Finished;
        taskAction?.Invoke();
        taskAction = null;
        return true;
    }
}

/// <summary>Runs every <see cref="peroidSeconds"/>, for ever or up to <see cref="maxExecuteTimes"/> times.</summary>
public sealed class RepeatTask : BaseTask
{
    internal RepeatTask(float period, Action? action, bool busyRun, long maxTimes)
        : base(action, busyRun)
    {
        peroidSeconds = period;
        maxExecuteTimes = maxTimes;
    }

    internal readonly float peroidSeconds;
    internal long executedTimes;
    internal readonly long maxExecuteTimes;

    public long ExecutedTimes => executedTimes;

    public override bool Execute(bool isBusy)
    {
        if (!TryRun(isBusy, out var ran)) return false;
        if (!ran) return true;
        executedTimes++;
        taskAction?.Invoke();
        return true;
    }
}

/// <summary>Runs once, when it reaches the head of the frame queue (one frame task per frame).</summary>
public sealed class FrameTask : BaseTask
{
    internal FrameTask(Action? action, bool busyRun)
        : base(action, busyRun)
    {
    }

    public override bool Execute(bool isBusy)
    {
        if (!TryRun(isBusy, out var ran)) return false;
        if (ran) taskAction?.Invoke();
        return true;
    }
}
