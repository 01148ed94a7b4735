using Engine.Core;

namespace Engine.App;

/// <summary>
/// The developer log file in the persistent data folder. It keeps warnings and errors even after the game switches
/// the engine log off (<see cref="Log.Enabled"/>), so a player's report can still show what went wrong.
/// </summary>
public static class DeveloperLog
{
    /// <summary>The file's name inside the persistent data folder.</summary>
    public const string FileName = "developer.log";

    /// <summary>The previous run's file, kept once when the current one grew past <see cref="RotateAtBytes"/>.</summary>
    public const string PreviousFileName = "developer.previous.log";

    /// <summary>A file larger than this at start-up is moved aside, so the log cannot fill the disk over many runs.</summary>
    public const long RotateAtBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Starts writing the developer log into <paramref name="folder"/> (the persistent data folder by default) and
    /// returns a handle that stops it. Info lines are written too while the engine log is on.
    /// </summary>
    public static IDisposable Install(string? folder = null)
    {
        folder ??= Application.PersistentDataPath;
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        Rotate(path, Path.Combine(folder, PreviousFileName));
        var sink = new FileLogSink(path);
        Log.AddSink(sink, alwaysOnForWarnings: true);
        return new Installed(sink);
    }

    private static void Rotate(string path, string previous)
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length > RotateAtBytes) File.Move(path, previous, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keeping on appending to a big file beats running without a log.
        }
    }

    private sealed class Installed(ILogSink sink) : IDisposable
    {
        private ILogSink? sink = sink;

        public void Dispose()
        {
            if (sink is not null) Log.RemoveSink(sink);
            sink = null;
        }
    }
}
