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

    /// <summary>Whether <paramref name="fullPath"/> lies inside <paramref name="root"/> once both are made absolute.</summary>
    public static bool IsInside(string root, string fullPath)
    {
        var r = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(fullPath).StartsWith(r, StringComparison.Ordinal);
    }
}
