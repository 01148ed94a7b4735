namespace Engine.Routines;

/// <summary>
/// A piece of work that finishes over several frames (a scene load, a web request). Routines can yield it.
/// Subclasses call <see cref="Complete"/> once, on the main thread.
/// </summary>
public class AsyncOperation : IWait
{
    private Action<AsyncOperation>? completed;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1.</summary>
    public virtual float Progress { get; protected set; }

    public bool KeepWaiting => !IsDone;

    /// <summary>Runs when the operation finishes; added after that, it runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    protected void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }
}
