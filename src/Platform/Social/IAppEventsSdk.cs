namespace Platform.Social;

/// <summary>
/// The social network's app-events package as the game uses it. It is a platform package, not part of the game: the
/// host installs one as a service (on the desktop, a stand-in that keeps the events on this machine), and without one
/// the game sends no app events.
/// Rules for implementations: call back on the main thread, never inside <see cref="Init"/> itself.
/// </summary>
public interface IAppEventsSdk
{
    /// <summary>Whether the package has finished starting successfully.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the package; <paramref name="onInitComplete"/> runs once it has finished, successfully or not (see <see cref="IsInitialized"/>).</summary>
    void Init(Action onInitComplete);

    /// <summary>Marks the application as active with the social network.</summary>
    void ActivateApp();

    /// <summary>Logs one named app event with an optional value to sum and its parameters.</summary>
    void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object> parameters);
}
