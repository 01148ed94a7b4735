using System.Globalization;

namespace Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the bytes go to a temporary file in the same
/// folder, are flushed to the disk, and the temporary file then replaces the target in one rename.
/// </summary>
public static class AtomicFile
{
    /// <summary>The suffix of the temporary file beside the target while it is written.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; on failure the old file stays as it was.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Moves an unreadable file out of the way under a new name beside it (<paramref name="marker"/>, ".corrupt-" unless
    /// given, and a UTC time stamp) so a fresh file can take its place without the old bytes being lost. Returns the new
    /// path, or null when it failed.
    /// </summary>
    public static string? MoveAside(string path, string marker = ".corrupt-")
    {
        // The invariant calendar: a machine set to Thai would stamp its Buddhist year.
        var target = string.Create(CultureInfo.InvariantCulture, $"{path}{marker}{DateTime.UtcNow:yyyyMMddHHmmssfff}");
        for (var i = 1; File.Exists(target) && i < 100; i++)
            target = string.Create(CultureInfo.InvariantCulture, $"{path}{marker}{DateTime.UtcNow:yyyyMMddHHmmssfff}-{i}");
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The leftover is overwritten by the next write.
        }
    }
}
