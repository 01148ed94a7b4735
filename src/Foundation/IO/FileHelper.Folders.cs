using Engine.App;
using Engine.Core;

namespace Foundation.IO;

public static partial class FileHelper
{
    /// <summary>Deletes the file <paramref name="name"/> in the folder <paramref name="path"/>.</summary>
    public static void DeleteFile(string path, string name) => File.Delete(Path.Combine(path, name));

    /// <summary>Deletes <paramref name="filesName"/> in the folder <paramref name="path"/>; true when it was there and is gone.</summary>
    public static bool DeleteFiles(string path, string filesName)
    {
        try
        {
            var file = Path.Combine(path, filesName);
            if (!Directory.Exists(path) || !File.Exists(file)) return false;
            File.Delete(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Deletes every file directly in the folder and every sub-folder, with its contents, whose attributes share no bit
    /// with <paramref name="filter"/>; nothing when the folder does not exist.
    /// </summary>
    public static void DeleteAllChild(string path, FileAttributes filter)
    {
        var dir = new DirectoryInfo(path);
        if (!dir.Exists) return;
        foreach (var file in dir.GetFiles()) file.Delete();
        foreach (var sub in dir.GetDirectories())
            if ((sub.Attributes & filter) == 0) sub.Delete(recursive: true);
    }

    /// <summary>Creates the folder when it is missing.</summary>
    public static void ConfirmDirectory(string dir)
    {
        if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
    }

    /// <summary>The folder <paramref name="folder"/> inside the writable data folder, created when missing.</summary>
    public static string GetWritableFolderPath(string folder)
    {
        var path = Path.Combine(Platform.PERSISTENT_DATA_PATH, folder);
        ConfirmDirectory(path);
        return path;
    }

    /// <summary>The same as <see cref="GetWritableFolderPath"/>.</summary>
    public static string GetCachesFolderPath(string folder) => GetWritableFolderPath(folder);

    /// <summary>The temporary cache folder, with a trailing "/".</summary>
    public static string GetTemporaryFolderPath => Path.TrimEndingDirectorySeparator(Application.TemporaryCachePath) + "/";

    /// <summary>
    /// Copies a folder tree into <paramref name="dest_folder"/>: files whose extension is in
    /// <paramref name="ignore_extensions"/> and folders named in <paramref name="ignore_folders"/> are left out, an
    /// existing file is kept unless <paramref name="is_cover"/>, and <paramref name="notify_callback"/> hears every
    /// copied file. False, with the error logged, when anything fails.
    /// </summary>
    public static bool CopyDirectoryAllChildren(string scr_folder, string dest_folder, ICollection<string>? ignore_extensions,
        ICollection<string>? ignore_folders, bool is_cover, Action<string>? notify_callback)
    {
        try
        {
            CopyTree(scr_folder, dest_folder, ignore_extensions, ignore_folders, is_cover, notify_callback);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
            return false;
        }
    }

    private static void CopyTree(string source, string dest, ICollection<string>? ignoreExtensions, ICollection<string>? ignoreFolders,
        bool cover, Action<string>? notify)
    {
        if (IsIgnoreFolder(source, ignoreFolders)) return;
        if (!Path.EndsInDirectorySeparator(dest)) dest += Path.DirectorySeparatorChar;
        foreach (var file in Directory.GetFiles(source))
        {
            var target = dest + Path.GetFileName(file);
            if (IsIgnoreFile(target, ignoreExtensions)) continue;
            if (File.Exists(target))
            {
                if (!cover) continue;
                File.Delete(target);
            }
            if (!Directory.Exists(dest))
            {
                Directory.CreateDirectory(dest);
                new DirectoryInfo(dest).Attributes = new DirectoryInfo(source).Attributes;
            }
            File.Copy(file, target, overwrite: true);
            notify?.Invoke(target);
        }
        foreach (var sub in Directory.GetDirectories(source))
            CopyTree(sub, dest + Path.GetFileName(sub), ignoreExtensions, ignoreFolders, cover, notify);
    }

    /// <summary>
    /// Copies every file under <paramref name="src"/> into the one folder <paramref name="dest"/>, naming each after its
    /// relative path with "/" turned into "_" (src/x/y.txt gives dest/x_y.txt). A destination that already holds files is
    /// emptied first, so one that is the file-system root, the home folder, or holds the source is refused. False, with
    /// the error logged, when anything fails.
    /// </summary>
    public static bool CopyDirectoryToFlatFolder(string src, string dest, ICollection<string>? ignore_extensions)
    {
        try
        {
            var source = src.Replace('\\', '/');
            if (!source.EndsWith('/')) source += "/";
            var target = dest.EndsWith('/') ? dest : dest + "/";
            if (IsUnsafeFlatTarget(source, target, out var reason))
            {
                Log.Error($"CopyDirectoryToFlatFolder refused \"{dest}\": {reason}.");
                return false;
            }
            Directory.CreateDirectory(target);
            if (Directory.EnumerateFiles(target, "*", SearchOption.AllDirectories).Any())
            {
                Directory.Delete(target, recursive: true);
                Directory.CreateDirectory(target);
            }
            foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            {
                if (IsIgnoreFile(file, ignore_extensions)) continue;
                var path = file.Replace('\\', '/');
                var relative = path.StartsWith(source, StringComparison.Ordinal) ? path[source.Length..] : path;
                var flat = target + relative.Replace('/', '_');
                Log.Info(path + "\n=>\n" + flat);
                File.Copy(file, flat, overwrite: true);
            }
            return true;
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
            return false;
        }
    }

    private static bool IsUnsafeFlatTarget(string source, string target, out string reason)
    {
        var fullTarget = Path.TrimEndingDirectorySeparator(Path.GetFullPath(target));
        var fullSource = Path.TrimEndingDirectorySeparator(Path.GetFullPath(source));
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.Equals(fullTarget, Path.GetPathRoot(fullTarget), StringComparison.Ordinal)) reason = "it is the root folder";
        else if (home.Length > 0 && string.Equals(fullTarget, Path.TrimEndingDirectorySeparator(home), StringComparison.Ordinal))
            reason = "it is the home folder";
        else if (fullSource == fullTarget || fullSource.StartsWith(fullTarget + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            reason = "it holds the source";
        else
        {
            reason = "";
            return false;
        }
        return true;
    }
}
