namespace Foundation.Utilities;

public static partial class Extensions
{
    /// <summary>Deletes a folder with everything in it, read-only files included. Errors reach the caller.</summary>
    public static void DeleteDirectory(string target_dir)
    {
        foreach (var file in Directory.GetFiles(target_dir))
        {
            File.SetAttributes(file, FileAttributes.Normal);
            File.Delete(file);
        }
        foreach (var dir in Directory.GetDirectories(target_dir)) DeleteDirectory(dir);
        Directory.Delete(target_dir, false);
    }

    /// <summary>
    /// Moves every file under <paramref name="source"/> to the same place under <paramref name="target"/> (a file of the
    /// same name there is replaced), then deletes <paramref name="source"/>. Folders without files are not recreated.
    /// An error stops the move and reaches the caller; the source then stays.
    /// </summary>
    public static void MoveDirectory(string source, string target)
    {
        var sourcePath = source.TrimEnd('\\', '/');
        var targetPath = target.TrimEnd('\\', '/');
        var groups = Directory.EnumerateFiles(sourcePath, "*", SearchOption.AllDirectories)
            .GroupBy(static f => Path.GetDirectoryName(f) ?? "");
        foreach (var group in groups)
        {
            // Only the leading source part is swapped: the same name deeper in the tree stays as it is.
            var folder = group.Key.Replace('\\', '/');
            var targetFolder = targetPath + folder[Math.Min(sourcePath.Replace('\\', '/').Length, folder.Length)..];
            Directory.CreateDirectory(targetFolder);
            foreach (var file in group)
            {
                var destFile = Path.Combine(targetFolder, Path.GetFileName(file));
                if (File.Exists(destFile)) File.Delete(destFile);
                File.Move(file, destFile);
            }
        }
        Directory.Delete(sourcePath, true);
    }
}
