using System.Globalization;

namespace Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>A destination for log lines (console, developer file, a test's capture).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The host's log. <see cref="Enabled"/> is the global switch the game turns off in a running build;
/// sinks marked as always-on (the developer log file) still get warnings, errors and milestones while it is off.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<(ILogSink Sink, bool AlwaysOn)> Sinks = [];

    public static bool Enabled { get; set; } = true;

    /// <summary>Raised for every line, whatever the switch says; tests listen here.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    public static void AddSink(ILogSink sink, bool alwaysOnForWarnings = false)
    {
        lock (Gate) Sinks.Add((sink, alwaysOnForWarnings));
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) Sinks.RemoveAll(s => ReferenceEquals(s.Sink, sink));
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// A milestone of the run (its start, each step of its shut-down): an info line that the always-on sinks keep even
    /// with the log switched off, so the developer log tells how every run began and ended.
    /// </summary>
    public static void Milestone(string message) => Write(LogLevel.Info, message, milestone: true);

    public static void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, context is null ? ex.ToString() : context + ": " + ex);

    /// <summary>Runs an action; an exception is logged under <paramref name="what"/> and goes no further.</summary>
    public static void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Exception(ex, what);
        }
    }

    public static void Write(LogLevel level, string message) => Write(level, message, milestone: false);

    private static void Write(LogLevel level, string message, bool milestone)
    {
        (ILogSink Sink, bool AlwaysOn)[] sinks;
        lock (Gate) sinks = [.. Sinks];
        foreach (var (sink, alwaysOn) in sinks)
        {
            if (!Enabled && !(alwaysOn && (milestone || level != LogLevel.Info))) continue;
            try
            {
                sink.Write(level, message);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A full disk, a vanished log folder or a folder where the file should be must never take the game
                // down with it; a sink that can tell the player does so itself.
            }
        }
        MessageLogged?.Invoke(level, message);
    }

    /// <summary>Only for tests: forget every sink and listener and turn the switch back on.</summary>
    public static void ResetForTests()
    {
        lock (Gate) Sinks.Clear();
        MessageLogged = null;
        Enabled = true;
    }
}

/// <summary>Writes to standard error; used by the desktop build and by tools.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
}

/// <summary>Appends lines to a file, keeping warnings and errors for developers even with the log switched off.</summary>
public sealed class FileLogSink : ILogSink
{
    private readonly string path;
    private readonly object gate = new();

    /// <summary>A sink appending to <paramref name="path"/>; its folder must exist by the first line.</summary>
    public FileLogSink(string path) => this.path = path;

    public void Write(LogLevel level, string message)
    {
        // The invariant calendar and separators: the machine's could give another year or a dot between the hours.
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff}Z [{level}] {message}{Environment.NewLine}");
        lock (gate) File.AppendAllText(path, line);
    }
}
