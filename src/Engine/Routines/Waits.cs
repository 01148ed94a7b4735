namespace Engine.Routines;

/// <summary>
/// Something a routine can yield to wait on, polled once per frame in the routine stage.
/// Implementations must not block; answer quickly whether to keep waiting.
/// </summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>
/// Waits until a clock passes a mark set when the routine yields it (or at the first poll when used on its own).
/// Subclasses name the clock.
/// </summary>
public abstract class TimedWait(float seconds) : IWait
{
    private double until = double.NaN;

    public float Seconds { get; } = seconds;

    public bool KeepWaiting
    {
        get
        {
            var now = Now;
            if (double.IsNaN(until)) until = now + Seconds;
            return now < until;
        }
    }

    protected abstract double Now { get; }

    internal void Arm() => until = Now + Seconds;
}

/// <summary>Waits a number of scaled seconds (stalls while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : TimedWait(seconds)
{
    protected override double Now => Core.Host.Current.Time.TimeAsDouble;
}

/// <summary>Waits a number of real seconds, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : TimedWait(seconds)
{
    protected override double Now => Core.Host.Current.Time.RealtimeSinceStartup;
}

public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public bool KeepWaiting => condition();
}

/// <summary>Waits until the end of the frame's routine stage of the next frame (same as yielding null).</summary>
public sealed class WaitForNextFrame : IWait
{
    public static readonly WaitForNextFrame Instance = new();

    public bool KeepWaiting => false;
}
