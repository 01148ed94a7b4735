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

    /// <summary>
    /// A file larger than this is moved aside, at start-up and as soon as it grows past it during a run, so the log
    /// cannot fill the disk, neither over many runs nor with an error repeated through one long run.
    /// </summary>
    public const long RotateAtBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Starts writing the developer log into <paramref name="folder"/> (the persistent data folder by default) and
    /// returns a handle that stops it. Info lines are written too while the engine log is on. A log that cannot be
    /// opened, or that stops being writable later (a full disk), is reported to <see cref="StorageNotice"/> and the
    /// game goes on without it; it never throws.
    /// </summary>
    public static IDisposable Install(string? folder = null)
    {
        folder ??= Application.Environment.PersistentDataPath;
        var path = Path.Combine(folder, FileName);
        var previous = Path.Combine(folder, PreviousFileName);
        var sink = new Sink(path, previous);
        try
        {
            Directory.CreateDirectory(folder);
            Rotate(path, previous);
            sink.Open();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            StorageNotice.Report(new StorageProblem(StorageProblemKind.DeveloperLog, path, StorageNotice.ReasonOf(ex, path, wantsFile: true)));
            return new Installed(null);
        }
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

    /// <summary>Appends lines; a write that fails is reported once, and the log picks up again once writes succeed.</summary>
    private sealed class Sink(string path, string previous) : ILogSink
    {
        // The time stamp, the level and the line break that the file sink adds to each message, at most.
        private const int LineOverhead = 48;

        private readonly FileLogSink file = new(path);
        private readonly object gate = new();
        private long written;
        private int failing;

        /// <summary>Opens the file for appending once, so a log that cannot be written is known before the first line.</summary>
        public void Open()
        {
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            lock (gate) written = stream.Length;
        }

        public void Write(LogLevel level, string message)
        {
            try
            {
                lock (gate)
                {
                    file.Write(level, message);
                    written += System.Text.Encoding.UTF8.GetByteCount(message) + LineOverhead;
                    if (written > RotateAtBytes)
                    {
                        // The count is an estimate: the file's own length decides, and is counted on from.
                        Rotate(path, previous);
                        var info = new FileInfo(path);
                        written = info.Exists ? info.Length : 0;
                    }
                }
                Interlocked.Exchange(ref failing, 0);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Reporting logs an error, which comes back here and fails again: only the first failure speaks.
                if (Interlocked.Exchange(ref failing, 1) == 0)
                    StorageNotice.Report(new StorageProblem(StorageProblemKind.DeveloperLog, path, StorageNotice.ReasonOf(ex, path, wantsFile: true)));
            }
        }
    }

    private sealed class Installed(ILogSink? sink) : IDisposable
    {
        private ILogSink? sink = sink;

        public void Dispose()
        {
            if (sink is not null) Log.RemoveSink(sink);
            sink = null;
        }
    }
}
