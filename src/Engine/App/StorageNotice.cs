using Engine.Core;

namespace Engine.App;

/// <summary>What a storage problem keeps from working.</summary>
public enum StorageProblemKind
{
    /// <summary>The data folder itself cannot be used: nothing the game saves reaches the disk.</summary>
    DataFolder,

    /// <summary>Only the developer log cannot be written; saves may still work.</summary>
    DeveloperLog,
}

/// <summary>One thing the disk refused: what, where (a path) and the system's reason.</summary>
public sealed record StorageProblem(StorageProblemKind Kind, string Path, string Reason)
{
    /// <summary>The problem in a line for the log (English).</summary>
    public string Describe() => Kind switch
    {
        StorageProblemKind.DataFolder => $"The data folder {Path} cannot be used ({Reason}); the game goes on without saving.",
        _ => $"The developer log {Path} cannot be written ({Reason}); the game goes on without it.",
    };
}

/// <summary>
/// The storage problems of this run, for the player to see: each is logged once (standard error included) and
/// announced through <see cref="Reported"/>, so the window can show what is wrong and where while the game goes on.
/// </summary>
public static class StorageNotice
{
    /// <summary>The file the write check makes and removes again inside the data folder.</summary>
    public const string ProbeFileName = ".write-check";

    private static readonly object Gate = new();
    private static readonly List<StorageProblem> Known = [];

    static StorageNotice() => Host.RegisterProcessReset(() =>
    {
        lock (Gate) Known.Clear();
        Reported = null;
    });

    /// <summary>Raised once for each new problem, on the thread that found it.</summary>
    public static event Action<StorageProblem>? Reported;

    /// <summary>The problems found so far, oldest first.</summary>
    public static IReadOnlyList<StorageProblem> Problems
    {
        get
        {
            lock (Gate) return [.. Known];
        }
    }

    /// <summary>Records a problem: logged as an error and announced the first time; a repeat of a known one is ignored.</summary>
    public static void Report(StorageProblem problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        lock (Gate)
        {
            if (Known.Contains(problem)) return;
            Known.Add(problem);
        }
        Log.Error(problem.Describe());
        Reported?.Invoke(problem);
    }

    /// <summary>
    /// Checks that the data folder (the persistent data folder unless given) can be made and written: it must be a
    /// folder, and a small file in it must reach the disk (a full disk or a read-only folder fails here). A failure is
    /// reported and returned; null when the folder is fine.
    /// </summary>
    public static StorageProblem? CheckDataFolder(string? folder = null)
    {
        folder ??= Application.Environment.PersistentDataPath;
        var probe = System.IO.Path.Combine(folder, ProbeFileName);
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.WriteByte(1);
                stream.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var problem = new StorageProblem(StorageProblemKind.DataFolder, folder, ReasonOf(ex, folder));
            Report(problem);
            return problem;
        }
    }

    /// <summary>
    /// The system's reason for a failure at <paramref name="path"/>, said plainly where the system's own text hides it:
    /// a file standing where a folder must be, or a folder where a file must be.
    /// </summary>
    public static string ReasonOf(Exception ex, string path, bool wantsFile = false)
    {
        ArgumentNullException.ThrowIfNull(ex);
        if (wantsFile && Directory.Exists(path)) return "it is a folder, not a file";
        if (ex is IOException && FileInTheWay(wantsFile ? System.IO.Path.GetDirectoryName(path)! : path) is { } file)
            return $"{file} is a file, not a folder";
        return ex.Message.TrimEnd('.');
    }

    private static string? FileInTheWay(string path)
    {
        for (var at = System.IO.Path.GetFullPath(path); !string.IsNullOrEmpty(at); at = System.IO.Path.GetDirectoryName(at))
        {
            if (File.Exists(at)) return at;
            if (Directory.Exists(at)) return null;
        }
        return null;
    }
}
