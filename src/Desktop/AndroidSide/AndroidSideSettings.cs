using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Core;

namespace Desktop.AndroidSide;

/// <summary>What the stand-in's rewarded video does when the game asks for one.</summary>
public enum VideoOutcome
{
    /// <summary>The video plays for <see cref="AndroidSideSettings.VideoSeconds"/> and rewards, unless the player closes it early.</summary>
    Reward,
    /// <summary>The video starts and closes at once without a reward.</summary>
    Cancel,
    /// <summary>The request is recorded and never answered.</summary>
    NeverAnswer,
    /// <summary>No video could be loaded ("no fill").</summary>
    LoadFail,
}

/// <summary>How the stand-in answers the device-id queries 105 and 112.</summary>
public enum DeviceIdAnswer
{
    /// <summary>A stable random id on 105.</summary>
    Stable,
    /// <summary>Nothing on 105, the id on 112.</summary>
    OnlyVendorId,
    /// <summary>Nothing on either.</summary>
    None,
}

/// <summary>
/// The stand-in's settings: "settings.json" in its folder under the data folder (see docs/DEVELOPMENT.md); defaults
/// when the file is absent, and defaults with an error when it cannot be read.
/// </summary>
public sealed record AndroidSideSettings
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// The distribution channel the game is told. Only "GOOGLE_PLAY" makes the game check the region and lets the
    /// tracking client get ready; the desktop default is neither.
    /// </summary>
    public string Channel { get; init; } = "DESKTOP";

    /// <summary>Whether a rewarded video is "loaded" at all.</summary>
    public bool AdReady { get; init; } = true;

    /// <summary>Real seconds after start before a video is loaded.</summary>
    public double AdReadyDelaySeconds { get; init; }

    /// <summary>How long a rewarded video plays before it rewards.</summary>
    public double VideoSeconds { get; init; } = 5;

    public VideoOutcome VideoOutcome { get; init; } = VideoOutcome.Reward;

    /// <summary>
    /// Raise focus loss and pause before a video starts and the reverse after it closes, as an Android ad activity does.
    /// </summary>
    public bool SimulatePauseDuringVideo { get; init; }

    /// <summary>Real seconds after start before the ad SDK reports itself started (query 7050).</summary>
    public double SdkReadyDelaySeconds { get; init; }

    /// <summary>The device text of query 107; letters, digits, ".", "_" and "-" only.</summary>
    public string DeviceName { get; init; } = "Desktop_" + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    /// <summary>The operating-system text of query 106; letters, digits, ".", "_" and "-" only.</summary>
    public string OsName { get; init; } = DefaultOsName();

    public DeviceIdAnswer DeviceId { get; init; } = DeviceIdAnswer.Stable;

    /// <summary>Whether the back key asks "quit?" in a dialog, or quits at once.</summary>
    public bool AskBeforeQuit { get; init; } = true;

    /// <summary>Remote configuration values the Android side would have fetched, by configuration id.</summary>
    public Dictionary<string, string> RemoteConfig { get; init; } = [];

    /// <summary>The settings in <paramref name="path"/>, or the defaults (with an error when the file is unreadable).</summary>
    public static AndroidSideSettings Load(string path)
    {
        if (!File.Exists(path)) return new AndroidSideSettings();
        try
        {
            return JsonSerializer.Deserialize<AndroidSideSettings>(File.ReadAllText(path), Json) ?? new AndroidSideSettings();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Android stand-in: the settings {path} cannot be read ({ex.Message}); the defaults are used.");
            return new AndroidSideSettings();
        }
    }

    /// <summary>A device text the tracking queries can carry unescaped: anything else becomes "_".</summary>
    public static string SafeDeviceText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "unknown";
        var chars = text.Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' ? c : '_').ToArray();
        return new string(chars);
    }

    private static string DefaultOsName()
    {
        var v = Environment.OSVersion.Version;
        var family = OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Desktop";
        return $"{family}_{v.Major}.{v.Minor}";
    }
}
