using Engine.Core;

namespace Platform.Records;

/// <summary>
/// A stopwatch of laps and a running total. It reads the host's real clock, which only moves forward, so a change of
/// the device's date cannot add or take away play time.
/// </summary>
public sealed class TimeRecord
{
    /// <summary>The start of the running lap, in real seconds since start-up.</summary>
    private double time;
    /// <summary>The seconds gathered by <see cref="RecordTime"/>.</summary>
    private double totalSeconds;

    public TimeRecord() => time = Now;

    public void StartRecord() => time = Now;

    /// <summary>Seconds since the lap started.</summary>
    public double GetTime() => Now - time;

    /// <summary>Adds the lap to the total and starts a new one.</summary>
    public void RecordTime()
    {
        var now = Now;
        totalSeconds += now - time;
        time = now;
    }

    public void ResetRecordTime() => totalSeconds = 0;

    public double GetRecordTime() => totalSeconds;

    private static double Now => Host.HasCurrent ? Host.Current.Time.RealtimeSinceStartup : 0;
}
