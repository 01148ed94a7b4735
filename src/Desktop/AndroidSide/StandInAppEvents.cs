using System.Globalization;
using Engine.Core;
using Platform.Social;

namespace Desktop.AndroidSide;

/// <summary>One app event the stand-in received: an activation (no name) or a named event with its parameters.</summary>
public readonly record struct AppEventRecord(string? Name, float? ValueToSum, IReadOnlyDictionary<string, object> Parameters);

/// <summary>
/// What stands in for the social network's app-events package on the desktop: it starts a frame after it is asked to,
/// and keeps every activation and event in memory and in the log; nothing leaves the machine.
/// </summary>
public sealed class StandInAppEvents : IAppEventsSdk
{
    /// <summary>The most events kept for inspection; older ones are forgotten.</summary>
    public const int MaxRecordedEvents = 10_000;

    private readonly List<AppEventRecord> events = [];
    private bool starting;

    public bool IsInitialized { get; private set; }

    /// <summary>Activations and events received so far, oldest first.</summary>
    public IReadOnlyList<AppEventRecord> Events => events;

    public void Init(Action onInitComplete)
    {
        if (starting || IsInitialized) return;
        starting = true;
        Host.Current.Post(() =>
        {
            IsInitialized = true;
            Log.Info("App-events stand-in: started.");
            onInitComplete();
        });
    }

    public void ActivateApp()
    {
        Record(new AppEventRecord(null, null, new Dictionary<string, object>()));
        Log.Info("App-events stand-in: the application is active.");
    }

    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object> parameters)
    {
        Record(new AppEventRecord(logEvent, valueToSum, new Dictionary<string, object>(parameters)));
        var text = string.Join(", ", parameters.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key}={p.Value}")));
        Log.Info($"App-events stand-in: {logEvent} {{{text}}}");
    }

    private void Record(AppEventRecord record)
    {
        if (events.Count >= MaxRecordedEvents) events.RemoveAt(0);
        events.Add(record);
    }
}
