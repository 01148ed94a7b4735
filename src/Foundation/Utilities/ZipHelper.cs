using System.IO.Compression;
using Engine.Core;

namespace Foundation.Utilities;

/// <summary>
/// Writes zip archives from folders, file lists or named in-memory streams and reads them back into a folder or into
/// memory. Entries are deflated at the strongest level, stamped with the time of packing and carry their size and
/// CRC-32; entry names are relative to a root folder and use "/" as the separator. Folders get no entries of their
/// own, so empty folders are not kept.
/// <para>
/// Reading guards against hostile archives: nothing is extracted outside the target folder, and every entry read into
/// memory is checked against its stored length and CRC-32 and counted against a limit, so a lying header cannot
/// inflate past it.
/// </para>
/// </summary>
public static class ZipHelper
{
    private const int ChunkSize = 2048;

    /// <summary>Creates (or replaces) the zip file at the destination with every file under the source folder.</summary>
    public static void CreateZip(string sourceFilePath, string destinationZipFilePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(destinationZipFilePath);
        var folder = Path.GetDirectoryName(Path.GetFullPath(destinationZipFilePath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        CreateZip(sourceFilePath, File.Create(destinationZipFilePath));
    }

    /// <summary>Zips every file under the source folder into <paramref name="stream"/>, which is closed at the end.</summary>
    public static void CreateZip(string sourceFilePath, Stream stream)
    {
        ArgumentException.ThrowIfNullOrEmpty(sourceFilePath);
        ArgumentNullException.ThrowIfNull(stream);
        var root = WithSeparator(sourceFilePath);
        using var zip = Open(stream);
        CreateZipFiles(zip, root, root, DateTimeOffset.Now);
    }

    /// <summary>
    /// One entry per (full name, stream) pair, named relative to <paramref name="path"/>; every source stream and the
    /// target stream are closed at the end.
    /// </summary>
    public static void CreateZip(string path, IEnumerable<KeyValuePair<string, Stream>> memoryFiles, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(memoryFiles);
        ArgumentNullException.ThrowIfNull(stream);
        // Taken once, so the streams closed at the end are the very ones packed.
        var files = memoryFiles.ToList();
        try
        {
            using var zip = Open(stream);
            CreateZipFiles(zip, path ?? "", files, DateTimeOffset.Now);
        }
        finally
        {
            foreach (var (_, source) in files) source.Dispose();
        }
    }

    /// <summary>Creates the zip file <paramref name="dest"/> from a list of files and folders, named relative to <paramref name="parentPath"/>.</summary>
    public static void CreateZip(IEnumerable<string> files, string parentPath, string dest)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentException.ThrowIfNullOrEmpty(dest);
        using var zip = Open(File.Create(dest));
        CreateZipFiles(zip, parentPath ?? "", files, DateTimeOffset.Now);
    }

    /// <summary>Writes every file under <paramref name="folder"/>, recursively, as entries named relative to <paramref name="root"/>.</summary>
    public static void CreateZipFiles(ZipArchive zip, string root, string folder, DateTimeOffset stamp)
    {
        ArgumentNullException.ThrowIfNull(zip);
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder))
        {
            if (Directory.Exists(entry)) CreateZipFiles(zip, root, entry, stamp);
            else WriteEntry(zip, EntryName(root, entry), File.ReadAllBytes(entry), stamp);
        }
    }

    /// <summary>Writes each listed file, and every file under each listed folder, as entries named relative to <paramref name="root"/>.</summary>
    public static void CreateZipFiles(ZipArchive zip, string root, IEnumerable<string> files, DateTimeOffset stamp)
    {
        ArgumentNullException.ThrowIfNull(zip);
        foreach (var path in files)
        {
            if (Directory.Exists(path)) CreateZipFiles(zip, root, path, stamp);
            else WriteEntry(zip, EntryName(root, path), File.ReadAllBytes(path), stamp);
        }
    }

    /// <summary>Writes each (full name, stream) pair as one entry named relative to <paramref name="root"/>, closing each source.</summary>
    public static void CreateZipFiles(ZipArchive zip, string root, IEnumerable<KeyValuePair<string, Stream>> memoryFiles, DateTimeOffset stamp)
    {
        ArgumentNullException.ThrowIfNull(zip);
        foreach (var (name, source) in memoryFiles)
        {
            byte[] bytes;
            using (source)
            {
                if (source.CanSeek) source.Position = 0;
                using var buffer = new MemoryStream();
                source.CopyTo(buffer);
                bytes = buffer.ToArray();
            }
            WriteEntry(zip, EntryName(root, name), bytes, stamp);
        }
    }

    /// <summary>Extracts the zip file at <paramref name="srcDirPath"/> into the folder <paramref name="destDirPath"/>.</summary>
    public static void UnzipFile(string srcDirPath, string destDirPath) => UnzipStream(File.OpenRead(srcDirPath), destDirPath);

    /// <summary>
    /// Extracts a zip stream into the folder <paramref name="destDirPath"/> and closes the stream. An entry whose
    /// target would lie outside the folder fails the extraction; entries extracted before a failure stay on disk.
    /// </summary>
    public static void UnzipStream(Stream stream, string destDirPath)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentException.ThrowIfNullOrEmpty(destDirPath);
        try
        {
            var dest = WithSeparator(Path.GetFullPath(destDirPath));
            Directory.CreateDirectory(dest);
            using var zip = new ZipArchive(stream, ZipArchiveMode.Read);
            foreach (var entry in zip.Entries)
            {
                var target = Path.GetFullPath(Path.Combine(dest, entry.FullName));
                if (!target.StartsWith(dest, StringComparison.Ordinal) && target + Path.DirectorySeparatorChar != dest)
                    throw new InvalidDataException($"The zip entry \"{entry.FullName}\" would be extracted outside {dest}.");
                if (IsFolder(entry))
                {
                    Directory.CreateDirectory(target);
                    continue;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                using var source = entry.Open();
                using var file = File.Create(target);
                Copy(source, file, long.MaxValue, entry.FullName);
            }
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            throw;
        }
        finally
        {
            stream.Dispose();
        }
    }

    /// <summary>The file entries of a zip stream in archive order, each read into memory; the stream is closed.</summary>
    public static List<KeyValuePair<string, MemoryStream>> UnzipStream(Stream stream) => UnzipStream(stream, accept: null, long.MaxValue);

    /// <summary>
    /// The file entries that <paramref name="accept"/> takes (all when it is null), in archive order, each read into
    /// memory and checked against its stored length and CRC-32. More than <paramref name="maxTotalBytes"/> in all
    /// fails the read. The streams are left positioned at their end; the source stream is closed.
    /// </summary>
    public static List<KeyValuePair<string, MemoryStream>> UnzipStream(Stream stream, Func<string, bool>? accept, long maxTotalBytes)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var result = new List<KeyValuePair<string, MemoryStream>>();
        try
        {
            using var zip = new ZipArchive(stream, ZipArchiveMode.Read);
            var budget = maxTotalBytes;
            foreach (var entry in zip.Entries)
            {
                if (IsFolder(entry) || accept?.Invoke(entry.FullName) == false) continue;
                if (entry.Length > budget) throw new InvalidDataException($"The zip entry \"{entry.FullName}\" is larger than {maxTotalBytes} bytes in all.");
                var memory = new MemoryStream();
                using (var source = entry.Open()) Copy(source, memory, budget, entry.FullName);
                if (memory.Length != entry.Length)
                    throw new InvalidDataException($"The zip entry \"{entry.FullName}\" holds {memory.Length} bytes, not the {entry.Length} it declares.");
                if (CryptUtils.CRC32(memory.GetBuffer().AsSpan(0, (int)memory.Length)) != entry.Crc32)
                    throw new InvalidDataException($"The zip entry \"{entry.FullName}\" fails its CRC-32.");
                budget -= memory.Length;
                result.Add(new(entry.FullName, memory));
            }
            return result;
        }
        catch (Exception e)
        {
            foreach (var (_, memory) in result) memory.Dispose();
            Log.Error(e.Message);
            throw;
        }
        finally
        {
            stream.Dispose();
        }
    }

    private static ZipArchive Open(Stream stream) => new(stream, ZipArchiveMode.Create, leaveOpen: false);

    private static void WriteEntry(ZipArchive zip, string name, byte[] bytes, DateTimeOffset stamp)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.SmallestSize);
        entry.LastWriteTime = stamp;
        using var target = entry.Open();
        target.Write(bytes);
    }

    /// <summary>The name with the root taken off its front, "\" turned into "/" and no leading "/".</summary>
    private static string EntryName(string root, string fullName)
    {
        var name = root.Length > 0 && fullName.StartsWith(root, StringComparison.Ordinal) ? fullName[root.Length..] : fullName;
        return name.Replace('\\', '/').TrimStart('/');
    }

    private static string WithSeparator(string folder) =>
        folder.EndsWith(Path.DirectorySeparatorChar) || folder.EndsWith(Path.AltDirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;

    private static bool IsFolder(ZipArchiveEntry entry) => entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\');

    private static void Copy(Stream source, Stream target, long limit, string name)
    {
        var buffer = new byte[ChunkSize];
        long copied = 0;
        int n;
        while ((n = source.Read(buffer, 0, buffer.Length)) > 0)
        {
            copied += n;
            if (copied > limit) throw new InvalidDataException($"The zip entry \"{name}\" unpacks to more than {limit} bytes.");
            target.Write(buffer, 0, n);
        }
    }
}
