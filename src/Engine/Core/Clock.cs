using System.Diagnostics;

namespace Engine.Core;

/// <summary>Real (unscaled, wall) time since the host started, in seconds.</summary>
public interface IRealtimeClock
{
    double Now { get; }
}

public sealed class StopwatchClock : IRealtimeClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to; the test host advances it by each frame step.</summary>
public sealed class ManualClock : IRealtimeClock
{
    public double Now { get; private set; }

    public void Advance(double seconds) => Now += seconds;
}

/// <summary>The one time snapshot of a frame, so every component sees the same time.</summary>
public sealed class HostTime
{
    private readonly IRealtimeClock clock;
    private double startReal;

    internal HostTime(IRealtimeClock clock)
    {
        this.clock = clock;
        startReal = clock.Now;
    }

    /// <summary>Scaled frame delta in seconds.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled time since the host started.</summary>
    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Wall time since start-up; moves even while the time scale is 0.</summary>
    public double RealtimeSinceStartup => clock.Now - startReal;

    public int FrameCount { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Longest delta a single frame may report; a debugger pause must not fling the world forward.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal void BeginFrame(double dt)
    {
        if (dt < 0 || double.IsNaN(dt)) dt = 0;
        var clamped = Math.Min(dt, MaximumDeltaTime);
        UnscaledDeltaTime = (float)clamped;
        DeltaTime = (float)(clamped * TimeScale);
        TimeAsDouble += clamped * TimeScale;
        UnscaledTimeAsDouble += clamped;
        FrameCount++;
    }
}
