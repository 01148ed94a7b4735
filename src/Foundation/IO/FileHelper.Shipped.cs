using System.Collections;
using System.Text;
using Claunia.PropertyList;
using Engine.Core;
using Engine.Rendering;
using Engine.Web;

namespace Foundation.IO;

// Shipped files may lie behind a URL (inside a device's package), so copies and reads of them go through requests.
public static partial class FileHelper
{
    /// <summary>
    /// Copies a shipped file to <paramref name="dest"/> (its folder included), holding the thread until done or until
    /// <see cref="BlockingReadSeconds"/> pass. A failure is logged and leaves no destination file, so callers test
    /// whether <paramref name="dest"/> exists afterwards.
    /// </summary>
    public static void SyncCopyStreamingAssetsToFile(string src, string dest)
    {
        var url = CopySourceOf(src);
        if (IsUrl(url))
        {
            var bytes = BlockingGet(url, out var error);
            if (bytes is null)
            {
                Log.Error(error + ":" + url + " src:" + src + " dest:" + dest);
                return;
            }
            WriteBytesToFile(dest, bytes, bytes.Length);
            return;
        }
        if (File.Exists(url))
        {
            var bytes = File.ReadAllBytes(url);
            WriteBytesToFile(dest, bytes, bytes.Length);
        }
        else Log.Error("Not exist: " + src);
    }

    /// <summary>
    /// A routine that copies a shipped file to <paramref name="dest"/> (its folder included), frame by frame. It always
    /// ends; a failed copy is logged, never thrown.
    /// </summary>
    public static IEnumerator CopyStreamingAssetsToFile(string src, string dest)
    {
        var url = CopySourceOf(src);
        if (!IsUrl(url))
        {
            if (File.Exists(url)) WriteQuietly(dest, File.ReadAllBytes(url));
            else Log.Error("Not exist: " + src);
            yield return null;
            yield break;
        }
        using (var request = WebRequest.Get(url))
        {
            yield return request.SendWebRequest();
            if (Outcome(request, out var error) is not { } bytes)
                Log.Error(error + "\nurl:" + url + "\nsrc :" + src + "\ndest:" + dest);
            else
                WriteQuietly(dest, bytes);
        }
        yield return null;
    }

    /// <summary>A shipped texture file (PNG) behind a URL, waited for at most <see cref="BlockingReadSeconds"/>; a local path gives none.</summary>
    public static Texture2D? ReadTexture(string fullPath)
    {
        if (!IsUrl(fullPath)) return null;
        var bytes = BlockingGet(fullPath, out var error);
        if (bytes is null)
        {
            LogReadFailure(fullPath, error);
            return null;
        }
        return Texture2D.FromPng(bytes);
    }

    /// <summary>A routine that passes the texture behind a URL (or none) to <paramref name="onFinished"/>; a local path gives none at once.</summary>
    public static IEnumerator ReadTexture(string fullPath, Action<Texture2D?>? onFinished)
    {
        if (!IsUrl(fullPath))
        {
            onFinished?.Invoke(null);
            yield break;
        }
        byte[]? received = null;
        yield return RoutineGet(fullPath, (bytes, error) =>
        {
            received = bytes;
            if (bytes is null) LogReadFailure(fullPath, error);
        });
        onFinished?.Invoke(received is null ? null : Texture2D.FromPng(received));
    }

    public static Texture2D? ReadStreamingAssetsTexture(string path) => ReadTexture(StreamingAssetsUrlOf(path));

    public static IEnumerator ReadStreamingAssetsTexture(string path, Action<Texture2D?>? onFinished) =>
        ReadTexture(StreamingAssetsUrlOf(path), onFinished);

    /// <summary>A shipped property list whose root is a dictionary; none (logged) when it is missing, unreadable or of another shape.</summary>
    public static Dictionary<string, object?>? ReadStreamingAssetsPlist(string path) =>
        ReadPlist(path) as Dictionary<string, object?>;

    /// <summary>A shipped property list whose root is an array; none (logged) when it is missing, unreadable or of another shape.</summary>
    public static List<object?>? ReadStreamingAssetsPlistArray(string path) => ReadPlist(path) as List<object?>;

    private static object? ReadPlist(string path)
    {
        var text = ReadStreamingAssetsFileAllText(path);
        if (text.Length == 0) return null;
        try
        {
            return ToValue(PropertyListParser.Parse(Encoding.UTF8.GetBytes(text)));
        }
        catch (Exception ex) when (ex is FormatException or PropertyListFormatException or System.Xml.XmlException or ArgumentException or InvalidOperationException or IOException)
        {
            Log.Error($"Property list {path} could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Plain values of a property list: dictionaries and lists of texts, numbers, booleans, dates and bytes.</summary>
    private static object? ToValue(NSObject? node) => node switch
    {
        null => null,
        NSDictionary d => d.ToDictionary(kv => kv.Key, kv => ToValue(kv.Value)),
        NSArray a => a.Select(ToValue).ToList(),
        NSSet s => s.AllObjects().Select(ToValue).ToList(),
        NSString t => t.Content,
        NSNumber n when n.isBoolean() => n.ToBool(),
        NSNumber n when n.isInteger() => n.ToLong(),
        NSNumber n => n.ToDouble(),
        NSDate date => date.Date,
        NSData data => data.Bytes,
        _ => node.ToObject(),
    };

    /// <summary>The address a copy reads: a plain path becomes a well-formed "file:///" URL.</summary>
    private static string CopySourceOf(string src) => src.Contains("///", StringComparison.Ordinal) ? src : UrlOf(src);

    private static string StreamingAssetsUrlOf(string path) => UrlOf(StreamingAssetsPathOf(path));

    private static void WriteQuietly(string dest, byte[] bytes)
    {
        try
        {
            WriteBytesToFile(dest, bytes, bytes.Length);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write {dest}: {ex.Message}");
        }
    }
}
