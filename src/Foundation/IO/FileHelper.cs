using System.Text;

namespace Foundation.IO;

/// <summary>
/// The base library's file toolbox: copying, writing, reading, measuring and deleting files and folders. A path that
/// contains "://" is a URL and is read through a web request (the shipped-files folder can be one); any other path is
/// a local file. Helpers report failure by logging and returning a neutral value; the file writers let errors reach
/// the caller. Main thread only.
/// </summary>
public static partial class FileHelper
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Copies a file, creating the destination's folder; false when the source does not exist.</summary>
    /// <exception cref="IOException">The destination exists and <paramref name="overwrite"/> is false.</exception>
    public static bool CopyFile(string src, string dest, bool overwrite)
    {
        if (!File.Exists(src)) return false;
        CreateFolderOf(dest);
        File.Copy(src, dest, overwrite);
        return true;
    }

    /// <summary>
    /// Creates or truncates the file (and its folder) and writes the first <paramref name="length"/> bytes; with no
    /// bytes or a length of 0 or less the file is left empty. Errors reach the caller; the file is closed either way.
    /// </summary>
    public static void WriteBytesToFile(string path, byte[]? bytes, int length)
    {
        CreateFolderOf(path);
        CreateAssetbundleFile(path, bytes, length);
    }

    /// <summary>Writes the text as UTF-8 without a byte-order mark (an empty text gives an empty file).</summary>
    public static void WriteTextToFile(string path, string? text)
    {
        var bytes = Utf8NoBom.GetBytes(text ?? "");
        WriteBytesToFile(path, bytes, bytes.Length);
    }

    /// <summary>As <see cref="WriteBytesToFile"/>, but the folder must already exist.</summary>
    public static void CreateAssetbundleFile(string path, byte[]? bytes, int length)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        if (bytes is not null && length > 0) stream.Write(bytes, 0, length);
    }

    /// <summary>The file's length in bytes; 0 when it does not exist.</summary>
    public static long GetFileSize(string file_path) => File.Exists(file_path) ? new FileInfo(file_path).Length : 0;

    /// <summary>
    /// The size of a folder and all its sub-folders in KiB, each file rounded down to whole KiB on its own (files of
    /// 1023 and 2048 bytes give 2); 0 when the folder does not exist.
    /// </summary>
    public static int GetAllFileSize(string filePath)
    {
        if (!Directory.Exists(filePath)) return 0;
        var total = 0L;
        foreach (var file in new DirectoryInfo(filePath).EnumerateFiles("*", SearchOption.AllDirectories))
            total += file.Length / 1024;
        return (int)Math.Min(total, int.MaxValue);
    }

    /// <summary>The CRC-32 of the whole file; 0 when it does not exist.</summary>
    public static uint GetFileCrc(string file_path) =>
        File.Exists(file_path) ? Utilities.CryptUtils.CRC32(File.ReadAllBytes(file_path)) : 0;

    private static void CreateFolderOf(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
    }

}
