using Engine.Core;

namespace Engine.App;

/// <summary>What a storage problem keeps from working.</summary>
public enum StorageProblemKind
{
    /// <summary>The data folder itself cannot be used: nothing the game saves reaches the disk.</summary>
    DataFolder,

    /// <summary>Only the developer log cannot be written; saves may still work.</summary>
    DeveloperLog,

    /// <summary>A save of the player's progress did not reach the disk; each later save tries again.</summary>
    Saves,

    /// <summary>A save of the preferences did not reach the disk; each later save tries again.</summary>
    Preferences,

    /// <summary>Another copy of the game is running on the data folder, so this one does not start.</summary>
    InUse,
}

/// <summary>One thing the disk refused: what, where (a path) and the system's reason.</summary>
public sealed record StorageProblem(StorageProblemKind Kind, string Path, string Reason)
{
    /// <summary>The problem in a line for the log (English).</summary>
    public string Describe() => Kind switch
    {
        StorageProblemKind.DataFolder => $"The data folder {Path} cannot be used ({Reason}); the game goes on without saving.",
        StorageProblemKind.Saves => $"Progress cannot be saved in {Path} ({Reason}); the game goes on and tries again at each save.",
        StorageProblemKind.Preferences => $"Preferences cannot be saved in {Path} ({Reason}); the game goes on and tries again at each save.",
        StorageProblemKind.InUse => $"Another copy of the game is running on the data folder {Path}; this one does not start, so that neither saves over the other's progress.",
        _ => $"The developer log {Path} cannot be written ({Reason}); the game goes on without it.",
    };
}

/// <summary>
/// The storage problems of this run, for the player to see: each is logged once (standard error included) and
/// announced through <see cref="Reported"/>, so the window can show what is wrong and where while the game goes on. A
/// failed save stands until every file that failed has been saved again, and is then withdrawn through
/// <see cref="Cleared"/>.
/// </summary>
public static class StorageNotice
{
    /// <summary>The file the write check makes and removes again inside the data folder.</summary>
    public const string ProbeFileName = ".write-check";

    private static readonly object Gate = new();
    private static readonly List<StorageProblem> Known = [];

    // The files of each kind whose last save failed, by full path.
    private static readonly Dictionary<StorageProblemKind, HashSet<string>> Failing = [];

    static StorageNotice() => Host.RegisterProcessReset(() =>
    {
        lock (Gate)
        {
            Known.Clear();
            Failing.Clear();
        }
        Reported = null;
        Cleared = null;
    });

    /// <summary>Raised once for each new problem, on the thread that found it.</summary>
    public static event Action<StorageProblem>? Reported;

    /// <summary>Raised when a problem no longer holds (a later save succeeded), on the thread that found it.</summary>
    public static event Action<StorageProblem>? Cleared;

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
    /// A save (<see cref="StorageProblemKind.Saves"/> or <see cref="StorageProblemKind.Preferences"/>) of the file at
    /// <paramref name="path"/> failed. The first failure of a kind is reported, with the file's folder and the reason;
    /// later ones add nothing until the problem is cleared. Nothing is reported while the data folder is known to be
    /// unusable: that problem already says nothing is saved.
    /// </summary>
    public static void WriteFailed(StorageProblemKind kind, string path, string reason)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(reason);
        var full = System.IO.Path.GetFullPath(path);
        StorageProblem problem;
        lock (Gate)
        {
            if (!Failing.TryGetValue(kind, out var files)) Failing[kind] = files = new HashSet<string>(StringComparer.Ordinal);
            files.Add(full);
            if (Known.Exists(p => p.Kind == kind || p.Kind == StorageProblemKind.DataFolder)) return;
            problem = new StorageProblem(kind, System.IO.Path.GetDirectoryName(full) ?? full, reason);
            Known.Add(problem);
        }
        Log.Error(problem.Describe());
        Reported?.Invoke(problem);
    }

    /// <summary>
    /// A save of the file at <paramref name="path"/> reached the disk. Once no file of the kind is left failing, the
    /// kind's problem is withdrawn and the recovery is logged as a milestone.
    /// </summary>
    public static void WriteSucceeded(StorageProblemKind kind, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        StorageProblem? cleared;
        lock (Gate)
        {
            // Every save of a healthy run passes here: it costs one look-up.
            if (!Failing.TryGetValue(kind, out var files) || files.Count == 0) return;
            if (!files.Remove(System.IO.Path.GetFullPath(path)) || files.Count > 0) return;
            cleared = Known.Find(p => p.Kind == kind);
            if (cleared is null) return;
            Known.Remove(cleared);
        }
        Log.Milestone(cleared.Kind == StorageProblemKind.Saves
            ? $"Progress is saved in {cleared.Path} again."
            : $"Preferences are saved in {cleared.Path} again.");
        Cleared?.Invoke(cleared);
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
