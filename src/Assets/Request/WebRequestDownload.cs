using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Engine.Core;
using Engine.Routines;

namespace Assets.Request;

/// <summary>
/// Downloads one file over HTTP into a local folder so that an interrupted download can be continued later. The
/// bytes go into "&lt;target&gt;.download"; a failed download leaves that file with a 32-digit trailer holding the
/// server's Last-Modified time, and the next attempt asks with If-Modified-Since whether the file is unchanged: 304
/// fetches the rest with a byte range, 200 starts over. The target is replaced only by a complete file of the
/// announced length. An answer that does not come within <see cref="Timeout"/>, or a body that stalls that long,
/// fails with <see cref="ErrorCodeEnum.TimeOut"/>.
/// <para>
/// <see cref="Start"/>, <see cref="Cancel"/> and <see cref="Abort"/> are called on the main thread; the answer and
/// its reads run on pool threads, each step under the download's lock, and the callbacks run there with the lock held.
/// </para>
/// </summary>
public sealed class WebRequestDownload
{
    public enum ErrorCodeEnum
    {
        None = 0,
        Cancel = 1,
        NoResponse = 2,
        DownloadError = 3,
        TimeOut = 4,
        Abort = 5,
        NotFound = 6,
        Forbidden = 7,
        SpaceNotEnough = 8,
        FileMissing = 9,
        UnmatchedLength = 10,
    }

    public const int TIMEOUT_TIME = 30000;

    private static readonly HttpClient Client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None, UseCookies = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly object lock_obj_ = new();
    private System.DateTime beginTime;
    private long completedSize;
    private ContentDownload? contentFile;
    private CancellationTokenSource? request;
    private int attempt;
    private int _isDone = 1;

    public WebRequestDownload(string url) => this.url = url ?? throw new ArgumentNullException(nameof(url));

#pragma warning disable CA1051 // Read by callers as the download's state.
    public ErrorCodeEnum errorCode;
    public Action<WebRequestDownload>? onDownloadError;

    /// <summary>Called after each read: the download, the bytes of this read, the speed in KB/s and the progress 0 to 1.</summary>
    public Action<WebRequestDownload, long, float, float>? onDownloadUpdate;

    /// <summary>KB/s; 0 for no limit.</summary>
    public long speedLimit;
    public long totalSize;
    public readonly string url;
#pragma warning restore CA1051

    /// <summary>Milliseconds an answer, or the next bytes of its body, may take before the download fails with <see cref="ErrorCodeEnum.TimeOut"/>.</summary>
    public int Timeout { get; set; } = TIMEOUT_TIME;

    public bool isDone
    {
        get => Volatile.Read(ref _isDone) == 1;
        set => Volatile.Write(ref _isDone, value ? 1 : 0);
    }

    /// <summary>The expected length of the complete file.</summary>
    public long length
    {
        get => totalSize;
        set => totalSize = value;
    }

    /// <summary>The file's name, relative to <see cref="rootPath"/> and to <see cref="url"/>.</summary>
    public string localName { get; private set; } = string.Empty;

    public string rootPath { get; private set; } = string.Empty;

    /// <summary>The target path, or null while the folder or the name is empty.</summary>
    public string? fullName => string.IsNullOrEmpty(rootPath) || string.IsNullOrEmpty(localName) ? null : Path.Combine(rootPath, localName);

    /// <summary>The share of the file on disk, earlier runs included.</summary>
    public float progress
    {
        get
        {
            lock (lock_obj_) return totalSize > 0 ? (float)(completedSize + (contentFile?.lastTimeCompletedLength ?? 0)) / totalSize : 0f;
        }
    }

