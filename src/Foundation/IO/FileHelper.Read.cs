using System.Collections;
using System.Text;
using Engine.Core;

namespace Foundation.IO;

public static partial class FileHelper
{
    /// <summary>The text of a file or URL as UTF-8; the empty text (logged) when it cannot be read.</summary>
    public static string ReadFileAllText(string fullPath) => ReadFileAllText(fullPath, Encoding.UTF8);

    /// <summary>
    /// The text of a file or URL. A URL is waited for at most <see cref="BlockingReadSeconds"/>; a missing file logs
    /// "File not exist at: " with the path. Both give the empty text.
    /// </summary>
    public static string ReadFileAllText(string fullPath, Encoding encoding)
    {
        if (IsUrl(fullPath))
        {
            var bytes = BlockingGet(fullPath, out var error);
            if (bytes is not null) return encoding.GetString(bytes);
            LogReadFailure(fullPath, error);
            return "";
        }
        if (!File.Exists(fullPath))
        {
            Log.Error("File not exist at: " + fullPath);
            return "";
        }
        return File.ReadAllText(fullPath, encoding);
    }

    /// <summary>A routine that passes the UTF-8 text of a file or URL to <paramref name="onFinished"/>.</summary>
    public static IEnumerator ReadFileAllText(string fullPath, Action<string>? onFinished) =>
        ReadFileAllText(fullPath, Encoding.UTF8, onFinished);

    /// <summary>
    /// A routine that passes the text of a file or URL to <paramref name="onFinished"/>: a URL once its request is done,
    /// a local file a frame later. A missing file logs "File not exist at: " with the path and calls nothing.
    /// </summary>
    public static IEnumerator ReadFileAllText(string fullPath, Encoding encoding, Action<string>? onFinished)
    {
        if (IsUrl(fullPath))
        {
            byte[]? received = null;
            yield return RoutineGet(fullPath, (bytes, error) =>
            {
                received = bytes;
                if (bytes is null) LogReadFailure(fullPath, error);
            });
            onFinished?.Invoke(received is null ? "" : encoding.GetString(received));
            yield break;
        }
        if (!File.Exists(fullPath))
        {
            Log.Error("File not exist at: " + fullPath);
            yield break;
        }
        yield return null;
        onFinished?.Invoke(File.ReadAllText(fullPath, encoding));
    }

    /// <summary>The UTF-8 text of a shipped file (<paramref name="path"/> below the shipped-files folder).</summary>
    public static string ReadStreamingAssetsFileAllText(string path) =>
        ReadFileAllText(StreamingAssetsPathOf(path), Encoding.UTF8);

    /// <summary>A routine that passes the UTF-8 text of a shipped file to <paramref name="onFinished"/>.</summary>
    public static IEnumerator ReadStreamingAssetsFileAllText(string path, Action<string>? onFinished)
    {
        yield return ReadFileAllText(StreamingAssetsPathOf(path), Encoding.UTF8, onFinished);
    }

    private static string StreamingAssetsPathOf(string path) => Path.Combine(Platform.STREAMING_ASSETS_PATH, path);

    /// <summary>A path that holds "://" is a URL and is read as one.</summary>
    private static bool IsUrl(string path) => path.Contains("://", StringComparison.Ordinal);

    /// <summary>A well-formed "file:///" URL of a local path, whatever characters its names hold.</summary>
    internal static string ToFileUrl(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri;
}
