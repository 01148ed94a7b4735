using Engine.Resources;

namespace Assets.Bundles;

/// <summary>
/// Checks of the file names a manifest gives: a bundle file must stay inside its bundle folder, whatever the manifest
/// says, before anything is deleted, created, copied or downloaded for it.
/// </summary>
public static class BundlePath
{
    /// <summary>Whether the name is relative, "/"-separated, without "." or ".." steps, empty steps or a root or drive.</summary>
    public static bool IsSafeRelative(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return false;
        if (fileName.Contains('\\') || fileName.Contains(':') || fileName.Contains('\0') || fileName.StartsWith('/')) return false;
        if (Path.IsPathRooted(fileName)) return false;
        foreach (var part in fileName.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }

    /// <summary>The full path of <paramref name="fileName"/> below <paramref name="root"/>, or null when the name could leave it.</summary>
    public static string? Resolve(string root, string? fileName)
    {
        if (!IsSafeRelative(fileName)) return null;
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(fullRoot, fileName!));
        return full.StartsWith(fullRoot, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// As <see cref="Resolve"/>, and the file must also stay inside <paramref name="root"/> once the symbolic links
    /// along it are followed, so that nothing written for a bundle lands outside its folder.
    /// </summary>
    public static string? ResolveForWriting(string root, string? fileName) =>
        Resolve(root, fileName) is { } full && ResourcePath.IsInside(root, full) ? full : null;
}