    /// <summary>
    /// Starts (or restarts) the download of <see cref="url"/> + <paramref name="localFileName"/> into
    /// <paramref name="root"/>; a download still running is aborted first. <paramref name="fullLength"/> is not used:
    /// the server's answer gives the length.
    /// </summary>
    public void Start(string root, string localFileName, long fullLength, Action<WebRequestDownload, long, float, float>? notify,
        Action<WebRequestDownload>? error, long speedLimit)
    {
        lock (lock_obj_)
        {
            Abort();
            rootPath = root ?? string.Empty;
            localName = localFileName ?? string.Empty;
            onDownloadUpdate = notify;
            onDownloadError = error;
            this.speedLimit = speedLimit;
            isDone = false;
            errorCode = ErrorCodeEnum.None;
            completedSize = 0;
            totalSize = 0;
            var target = fullName;
            if (target is null || !IsInside(rootPath, target))
            {
                Log.Error($"WebRequestDownload - \"{localName}\" names no file inside \"{rootPath}\".");
                contentFile = null;
                OnFailed(ErrorCodeEnum.FileMissing);
                return;
            }
            contentFile = new ContentDownload(target);
            Download(0);
        }
    }

    /// <summary><see cref="Start"/>, then waits until the download is done.</summary>
    public IEnumerator StartYield(string root, string localFileName, long fullLength, Action<WebRequestDownload, long, float, float>? notify,
        Action<WebRequestDownload>? error, long speedLimit)
    {
        Start(root, localFileName, fullLength, notify, error, speedLimit);
        yield return new WaitForWebRequestDownload(this);
    }

    /// <summary>Asks a running download to stop at its next read step (with <see cref="ErrorCodeEnum.Cancel"/>); with none running it is done at once.</summary>
    public void Cancel()
    {
        lock (lock_obj_)
        {
            if (contentFile is { state: ContentStateEnum.Downloading }) contentFile.state = ContentStateEnum.Canceling;
            else isDone = true;
        }
    }

    /// <summary>Fails a running download with <see cref="ErrorCodeEnum.Abort"/>.</summary>
    public void Abort()
    {
        lock (lock_obj_)
        {
            if (contentFile is { state: ContentStateEnum.Downloading } && !isDone) OnFailed(ErrorCodeEnum.Abort);
        }
    }

    private void Download(long range)
    {
        beginTime = System.DateTime.Now;
        var message = new HttpRequestMessage(HttpMethod.Get, url + localName);
        message.Headers.ConnectionClose = true;
        message.Headers.TryAddWithoutValidation("Accept-Encoding", "identity");
        if (range > 0) message.Headers.Range = new RangeHeaderValue(range, null);
        else if (contentFile!.lastModified is { } since) message.Headers.IfModifiedSince = new DateTimeOffset(since);
        // The old source is left to the collector: the attempt it belonged to may still look at its token.
        request = new CancellationTokenSource();
        var id = ++attempt;
        _ = Task.Run(() => Respond(message, range > 0, id, request.Token));
    }

