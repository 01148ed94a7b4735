using Engine.Core;

namespace Platform.Tracking;

/// <summary>A stopwatch on the host's real clock, which tests move by hand; it keeps its time across stops.</summary>
internal sealed class RealtimeStopwatch
{
    private double startedAt;
    private double accumulated;

    public bool IsRunning { get; private set; }

    public TimeSpan Elapsed => TimeSpan.FromSeconds(accumulated + (IsRunning ? Now - startedAt : 0));

    public void Start()
    {
        if (IsRunning) return;
        startedAt = Now;
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        accumulated += Now - startedAt;
        IsRunning = false;
    }

    public void Reset()
    {
        IsRunning = false;
        accumulated = 0;
    }

    private static double Now => Host.HasCurrent ? Host.Current.Time.RealtimeSinceStartup : 0;
}
