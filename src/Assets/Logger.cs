using System.Globalization;
using Engine.Core;

namespace Assets;

/// <summary>Error codes of the bundle library; any code but <see cref="None"/> and <see cref="NotDefined"/> fails a launch.</summary>
public enum ErrorCode
{
    None = 0,
    HttpOrNetworkError = 1,
    NotFound = 2,
    ManifestNull = 3,
    ExceptionError = 4,
    NotDefined = 5,
    NotInitialized = 6,
}

/// <summary>One logged error of the library.</summary>
public readonly record struct ErrorInfo(ErrorCode code, string msg);

/// <summary>
/// The bundle library's log. <see cref="ErrorCode"/> keeps the last significant code for the rest of the process (a
/// launch that ends while one stands ends failed); <see cref="ErrorInfos"/> collects errors while the engine log is on.
/// </summary>
public static class Logger
{
    private static readonly List<ErrorInfo> Infos = [];

    static Logger() => Host.RegisterProcessReset(() =>
    {
        ErrorCode = ErrorCode.None;
        lock (Infos) Infos.Clear();
    });

    public static ErrorCode ErrorCode { get; private set; }

    public static IReadOnlyList<ErrorInfo> ErrorInfos
    {
        get
        {
            lock (Infos) return [.. Infos];
        }
    }

    /// <summary>Logs an error; a significant code is kept in <see cref="ErrorCode"/>.</summary>
    public static void LogError(ErrorCode code, string message)
    {
        if (code is not (ErrorCode.None or ErrorCode.NotDefined)) ErrorCode = code;
        Engine.Core.Log.Error(message);
        if (Engine.Core.Log.Enabled)
            lock (Infos) Infos.Add(new ErrorInfo(code, message));
    }

    /// <summary>Logs a formatted error without changing <see cref="ErrorCode"/>.</summary>
    public static void LogError(string format, params object?[] args) => LogError(ErrorCode.NotDefined, Format(format, args));

    public static void Log(string format, params object?[] args) => Engine.Core.Log.Info(Format(format, args));

    public static void LogWarning(string format, params object?[] args) => Engine.Core.Log.Warning(Format(format, args));

    private static string Format(string format, object?[] args) =>
        args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
}