    /// <summary>One request: waits for the answer, acts on its status, then reads the body.</summary>
    private async Task Respond(HttpRequestMessage message, bool ranged, int id, CancellationToken abort)
    {
        HttpResponseMessage answer;
        using (message)
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(abort);
            timeout.CancelAfter(Timeout);
            try
            {
                answer = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!abort.IsCancellationRequested)
            {
                Step(id, () => OnFailed(ErrorCodeEnum.TimeOut));
                return;
            }
            catch (Exception e) when (!abort.IsCancellationRequested)
            {
                Step(id, () =>
                {
                    Log.Error("WebRequestDownload - \"" + localName + "\" download failed!\nMessage:" + e.Message);
                    OnFailed(ErrorCodeEnum.DownloadError);
                });
                return;
            }
            catch (Exception)
            {
                return;
            }
        }
        Stream? body = null;
        var read = false;
        Step(id, () =>
        {
            var content = contentFile!;
            content.webResponse = answer;
            var announced = answer.Content.Headers.ContentLength ?? 0;
            switch (answer.StatusCode)
            {
                case HttpStatusCode.OK:
                    content.StartOver();
                    content.lastModified = answer.Content.Headers.LastModified?.LocalDateTime;
                    totalSize = announced;
                    read = true;
                    break;
                case HttpStatusCode.NotModified when !ranged:
                    content.webResponse = null;
                    answer.Dispose();
                    Download(content.lastTimeCompletedLength);
                    break;
                case HttpStatusCode.NotModified:
                    OnFailed(ErrorCodeEnum.Abort);
                    break;
                case HttpStatusCode.PartialContent when answer.Content.Headers.ContentRange?.From == content.lastTimeCompletedLength:
                    totalSize = content.lastTimeCompletedLength + announced;
                    read = true;
                    break;
                case HttpStatusCode.PartialContent:
                    // A range elsewhere than asked would splice the file wrongly.
                    Log.Error($"WebRequestDownload - \"{localName}\" answered a range that does not start at byte {content.lastTimeCompletedLength}.");
                    OnFailed(ErrorCodeEnum.DownloadError);
                    break;
                case HttpStatusCode.NotFound:
                    OnFailed(ErrorCodeEnum.NotFound);
                    break;
                case HttpStatusCode.Forbidden:
                    OnFailed(ErrorCodeEnum.Forbidden);
                    break;
                default:
                    OnFailed(ErrorCodeEnum.NoResponse);
                    break;
            }
        });
        if (!read) return;
        try
        {
            body = await answer.Content.ReadAsStreamAsync(abort).ConfigureAwait(false);
        }
        catch (Exception e) when (!abort.IsCancellationRequested)
        {
            Step(id, () => ReadFailed(e));
            return;
        }
        catch (Exception)
        {
            return;
        }
        Step(id, () => contentFile!.responseStream = body);
        await ReadAll(body, id, abort).ConfigureAwait(false);
    }

    private async Task ReadAll(Stream body, int id, CancellationToken abort)
    {
        var buffer = new byte[ContentDownload.BUFFER_SIZE];
        while (true)
        {
            var go = false;
            Step(id, () =>
            {
                if (contentFile!.state == ContentStateEnum.Canceling) OnFailed(ErrorCodeEnum.Cancel);
                else go = true;
            });
            if (!go) return;
            int n;
            using (var stall = CancellationTokenSource.CreateLinkedTokenSource(abort))
            {
                stall.CancelAfter(Timeout);
                try
                {
                    n = await body.ReadAsync(buffer, stall.Token).ConfigureAwait(false);
                }
                catch (HttpIOException e) when (e.HttpRequestError == HttpRequestError.ResponseEnded)
                {
                    // A body cut short ends like any other; the length check tells.
                    n = 0;
                }
                catch (OperationCanceledException) when (!abort.IsCancellationRequested)
                {
                    Step(id, () => OnFailed(ErrorCodeEnum.TimeOut));
                    return;
                }
                catch (Exception e) when (!abort.IsCancellationRequested)
                {
                    Step(id, () => ReadFailed(e));
                    return;
                }
                catch (Exception)
                {
                    return;
                }
            }
            var more = false;
            Step(id, () =>
            {
                var content = contentFile!;
                if (content.fs is null) Log.Error("WebRequestDownload - rs.FS==null  " + localName);
                if (n <= 0)
                {
                    OnFinish();
                    onDownloadUpdate?.Invoke(this, n, 0, 1);
                    return;
                }
                try
                {
                    content.fs!.Write(buffer, 0, n);
                    content.fs.Flush();
                }
                catch (Exception e)
                {
                    ReadFailed(e);
                    return;
                }
                completedSize += n;
                var seconds = (System.DateTime.Now - beginTime).TotalSeconds;
                var speed = seconds > 0 ? (float)(completedSize / 1024.0 / seconds) : 0f;
                if (speedLimit > 0 && speed > speedLimit) Thread.Sleep(100);
                onDownloadUpdate?.Invoke(this, n, speed, progress);
                more = true;
            });
            if (!more) return;
        }
    }

    /// <summary>
    /// Runs one step of the attempt <paramref name="id"/> under the lock, unless the download has moved on. A step that
    /// throws (a temporary file that could not be opened, a callback that fails) fails the download: it runs on a pool
    /// thread, where an exception would end it silently and leave every waiter waiting for ever.
    /// </summary>
    private void Step(int id, Action step)
    {
        lock (lock_obj_)
        {
            if (id != attempt || isDone || contentFile is null) return;
            try
            {
                step();
            }
            catch (Exception e)
            {
                if (isDone) Log.Exception(e, "WebRequestDownload - \"" + localName + "\"");
                else ReadFailed(e);
            }
        }
    }

    private void ReadFailed(Exception e)
    {
        Log.Error("WebRequestDownload - \"" + localName + "\" download failed!\nMessage:" + e.Message + "\n" + e.StackTrace);
        OnFailed(IsDiskFull(e) ? ErrorCodeEnum.SpaceNotEnough : ErrorCodeEnum.DownloadError);
    }

    private static bool IsDiskFull(Exception e) =>
        e is IOException && (e.HResult is unchecked((int)0x80070027) or unchecked((int)0x80070070) || (e.HResult & 0xFFFF) is 0x27 or 0x70 or 28);

    private void OnFinish()
    {
        var content = contentFile!;
        var written = content.WrittenLength;
        if (written == 0 || (totalSize != 0 && totalSize != written))
        {
            // The target is replaced only by a whole file; what arrived stays for the next attempt to resume.
            errorCode = ErrorCodeEnum.UnmatchedLength;
            Log.Error($"{url}{localName}\n==>ERROR_CODE:{errorCode} ({written} of {totalSize} bytes)");
            content.state = ContentStateEnum.Failed;
            content.Close();
            EndRequest();
            isDone = true;
            onDownloadError?.Invoke(this);
            return;
        }
        content.state = ContentStateEnum.Completed;
        content.Close();
        EndRequest();
        if (!File.Exists(content.fileFullName))
        {
            errorCode = ErrorCodeEnum.FileMissing;
            onDownloadError?.Invoke(this);
        }
        isDone = true;
    }

    private void OnFailed(ErrorCodeEnum code)
    {
        Log.Error("OnFailed: " + code);
        if (contentFile is { } content)
        {
            content.state = ContentStateEnum.Failed;
            content.Close();
        }
        EndRequest();
        errorCode = code;
        Log.Error(url + localName + "\n==>ERROR_CODE:" + code);
        isDone = true;
        onDownloadError?.Invoke(this);
    }

    private void EndRequest()
    {
        attempt++;
        try
        {
            request?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already over.
        }
    }

    private static bool IsInside(string root, string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetFullPath(root);
        if (!folder.EndsWith(Path.DirectorySeparatorChar)) folder += Path.DirectorySeparatorChar;
        return full.StartsWith(folder, StringComparison.Ordinal) && full.Length > folder.Length;
    }

    public enum ContentStateEnum
    {
        Downloading = 0,
        Canceling = 1,
        Completed = 2,
        Failed = 3,
    }

    /// <summary>The temporary file of a download and the answer it is being filled from.</summary>
    public sealed class ContentDownload
    {
        public const int FILE_LAST_MODIFIED_SIZE = 32;
        public const int BUFFER_SIZE = 1024;
        public const string TEMP_EXTENSION_NAME = ".download";

        private HttpResponseMessage? _webResponse;

#pragma warning disable CA1051 // The state of one download, read by it.
        public readonly string fileFullName;
        public FileStream? fs;

        /// <summary>The Last-Modified time of the answer, else the one an earlier run left in the trailer.</summary>
        public System.DateTime? lastModified;

        /// <summary>Bytes of the temporary file from earlier runs.</summary>
        public long lastTimeCompletedLength;
        public ContentStateEnum state = ContentStateEnum.Downloading;
#pragma warning restore CA1051

        public ContentDownload(string fileFullName)
        {
            this.fileFullName = fileFullName;
            Open(retry: true);
        }

        public string tempFileFullName => fileFullName + TEMP_EXTENSION_NAME;

        public Stream? responseStream { get; set; }

        /// <summary>The answer being read; setting it takes the answer's Last-Modified time when it has one.</summary>
        public HttpResponseMessage? webResponse
        {
            get => _webResponse;
            set
            {
                _webResponse = value;
                if (value?.Content.Headers.LastModified is { } modified) lastModified = modified.LocalDateTime;
            }
        }

        /// <summary>The bytes of the file written so far, earlier runs included.</summary>
        public long WrittenLength => fs?.Position ?? 0;

        /// <summary>Empties the file for an answer that brings the whole of it.</summary>
        public void StartOver()
        {
            fs!.SetLength(0);
            fs.Position = 0;
            lastTimeCompletedLength = 0;
        }

        /// <summary>
        /// Ends the file: a failed download with a known time gets its trailer and stays for the next attempt, a
        /// completed one moves into place as the target, and one without a known time is removed.
        /// </summary>
        public void Close()
        {
            try
            {
                if (fs is not null)
                {
                    fs.SetLength(fs.Position);
                    if (state == ContentStateEnum.Failed && lastModified is { } time)
                        fs.Write(System.Text.Encoding.ASCII.GetBytes(time.Ticks.ToString("D32", CultureInfo.InvariantCulture)));
                    fs.Dispose();
                    fs = null;
                }
                if (File.Exists(tempFileFullName))
                {
                    if (state == ContentStateEnum.Completed) File.Move(tempFileFullName, fileFullName, overwrite: true);
                    else if (lastModified is null) File.Delete(tempFileFullName);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("WebRequestDownload - Close:" + e.Message + "\n" + tempFileFullName);
            }
            finally
            {
                fs?.Dispose();
                fs = null;
                responseStream?.Dispose();
                responseStream = null;
                _webResponse?.Dispose();
                _webResponse = null;
            }
        }

        private void Open(bool retry)
        {
            var temp = tempFileFullName;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(fileFullName))!);
                if (!File.Exists(temp))
                {
                    Log.Info("WebRequestDownload - OpenFile - create new file\n" + temp);
                    fs = new FileStream(temp, FileMode.Create, FileAccess.ReadWrite);
                    lastTimeCompletedLength = 0;
                    lastModified = null;
                    return;
                }
                Log.Info("WebRequestDownload - OpenFile - read old file\n" + temp);
                fs = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite);
                lastTimeCompletedLength = 0;
                lastModified = null;
                if (fs.Length > FILE_LAST_MODIFIED_SIZE)
                {
                    var trailer = new byte[FILE_LAST_MODIFIED_SIZE];
                    fs.Position = fs.Length - FILE_LAST_MODIFIED_SIZE;
                    fs.ReadExactly(trailer);
                    var text = System.Text.Encoding.ASCII.GetString(trailer);
                    if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) && ticks <= System.DateTime.MaxValue.Ticks)
                    {
                        lastModified = new System.DateTime(ticks, DateTimeKind.Local);
                        lastTimeCompletedLength = fs.Length - FILE_LAST_MODIFIED_SIZE;
                    }
                    else
                    {
                        Log.Info("WebRequestDownload - ReadLastModified: the trailer \"" + text + "\" is no time\n");
                    }
                }
                fs.Position = lastTimeCompletedLength;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("WebRequestDownload - OpenFile:" + e.Message + "\n" + temp + "\n" + e.StackTrace);
                fs?.Dispose();
                fs = null;
                try
                {
                    File.Delete(temp);
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                    Log.Error("WebRequestDownload - OpenFile:" + again.Message + "\n" + temp);
                }
                if (retry) Open(retry: false);
            }
        }
    }

    /// <summary>A routine wait that lasts while the download is not done.</summary>
    public sealed class WaitForWebRequestDownload(WebRequestDownload download) : IWait
    {
        public bool KeepWaiting => !download.isDone;
    }
}
