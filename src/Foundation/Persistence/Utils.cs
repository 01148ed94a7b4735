/*
 * Tags each message and sends it to the engine log at the matching level; the overloads that take
 * an entity drop it.
 */
using Engine.Core;

namespace Foundation.Persistence;

/// <summary>The save archive's log: every line starts with "[ARCHIVE] ".</summary>
public static class Utils
{
    public const string TAG = "ARCHIVE";

    /// <summary>
    /// The full name is needed, since a bare Log here means this class's own methods.
    /// </summary>
    public static void Log(object? message) => Engine.Core.Log.Info(Line(message));

    public static void Log(object? message, Entity? context) => Log(message);

    public static void LogWarning(object? message) => Engine.Core.Log.Warning(Line(message));

    public static void LogWarning(object? message, Entity? context) => LogWarning(message);

    public static void LogError(object? message) => Engine.Core.Log.Error(Line(message));

    public static void LogError(object? message, Entity? context) => LogError(message);

    /// <summary>
    /// A null message adds nothing, so the line is just "[ARCHIVE] ".
    /// </summary>
    private static string Line(object? message) => "[" + TAG + "] " + message;
}
