using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.App;

/// <summary>
/// The facts <see cref="Application"/> answers with: folders, version, language, platform and network reachability.
/// The desktop uses <see cref="CreateDefault"/>; tests make one with <see cref="ForFolder"/> so nothing they do
/// reaches the player's real data folder.
/// </summary>
public sealed class ApplicationEnvironment
{
    /// <summary>The product's folder name under the user's data and temporary folders.</summary>
    public const string ProductName = "Quorravendel";

    /// <summary>The writable folder for saves, preferences and logs.</summary>
    public required string PersistentDataPath { get; set; }

    /// <summary>The read-only folder of files shipped with the game.</summary>
    public required string StreamingAssetsPath { get; set; }

    /// <summary>A folder for files that may vanish between runs (captures, scratch files).</summary>
    public required string TemporaryCachePath { get; set; }

    /// <summary>The application's version text, such as "1.0.3".</summary>
    public string Version { get; set; } = "1.0";

    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    public RuntimePlatform Platform { get; set; } = CurrentPlatform();

    /// <summary>Tests switch this to <see cref="NetworkReachability.NotReachable"/> to take the game offline.</summary>
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>
    /// The real facts of this process: persistent data in <c>${XDG_DATA_HOME:-~/.local/share}/Quorravendel</c>,
    /// shipped files in <c>content/StreamingAssets</c> beside the executable, temporary files under the system
    /// temporary folder, the entry assembly's version and the language of the process culture.
    /// </summary>
    public static ApplicationEnvironment CreateDefault() => new()
    {
        PersistentDataPath = Path.Combine(DataHome(), ProductName),
        StreamingAssetsPath = ShippedFilesFolder(),
        TemporaryCachePath = Path.Combine(Path.GetTempPath(), ProductName),
        Version = VersionOf(Assembly.GetEntryAssembly()),
        SystemLanguage = CultureLanguage.Of(CultureInfo.CurrentUICulture),
    };

    /// <summary>
    /// An environment whose writable folders live under <paramref name="root"/> (for tests and tools); shipped files
    /// stay the ones beside the executable, since nothing writes there.
    /// </summary>
    public static ApplicationEnvironment ForFolder(string root) => new()
    {
        PersistentDataPath = Path.Combine(root, "persistent"),
        StreamingAssetsPath = ShippedFilesFolder(),
        TemporaryCachePath = Path.Combine(root, "temp"),
    };

    /// <summary>
    /// The informational version of an assembly without its build metadata ("1.2.0+abc123" gives "1.2.0"), so the
    /// version text stays the same across builds of one release; "1.0" when the assembly carries none.
    /// </summary>
    public static string VersionOf(Assembly? assembly)
    {
        var text = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text)) text = assembly?.GetName().Version?.ToString(3);
        if (string.IsNullOrWhiteSpace(text)) return "1.0";
        var plus = text.IndexOf('+');
        return plus > 0 ? text[..plus] : text;
    }

    private static string ShippedFilesFolder() => Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets");

    private static string DataHome()
    {
        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored, as other programs do.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share");
    }

    private static RuntimePlatform CurrentPlatform()
    {
        if (OperatingSystem.IsAndroid()) return RuntimePlatform.Android;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Linux)) return RuntimePlatform.LinuxPlayer;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return RuntimePlatform.WindowsPlayer;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.Unknown;
    }
}
