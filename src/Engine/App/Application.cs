using Engine.Core;

namespace Engine.App;

/// <summary>
/// Facts about the running application and requests to it, for game code. Folders, version, language, platform and
/// reachability come from <see cref="Environment"/>; frame rate, play state and quit go to the current host.
/// </summary>
public static class Application
{
    private static readonly object Gate = new();
    private static ApplicationEnvironment? environment;
    private static readonly HashSet<string> Created = [];
    private static readonly HashSet<string> Refused = [];

    static Application() => Host.RegisterProcessReset(() =>
    {
        lock (Gate)
        {
            environment = null;
            Created.Clear();
            Refused.Clear();
        }
    });

    /// <summary>The facts in use; made from <see cref="ApplicationEnvironment.CreateDefault"/> on first use unless set.</summary>
    public static ApplicationEnvironment Environment
    {
        get
        {
            lock (Gate) return environment ??= ApplicationEnvironment.CreateDefault();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (Gate) environment = value;
        }
    }

    /// <summary>The writable data folder (created on first use), without a trailing separator.</summary>
    public static string PersistentDataPath => Ensure(Environment.PersistentDataPath);

    /// <summary>The folder of files shipped with the game, read only.</summary>
    public static string StreamingAssetsPath => Environment.StreamingAssetsPath;

    /// <summary>The temporary cache folder (created on first use).</summary>
    public static string TemporaryCachePath => Ensure(Environment.TemporaryCachePath);

    /// <summary>The application's version text, such as "1.0.3".</summary>
    public static string Version => Environment.Version;

    /// <summary>The device's language, from the process culture on the desktop.</summary>
    public static SystemLanguage SystemLanguage => Environment.SystemLanguage;

    /// <summary>The operating system family.</summary>
    public static RuntimePlatform Platform => Environment.Platform;

    /// <summary>The platform's name as text, such as "LinuxPlayer".</summary>
    public static string PlatformName => Platform.ToString();

    /// <summary>How the network can be reached; <see cref="NetworkReachability.NotReachable"/> makes web requests fail at once.</summary>
    public static NetworkReachability InternetReachability
    {
        get => Environment.InternetReachability;
        set => Environment.InternetReachability = value;
    }

    /// <summary>Whether the game runs (false in tools that only load data, or before the host exists).</summary>
    public static bool IsPlaying => Host.HasCurrent && Host.Current.IsPlaying;

    /// <summary>Whether <see cref="Quit"/> was called; the back end ends its loop when it sees it.</summary>
    public static bool IsQuitRequested => Host.HasCurrent && Host.Current.QuitRequested;

    /// <summary>The frame rate the back end paces itself to.</summary>
    public static int TargetFrameRate
    {
        get => Host.Current.Time.TargetFrameRate;
        set => Host.Current.Time.TargetFrameRate = value;
    }

    /// <summary>Asks the application to quit after the current frame; the back end runs focus loss, pause and quit.</summary>
    public static void Quit() => Host.Current.RequestQuit();

    private static string Ensure(string folder)
    {
        lock (Gate)
            if (Created.Contains(folder)) return folder;
        try
        {
            Directory.CreateDirectory(folder);
            lock (Gate) Created.Add(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Asked for on every save, so said once: a folder that cannot be made stays so for the run, mostly.
            bool first;
            lock (Gate) first = Refused.Add(folder);
            if (first) Log.Error($"Cannot create folder {folder}: {ex.Message}");
        }
        return folder;
    }
}
