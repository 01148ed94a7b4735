using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Engine.Core;
using Engine.Resources;
using Foundation.Utilities;

namespace Assets.Request;

/// <summary>
/// Downloads into the job's save file on a worker thread, resuming a partial file with a byte range from its last
/// byte. The answer decides how the file is written: 206 must continue at the asked offset, 200 (a server that ignores
/// ranges) rewrites the file from its start, 416 starts over. A finished file must have the record's size and, when the
/// record has one, its CRC-32. A job that fails keeps what arrived for the next attempt to resume from, except a body
/// longer than the record (cut off at the record's size) and a complete file with the wrong checksum, which are
/// removed. A server that sends nothing for <see cref="BaseDownloader.StallTimeout"/> fails the job.
/// </summary>
public sealed class HttpWebRequestDownloader : BaseDownloader
{
    private const int DefaultReadBufferSize = 4168;

    public static int ReadBufferSize = DefaultReadBufferSize;

    private static readonly HttpClient Client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None, UseCookies = false });

    private readonly byte[] readBuffer = new byte[ReadBufferSize];
    private Thread? thread;
    private FileStream? writer;
    private CancellationTokenSource? stall;
    private volatile HttpResponseMessage? response;

    static HttpWebRequestDownloader() => Host.RegisterProcessReset(() => ReadBufferSize = DefaultReadBufferSize);

    public static bool Working => Progressing.Count > 0;

    public static long TotalSize => Cache.Values.Sum(j => j.info.assetBundleInfo?.size ?? 0);

    public override void Start()
    {
        if (status != RequestStatus.Wait) return;
        Logger.Log("Start download {0}", info.url);
        status = RequestStatus.Progressing;
        var record = info.assetBundleInfo;
        var path = info.savePath;
        if (!ResourcePath.IsInside(Utils.ResRoot, path))
        {
            Fail("Save path refused, it is not inside the bundle folder: " + path);
            return;
        }
        try
        {
            AssetBundleHelper.ForgetShippedCopy(path);
            var file = new FileInfo(path);
            if (file.Exists && file.Length > 0)
            {
                if (record.size > 0 && file.Length == record.size && IsIntact(path))
                {
                    TryFinish(RequestStatus.Success);
                    return;
                }
                // A file as long as the record but with the wrong checksum, or longer than it, cannot be resumed.
                if (record.size > 0 && file.Length >= record.size) File.Delete(path);
            }
            if (File.Exists(path) && new FileInfo(path).Length > 0)
            {
                writer = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.Read);
                downloadedBytes = writer.Length - 1;
                writer.Position = downloadedBytes;
            }
            else
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                writer = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
                downloadedBytes = 0;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            writer?.Dispose();
            Fail(ex.Message);
            return;
        }
        thread = new Thread(Run) { IsBackground = true, Name = "Bundle download" };
        thread.Start();
    }

    public override void Cancel()
    {
        base.Cancel();
        // A stalled read would otherwise hold the worker until the server gives up.
        response?.Dispose();
    }

    public override void Pause() => status = RequestStatus.Wait;

    public override void UnPause() => Retry();

    public override void Retry()
    {
        status = RequestStatus.Wait;
        Start();
    }

    private void Run()
    {
        var record = info.assetBundleInfo;
        string? failure = null;
        using (stall = new CancellationTokenSource())
        {
            try
            {
                Downloading(allowRestart: true);
            }
            catch (Exception ex)
            {
                failure = stall.IsCancellationRequested
                    ? string.Format(CultureInfo.InvariantCulture, "HttpWebRequestDownloader timed out: no data for {0} s", StallTimeout.TotalSeconds)
                    : ex.Message;
            }
        }
        Close();
        if (status != RequestStatus.Progressing)
        {
            // A cancel keeps what arrived, for the next attempt to resume.
            RemoveIfEmpty();
            return;
        }
        if (failure is not null)
        {
            TryFinish(RequestStatus.Failed, failure, RemoveIfEmpty);
            return;
        }
        if (downloadedBytes != record.size)
        {
            // A short file stays for the next attempt to resume; a body longer than the record is of no use.
            TryFinish(RequestStatus.Failed, string.Format(CultureInfo.InvariantCulture, "HttpWebRequestDownloader length {0} mismatch to {1}", downloadedBytes, record.size),
                downloadedBytes > record.size ? () => TryDelete(info.savePath) : RemoveIfEmpty);
            return;
        }
        if (!IsIntact(info.savePath))
        {
            TryFinish(RequestStatus.Failed, string.Format(CultureInfo.InvariantCulture, "HttpWebRequestDownloader crc mismatch to {0:X8}", record.crc), () => TryDelete(info.savePath));
            return;
        }
        TryFinish(RequestStatus.Success);
    }

    private void Downloading(bool allowRestart)
    {
        var offset = downloadedBytes;
        using var request = new HttpRequestMessage(HttpMethod.Get, info.url)
        {
            Version = HttpVersion.Version10,
            VersionPolicy = HttpVersionPolicy.RequestVersionExact,
        };
        if (offset > 0) request.Headers.Range = new RangeHeaderValue(offset, null);
        ArmStallTimer();
        using var answer = Client.Send(request, HttpCompletionOption.ResponseHeadersRead, stall!.Token);
        response = answer;
        if (status != RequestStatus.Progressing) return;
        if (offset > 0 && !ContinuesAt(answer, offset))
        {
            // 200 is the whole file from a server that ignores ranges: it replaces what is on disk. 416 or a range
            // elsewhere than asked means the partial file is of no use: start over.
            if (answer.StatusCode == HttpStatusCode.OK)
            {
                StartOver();
            }
            else if (answer.StatusCode is HttpStatusCode.RequestedRangeNotSatisfiable or HttpStatusCode.PartialContent)
            {
                if (!allowRestart) throw new IOException($"HttpWebRequestDownloader answer does not continue at byte {offset}");
                answer.Dispose();
                StartOver();
                Downloading(allowRestart: false);
                return;
            }
        }
        answer.EnsureSuccessStatusCode();
        var record = info.assetBundleInfo;
        var length = answer.Content.Headers.ContentLength;
        var sizeWasUnknown = record.size == 0;
        if (sizeWasUnknown && length > 0) record.size = length.Value + downloadedBytes;
        if (record.size > 0 && length > 0 && downloadedBytes + length.Value > record.size)
        {
            // Announced longer than the record: nothing of it is written.
            downloadedBytes += length.Value;
            return;
        }
        using var stream = answer.Content.ReadAsStream();
        // A body without a length (chunked, or closed by the server) is read to its end, but never past the record's
        // size: an endless body must not fill the disk.
        if (record.size == 0 || downloadedBytes < record.size)
        {
            while (status == RequestStatus.Progressing)
            {
                int n;
                try
                {
                    ArmStallTimer();
                    n = stream.ReadAsync(readBuffer.AsMemory(), stall.Token).AsTask().GetAwaiter().GetResult();
                }
                catch (HttpIOException ex) when (ex.HttpRequestError == HttpRequestError.ResponseEnded)
                {
                    // A body cut short ends like any other: the length check names what arrived.
                    break;
                }
                if (n == 0) break;
                if (record.size > 0 && downloadedBytes + n > record.size)
                {
                    downloadedBytes += n;
                    break;
                }
                writer!.Write(readBuffer, 0, n);
                downloadedBytes += n;
            }
        }
        if (sizeWasUnknown && record.size == 0 && status == RequestStatus.Progressing) record.size = downloadedBytes;
    }

    private void ArmStallTimer()
    {
        if (StallTimeout > TimeSpan.Zero) stall!.CancelAfter(StallTimeout);
    }

    private static bool ContinuesAt(HttpResponseMessage answer, long offset) =>
        answer.StatusCode == HttpStatusCode.PartialContent && answer.Content.Headers.ContentRange?.From == offset;

    private void StartOver()
    {
        writer!.SetLength(0);
        writer.Position = 0;
        downloadedBytes = 0;
    }

    private bool IsIntact(string path)
    {
        var crc = info.assetBundleInfo.crc;
        return crc == 0 || CryptUtils.CRC32(File.ReadAllBytes(path)) == crc;
    }

    private void Close()
    {
        try
        {
            writer?.Flush();
        }
        catch (IOException)
        {
            // The length check decides about a file that could not be flushed.
        }
        writer?.Dispose();
        writer = null;
    }

    /// <summary>Removes a file that holds nothing to resume from.</summary>
    private void RemoveIfEmpty()
    {
        try
        {
            if (new FileInfo(info.savePath) is { Exists: true, Length: 0 }) TryDelete(info.savePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Cannot look at {0}: {1}", info.savePath, ex.Message);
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
            Logger.LogWarning("Cannot remove {0}: {1}", path, ex.Message);
        }
    }
}
