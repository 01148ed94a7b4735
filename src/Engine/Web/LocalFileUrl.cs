namespace Engine.Web;

/// <summary>
/// Reads the path out of a <c>file://</c> address. Callers build these by gluing "file:///" to a plain path, so the
/// path is taken as written: "#" and "?" are part of the name, and "file:////home/x" (four slashes, from an absolute
/// Linux path) means "/home/x". Percent escapes are undone only when the path as written names no file, so both a
/// file literally called "a%20b" and a properly escaped "a b" are found.
/// </summary>
public static class LocalFileUrl
{
    /// <summary>Whether <paramref name="url"/> is a <c>file:</c> address.</summary>
    public static bool IsLocal(string url) => url.StartsWith("file:", StringComparison.OrdinalIgnoreCase);

    /// <summary>The file system path of a <c>file:</c> address, or null when it names no absolute path.</summary>
    public static string? ToPath(string url)
    {
        if (!IsLocal(url)) return null;
        var rest = url["file:".Length..];
        if (rest.StartsWith("//", StringComparison.Ordinal))
        {
            rest = rest[2..];
            if (rest.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase)) rest = rest["localhost".Length..];
        }
        if (!rest.StartsWith('/')) return null;
        var start = 0;
        while (start + 1 < rest.Length && rest[start + 1] == '/') start++;
        var path = rest[start..];
        // "file:///C:/x" on Windows.
        if (path.Length >= 3 && path[0] == '/' && char.IsAsciiLetter(path[1]) && path[2] == ':') path = path[1..];
        if (File.Exists(path) || !path.Contains('%')) return path;
        var unescaped = Uri.UnescapeDataString(path);
        return File.Exists(unescaped) ? unescaped : path;
    }
}
