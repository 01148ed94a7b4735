namespace Engine.Resources;

/// <summary>
/// Turns a path as game code writes it ("Config/RoomTemplateData", "UI\\Icons\\Coin") into the index key, and refuses
/// anything that could reach outside the content root.
/// </summary>
public static class ResourcePath
{
    /// <summary>
    /// The lower-cased, "/"-separated key of a relative path, or null when the path is empty, absolute, carries a drive
    /// or a parent step (".."), or holds a character no file name may hold.
    /// </summary>
    public static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var p = path.Trim().Replace('\\', '/');
        if (p.StartsWith('/') || p.Contains(':') || p.Contains('\0') || Path.IsPathRooted(p)) return null;
        var parts = new List<string>();
        foreach (var part in p.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") return null;
            parts.Add(part);
        }
        return parts.Count == 0 ? null : string.Join('/', parts).ToLowerInvariant();
    }

    /// <summary>Normalises a folder path; the empty text and "/"-only paths mean the whole resources folder.</summary>
    public static string? NormalizeFolder(string? folder)
    {
        if (folder is null) return null;
        var trimmed = folder.Trim().Replace('\\', '/').Trim('/');
        return trimmed.Length == 0 ? string.Empty : Normalize(trimmed);
    }

    /// <summary>
    /// Whether <paramref name="fullPath"/> lies inside <paramref name="root"/> once both are made absolute and every
    /// symbolic link along them is followed: a link inside the root that points out of it does not count as inside.
    /// </summary>
    public static bool IsInside(string root, string fullPath)
    {
        if (RealPath(root) is not { } realRoot || RealPath(fullPath) is not { } real) return false;
        var r = Path.TrimEndingDirectorySeparator(realRoot) + Path.DirectorySeparatorChar;
        return real.StartsWith(r, StringComparison.Ordinal);
    }

    private const int MaxLinks = 40;

    /// <summary>
    /// The absolute path the file system reaches for <paramref name="path"/>: each symbolic link along it is followed
    /// (links inside link targets too) and "." and ".." steps are taken where they stand, as the system would; parts
    /// that do not exist yet stay as written. Null when the links loop or nest too deeply.
    /// </summary>
    public static string? RealPath(string path)
    {
        // Not GetFullPath: it would drop "a/link/.." textually where the system goes to the link target's parent.
        var absolute = Path.IsPathRooted(path) ? path : Path.Combine(Directory.GetCurrentDirectory(), path);
        var current = Path.GetPathRoot(absolute)!;
        var pending = new Stack<string>();
        Push(pending, absolute[current.Length..]);
        var links = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part is "" or ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, part);
            var target = LinkTargetOf(next);
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks) return null;
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }
            Push(pending, target);
        }
        return current;

        static void Push(Stack<string> pending, string relative)
        {
            var parts = relative.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]);
            for (var i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
        }
    }

    private static string? LinkTargetOf(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
