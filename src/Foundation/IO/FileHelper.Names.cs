using System.Globalization;

namespace Foundation.IO;

public static partial class FileHelper
{
    /// <summary>
    /// The part of <paramref name="absolute_path"/> after the last occurrence of <paramref name="root_path"/>, with "/"
    /// separators and without a leading "/" (root Assets and C:\p\Assets\a\b.txt give a/b.txt); the whole path when the
    /// root does not occur in it.
    /// </summary>
    public static string AbsoluteToRelativePath(string root_path, string absolute_path)
    {
        var path = absolute_path.Replace('\\', '/');
        var at = string.IsNullOrEmpty(root_path) ? -1 : path.LastIndexOf(root_path, StringComparison.Ordinal);
        if (at < 0) return path;
        var rest = path[(at + root_path.Length)..];
        return rest.StartsWith('/') ? rest[1..] : rest;
    }

    /// <summary>The name cut before its last "."; unchanged when it has none.</summary>
    public static string GetPathWithoutExtension(string full_name)
    {
        var dot = full_name.LastIndexOf('.');
        return dot < 0 ? full_name : full_name[..dot];
    }

    /// <summary>The path, the number padded with zeros to at least <paramref name="minDigits"/> digits, and the suffix ("img_007.png").</summary>
    public static string CreateFileName(string path, int no, string suffix, int minDigits) =>
        path + no.ToString("D" + Math.Max(minDigits, 0).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) + suffix;

    /// <summary>True when the file's extension, with its dot (".meta"), equals one of <paramref name="ignore_extensions"/>.</summary>
    public static bool IsIgnoreFile(string file_name, ICollection<string>? ignore_extensions) =>
        ignore_extensions is not null && ignore_extensions.Contains(Path.GetExtension(file_name));

    /// <summary>True when the last component of the path equals one of <paramref name="ignore_folders"/>.</summary>
    public static bool IsIgnoreFolder(string full_name, ICollection<string>? ignore_folders) =>
        ignore_folders is not null && ignore_folders.Contains(Path.GetFileName(full_name.TrimEnd('/', '\\')));
}
