using System.Text;
using Engine.App;
using Engine.Core;
using Engine.Storage;

namespace Platform.Native;

/// <summary>
/// The bridge's own file operations, answered locally. Every path is taken relative to the persistent data folder
/// (an absolute path must already lie in it) and resolved in full before use, so ".." or the folder's name elsewhere
/// in a path cannot reach a file outside it; such a path is refused with an error. Failures of the file system are
/// reported as false or none, never as success.
/// </summary>
public abstract partial class VQNative
{
    public virtual bool IsPathExist(string path, bool useDefault = true)
    {
        var full = ResolveInDataFolder(path, nameof(IsPathExist));
        return full is not null && (File.Exists(full) || Directory.Exists(full));
    }

    /// <summary>Creates the folder with its parents unless it exists; false when it cannot.</summary>
    public virtual bool CreatePath(string path, bool useDefault = true)
    {
        var full = ResolveInDataFolder(path, nameof(CreatePath));
        if (full is null) return false;
        return Attempt(nameof(CreatePath), full, () =>
        {
            if (!File.Exists(full) && !Directory.Exists(full)) Directory.CreateDirectory(full);
        });
    }

    /// <summary>Writes the file whole (its folder made as needed); false when the path is refused or the write fails.</summary>
    public virtual bool WriteFile(string path, byte[] bytes, bool useDefault = true)
    {
        var full = ResolveInDataFolder(path, nameof(WriteFile));
        return full is not null && Attempt(nameof(WriteFile), full, () => AtomicFile.WriteAllBytes(full, bytes ?? []));
    }

    public virtual bool WriteFileString(string path, string content) =>
        WriteFile(path, Encoding.UTF8.GetBytes(content ?? string.Empty));

    /// <summary>The file's bytes; none, with the error "FILE NOT EXIST:" and the path, for a missing file.</summary>
    public virtual byte[]? ReadFile(string path, long length = 0, bool useDefault = true)
    {
        var full = ResolveInDataFolder(path, nameof(ReadFile));
        if (full is null) return null;
        if (!File.Exists(full))
        {
            Log.Error("FILE NOT EXIST:" + full);
            return null;
        }
        byte[]? bytes = null;
        return Attempt(nameof(ReadFile), full, () => bytes = File.ReadAllBytes(full)) ? bytes : null;
    }

    public virtual string? ReadFileString(string path)
    {
        var bytes = ReadFile(path);
        return bytes is null ? null : new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd();
    }

    public virtual void DeleteFile(string path)
    {
        var full = ResolveInDataFolder(path, nameof(DeleteFile));
        if (full is not null && File.Exists(full)) Attempt(nameof(DeleteFile), full, () => File.Delete(full));
    }

    /// <summary>
    /// The data folder followed by "/" and <paramref name="folder"/>: for an empty name that text alone, otherwise the
    /// folder, created, ending in "/". A name that would leave the data folder gives the data folder itself.
    /// </summary>
    public virtual string GetWritableFolderPath(string folder, bool useDefault = true)
    {
        var root = DataFolder;
        if (string.IsNullOrEmpty(folder)) return root + "/";
        var full = ResolveInDataFolder(folder, nameof(GetWritableFolderPath));
        if (full is null) return root + "/";
        Attempt(nameof(GetWritableFolderPath), full, () => Directory.CreateDirectory(full));
        return Path.TrimEndingDirectorySeparator(full) + "/";
    }

    public virtual string GetCachesFolderPath(string folder) => GetWritableFolderPath(folder, false);

    private static string DataFolder => Path.TrimEndingDirectorySeparator(Path.GetFullPath(Application.PersistentDataPath));

    /// <summary>The full path of <paramref name="path"/> inside the data folder, or none (logged) when it lies outside.</summary>
    internal static string? ResolveInDataFolder(string? path, string operation)
    {
        var root = DataFolder;
        if (string.IsNullOrEmpty(path) || path.Contains('\0'))
        {
            Log.Error($"VQNative.{operation}: refused an empty or invalid path.");
            return null;
        }
        string full;
        try
        {
            full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(root, path));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"VQNative.{operation}: refused the path {path}: {ex.Message}");
            return null;
        }
        var inside = string.Equals(full, root, StringComparison.Ordinal) ||
            full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        if (inside) return full;
        Log.Error($"VQNative.{operation}: refused {path}, which lies outside the data folder.");
        return null;
    }

    private static bool Attempt(string operation, string path, Action io)
    {
        try
        {
            io();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"VQNative.{operation} failed on {path}: {ex.Message}");
            return false;
        }
    }
}
