using System.Collections;
using System.Diagnostics;
using Engine.Core;
using Engine.Web;

namespace Foundation.IO;

// Every read of a path that holds "://" goes through the engine's web request; that covers "file://" addresses too.
public static partial class FileHelper
{
    private const double DefaultBlockingReadSeconds = 10.0;
    private static double blockingReadSeconds = DefaultBlockingReadSeconds;

    static FileHelper() => Host.RegisterProcessReset(() => blockingReadSeconds = DefaultBlockingReadSeconds);

    /// <summary>How long a blocking read of a URL holds the main thread at most, in real seconds.</summary>
    public static double BlockingReadSeconds
    {
        get => blockingReadSeconds;
        internal set => blockingReadSeconds = value;
    }

    /// <summary>
    /// Sends a GET and waits for it on this thread for at most <see cref="BlockingReadSeconds"/>. Gives the body, or
    /// null with the error when the request failed or ran out of time; the caller logs.
    /// </summary>
    private static byte[]? BlockingGet(string url, out string error)
    {
        using var request = WebRequest.Get(url);
        request.Timeout = (int)Math.Ceiling(BlockingReadSeconds);
        request.SendWebRequest();
        var watch = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            if (watch.Elapsed.TotalSeconds >= BlockingReadSeconds)
            {
                request.Abort();
                error = WebRequest.TimeoutError;
                return null;
            }
            Thread.Sleep(1);
        }
        return Outcome(request, out error);
    }

    /// <summary>A routine that sends a GET, waits for it frame by frame and passes the body (or null) and the error on.</summary>
    private static IEnumerator RoutineGet(string url, Action<byte[]?, string> done)
    {
        using var request = WebRequest.Get(url);
        yield return request.SendWebRequest();
        done(Outcome(request, out var error), error);
    }

    private static byte[]? Outcome(WebRequest request, out string error)
    {
        if (request.Result == WebRequestResult.Success)
        {
            error = "";
            return request.Data ?? [];
        }
        error = request.Error ?? request.Result.ToString();
        return null;
    }

    /// <summary>A failed read of a URL is logged, so that it never passes for an empty file.</summary>
    private static void LogReadFailure(string url, string error) =>
        Log.Error(error == WebRequest.TimeoutError ? $"Gave up reading {url}: no answer within {BlockingReadSeconds} s." : error + ":" + url);

    /// <summary>
    /// The address to request for a path: a URL as it is, a plain path as a well-formed "file:///" URL (a plain absolute
    /// path glued to "file:///" would read as a network share).
    /// </summary>
    private static string UrlOf(string path) => IsUrl(path) ? path : ToFileUrl(path);
}
