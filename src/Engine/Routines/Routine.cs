using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>A running iterator routine owned by a behaviour; yield it from another routine to wait for it to end.</summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> stack = new();
    private IWait? waiting;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    internal int StartedFrame { get; init; }

    public bool IsRunning { get; private set; } = true;

    public bool KeepWaiting => IsRunning;

    public void Stop() => IsRunning = false;

    /// <summary>
    /// Disposes every level a routine that ended early still holds, innermost first, so their finally blocks run: the
    /// requests, files and other resources a routine keeps in <c>using</c> are released when it is stopped, its owner
    /// goes or one of its levels throws, as when it ends by itself. Never called while the routine is being stepped.
    /// </summary>
    internal void Release()
    {
        while (stack.Count > 0)
        {
            var level = stack.Pop();
            if (level is IDisposable disposable) Log.Guard(disposable.Dispose, $"Routine on {Owner.Name}");
        }
        waiting = null;
    }

    /// <summary>Advances the routine while nothing holds it; returns false once it has ended.</summary>
    internal bool Step()
    {
        while (IsRunning)
        {
            if (!Owner || !Owner.Entity.ActiveInHierarchy)
            {
                IsRunning = false;
                break;
            }
            if (waiting is not null)
            {
                if (waiting.KeepWaiting) return true;
                waiting = null;
            }
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Routine on {Owner.Name}");
                IsRunning = false;
                break;
            }
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) IsRunning = false;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    waiting = WaitForNextFrame.Instance;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case TimedWait timed:
                    timed.Arm();
                    waiting = timed;
                    return true;
                case IWait w:
                    waiting = w;
                    if (w.KeepWaiting) return true;
                    // A finished wait (a done operation) still costs a frame, so a routine never spins in place.
                    return true;
                default:
                    waiting = WaitForNextFrame.Instance;
                    return true;
            }
        }
        return false;
    }
}

/// <summary>Runs every routine once per frame, in start order.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> running = [];

    public int Count => running.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body) { StartedFrame = Host.Current.Time.FrameCount };
        if (!owner || !owner.Entity.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {owner.Name} is inactive or destroyed.");
            r.Stop();
            return r;
        }
        if (r.Step()) running.Add(r);
        else r.Release();
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in running)
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    internal void Tick()
    {
        // A routine started earlier in this frame already ran its first step and waits for the next frame too.
        var n = running.Count;
        var frame = Host.Current.Time.FrameCount;
        for (var i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.StartedFrame != frame) r.Step();
        }
        running.RemoveAll(static r =>
        {
            if (r.IsRunning) return false;
            r.Release();
            return true;
        });
    }
}
