using System.Text;
using Engine.Core;
using Sound.Settings;

namespace Sound;

/// <summary>
/// The sound middleware's log: every line starts with "AudioLog : " and nothing is written while the global sound
/// setting's <see cref="SoundGlobalSetting.audioLog"/> is off (or the setting is missing, which reports itself).
/// </summary>
public static class SoundLog
{
    private const string Prefix = "AudioLog : ";
    private const string InfoColor = "#EE8404";

    private static bool On => SoundGlobalSetting.Instance?.audioLog == true;

    public static void Log(string context)
    {
        if (On) Engine.Core.Log.Info(LogFormat(Prefix + context, InfoColor));
    }

    /// <summary>An information line that names the object it concerns.</summary>
    public static void Log(string context, object? about)
    {
        if (On) Engine.Core.Log.Info(LogFormat(Prefix + context, InfoColor) + About(about));
    }

    public static void LogWarning(string context)
    {
        if (On) Engine.Core.Log.Warning(Prefix + context);
    }

    public static void LogWarning(string context, object? about)
    {
        if (On) Engine.Core.Log.Warning(Prefix + context + About(about));
    }

    public static void LogError(string context)
    {
        if (On) Engine.Core.Log.Error(Prefix + context);
    }

    public static void LogError(string context, object? about)
    {
        if (On) Engine.Core.Log.Error(Prefix + context + About(about));
    }

    /// <summary>Colours the text for the console, line by line.</summary>
    public static string LogFormat(string context, string? color)
    {
        if (string.IsNullOrEmpty(color)) return context;
        if (!context.Contains('\n', StringComparison.Ordinal)) return "<color=" + color + ">" + context + "</color>";
        var sb = new StringBuilder();
        foreach (var piece in context.Split('\n')) sb.Append("<color=").Append(color).Append('>').Append(piece).Append("</color>\n");
        return sb.ToString();
    }

    private static string About(object? about) => about is null ? string.Empty : " (" + about + ")";
}
