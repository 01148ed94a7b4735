using System.Text;
using Foundation.IO;

namespace Platform.Native;

// Reads of texts, of values along key paths in nested maps, and of the files below a folder.
public static partial class VQEngineHelper
{
    private static readonly List<string> s_filePaths = [];

    /// <summary>The UTF-8 text of a file or URL; the empty text (logged) when it cannot be read.</summary>
    public static string ReadFileAllText(string fullPath) => ReadFileAllText(fullPath, Encoding.UTF8);

    /// <summary>
    /// The text of a file, or of a URL (a path holding "://") waited for on this thread for at most 10 s. A missing
    /// file logs "File not exist at: " with the path; both failures give the empty text.
    /// </summary>
    public static string ReadFileAllText(string fullPath, Encoding encoding) => FileHelper.ReadFileAllText(fullPath, encoding);

    /// <summary>
    /// The object at the end of a path of keys through nested maps from text to object: null where a key is missing,
    /// <paramref name="o"/> itself for no keys. Something on the way that is no such map is a cast error.
    /// </summary>
    public static object? ReadDictObjectByKeys(object? o, params string[] keys)
    {
        var current = o;
        foreach (var key in keys)
        {
            if (current is not IDictionary<string, object?> map)
                throw new InvalidCastException($"The value before \"{key}\" is {current?.GetType().Name ?? "null"}, not a map of texts to objects.");
            if (!map.TryGetValue(key, out current)) return null;
        }
        return current;
    }

    /// <summary>The text at the end of the key path; null stays null, another kind of value is a cast error.</summary>
    public static string? ReadDictStringByKeys(object? o, params string[] keys) => ReadDictObjectByKeys(o, keys) switch
    {
        null => null,
        string s => s,
        var other => throw new InvalidCastException($"The value at {Path(keys)} is {other.GetType().Name}, not a text."),
    };

    /// <summary>The number at the end of the key path as a float; a missing value or one of another kind is a cast error.</summary>
    public static float ReadDictFloatByKeys(object? o, params string[] keys) => (float)Number(ReadDictObjectByKeys(o, keys), keys);

    /// <summary>The whole number at the end of the key path as an int; a missing value, a fraction or another kind is a cast error.</summary>
    public static int ReadDictIntByKeys(object? o, params string[] keys) => ReadDictObjectByKeys(o, keys) switch
    {
        int i => i,
        long l and >= int.MinValue and <= int.MaxValue => (int)l,
        short s => s,
        byte b => b,
        var other => throw new InvalidCastException($"The value at {Path(keys)} is {Describe(other)}, not a 32-bit whole number."),
    };

    // Maps read from JSON hold whole numbers as long and fractions as double; both are numbers here.
    private static double Number(object? value, string[] keys) => value switch
    {
        float f => f,
        double d => d,
        int i => i,
        long l => l,
        short s => s,
        byte b => b,
        _ => throw new InvalidCastException($"The value at {Path(keys)} is {Describe(value)}, not a number."),
    };

    private static string Describe(object? value) => value?.GetType().Name ?? "missing";

    private static string Path(string[] keys) => "\"" + string.Join("/", keys) + "\"";

    /// <summary>
    /// Every file below <paramref name="rootDir"/> (see <see cref="RecursionDirToFilePaths"/>) in one list that every
    /// call shares: the list is emptied and filled again, so an earlier result changes with the next call.
    /// </summary>
    public static List<string> QueryAllFilePaths(string rootDir, bool needMeta, IReadOnlyList<string>? excludeDir)
    {
        s_filePaths.Clear();
        RecursionDirToFilePaths(rootDir, needMeta, excludeDir);
        return s_filePaths;
    }

    /// <summary>
    /// Appends the files of a folder to the shared list in the order the file system lists them, then those of each
    /// subfolder the same way. Without <paramref name="needMeta"/> ".meta" files are left out; with it only the ".meta"
    /// files that describe a folder are. A folder that is missing or excluded is skipped with everything below it.
    /// </summary>
    public static void RecursionDirToFilePaths(string rootDir, bool needMeta, IReadOnlyList<string>? excludeDir)
    {
        if (!Directory.Exists(rootDir) || !IsDirTestPassed(rootDir, excludeDir)) return;
        foreach (var file in Directory.GetFiles(rootDir))
        {
            var isMeta = file.EndsWith(".meta", StringComparison.Ordinal);
            if (needMeta ? isMeta && Directory.Exists(file[..^".meta".Length]) : isMeta) continue;
            s_filePaths.Add(file);
        }
        foreach (var dir in Directory.GetDirectories(rootDir)) RecursionDirToFilePaths(dir, needMeta, excludeDir);
    }

    /// <summary>True when no entry of <paramref name="excludeDir"/> ends the folder's path: plain text suffixes, not path parts.</summary>
    public static bool IsDirTestPassed(string dir, IReadOnlyList<string>? excludeDir)
    {
        if (excludeDir is null) return true;
        foreach (var suffix in excludeDir)
            if (dir.EndsWith(suffix, StringComparison.Ordinal)) return false;
        return true;
    }
}
