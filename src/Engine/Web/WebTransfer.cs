/*
 * Carries out one HTTP or local-file request on a pool task and turns its ending into a single
 * outcome. Start arms the overall time limit and queues RunAsync, which picks the HTTP or the
 * local path; successful bodies from both go through ReceiveAsync into memory or a file.
 * Exceptions from either path are caught in RunAsync and become failed outcomes. The outcome
 * reference is written once, near the end, and doubles as the finished flag, so polling threads
 * read it and the byte counters without a lock.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Text;

namespace Engine.Web;

/// <summary>
/// The worker side of one <see cref="WebRequest"/>: sends it, receives the body into memory or a file and leaves a
/// <see cref="WebOutcome"/>. Nothing here touches the host; the request publishes the outcome on the main thread.
/// </summary>
internal sealed class WebTransfer
{
    // Error pages are kept for the caller to read; a runaway one must not eat the memory.
    private const int MaxErrorBodyBytes = 1 << 20;

    /// <summary>
    /// Shared by all transfers so that connections are pooled and reused. Bodies are not
    /// decompressed, so received bytes stay comparable with Content-Length, and cookies are off so
    /// that one request's cookies never reach another.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
    })
    {
        // The client's built-in limit of 100 seconds would otherwise cut in; the two cancellation
        // sources below decide alone.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly WebRequest request;
    private readonly List<KeyValuePair<string, string>> headers;
    private readonly Action? onFinished;
    private readonly CancellationTokenSource cancel = new();
    private readonly CancellationTokenSource stall = new();
    /// <summary>
    /// Cancelled when either source is, so network calls need one token, while the separate sources
    /// still tell RunAsync the cause.
    /// </summary>
    private readonly CancellationTokenSource either;
    /// <summary>
    /// Tells an abort from a time-out, since both cancel the same source; volatile because the
    /// caller sets it and the worker reads it.
    /// </summary>
    private volatile bool aborted;
    private long downloaded;
    /// <summary>
    /// Stays -1 while the body length is unknown, which keeps Progress at 0.
    /// </summary>
    private long expected = -1;
    private WebOutcome? outcome;

    public WebTransfer(WebRequest request, List<KeyValuePair<string, string>> headers, Action? onFinished)
    {
        this.request = request;
        this.headers = headers;
        this.onFinished = onFinished;
        either = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token, stall.Token);
    }

    public bool IsFinished => Volatile.Read(ref outcome) is not null;

    public WebOutcome? Outcome => Volatile.Read(ref outcome);

    public long DownloadedBytes => Interlocked.Read(ref downloaded);

    public float Progress
    {
        get
        {
            var total = Interlocked.Read(ref expected);
            // 250 of 1000 bytes gives 0.25. A total of 0 or -1 gives 0 without dividing, and the
            // clamp covers a file that grows while it is read.
            return total > 0 ? Math.Clamp((float)DownloadedBytes / total, 0f, 1f) : 0f;
        }
    }

    public void Start()
    {
        // The clock starts before the task is queued, so waiting for a pool thread counts too, as
        // do connecting and the whole body.
        if (request.Timeout > 0) cancel.CancelAfter(TimeSpan.FromSeconds(request.Timeout));
        _ = Task.Run(RunAsync);
    }

    public void Abort()
    {
        if (IsFinished) return;
        // Must be set before cancelling, or the woken worker could report the abort as a time-out.
        aborted = true;
        TryCancel();
    }

    private void TryCancel()
    {
        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Finished meanwhile.
        }
    }

    private async Task RunAsync()
    {
        WebOutcome result;
        try
        {
            result = LocalFileUrl.IsLocal(request.Url) ? await ReadLocalAsync() : await SendHttpAsync();
        }
        catch (HttpRequestException ex)
        {
            result = WebOutcome.Failed(WebRequestResult.ConnectionError, Describe(ex));
        }
        catch (FileSinkException ex)
        {
            // This type is an IOException, so it needs its own catch ahead of the general one,
            // which would report a connection error.
            result = WebOutcome.Failed(WebRequestResult.DataProcessingError, ex.Message);
        }
        catch (Exception ex)
        {
            result = WebOutcome.Failed(WebRequestResult.ConnectionError, ex.Message);
        }
        // Cancelling surfaces as whichever exception the transfer was in; only its cause matters to the caller.
        if (result.Error is not null && result.ResponseCode == 0 && either.IsCancellationRequested)
        {
            // The order matters: an abort also cancels the first source, so it is tested first. If
            // that source is untouched, only the stall timer can have fired.
            var why = aborted ? WebRequest.AbortedError : cancel.IsCancellationRequested ? WebRequest.TimeoutError : WebRequest.StalledError;
            result = WebOutcome.Failed(WebRequestResult.ConnectionError, why);
        }
        // From here IsFinished is true and another thread may publish the result. The byte count
        // is copied in for failures as well.
        Volatile.Write(ref outcome, result with { DownloadedBytes = DownloadedBytes });
        either.Dispose();
        stall.Dispose();
        cancel.Dispose();
        // Called after the outcome is written, so the posted Publish finds it. Without a host this
        // is null and the result is seen only by polling.
        onFinished?.Invoke();
    }

    private async Task<WebOutcome> SendHttpAsync()
    {
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
        foreach (var (name, value) in headers)
            message.Headers.TryAddWithoutValidation(name, value);
        if (request.UploadData is { } body)
        {
            message.Content = new ByteArrayContent(body);
            // Content-Type belongs to the content object, not the message, so it is sent only
            // along with a body.
            if (request.ContentType is { } type) message.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        }
        ArmStallTimer();
        // Returns once the headers are in, leaving the body to be streamed, so that progress, size
        // limit and stall timer apply to it. The timer armed just before covers connecting and
        // waiting for the headers.
        using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, either.Token);
        var code = (long)response.StatusCode;
        if (response.Content.Headers.ContentLength is { } length) Interlocked.Exchange(ref expected, length);
        var answerHeaders = HeadersOf(response);
        var charset = response.Content.Headers.ContentType?.CharSet;
        await using var stream = await response.Content.ReadAsStreamAsync(either.Token);
        if (code >= 400)
        {
            // Cutting off never yields null, hence the "!". The page goes to memory even when a
            // download path is set.
            var page = (await ReadToMemoryAsync(stream, MaxErrorBodyBytes, cutOff: true))!;
            return new WebOutcome(WebRequestResult.ProtocolError, $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {response.ReasonPhrase}".TrimEnd(), code)
            {
                Body = page,
                Text = Decode(page, charset),
                Headers = answerHeaders,
            };
        }
        return await ReceiveAsync(stream, code, charset, answerHeaders, request.MaxResponseBytes);
    }

    private async Task<WebOutcome> ReadLocalAsync()
    {
        // Not null here: the request's Check refuses a file address without a path before it makes
        // a transfer.
        var path = LocalFileUrl.ToPath(request.Url)!;
        FileStream stream;
        try
        {
            // Sharing for read and write lets a file be read that another process holds open for
            // writing.
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 81920, useAsync: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return WebOutcome.Failed(WebRequestResult.ConnectionError, $"Cannot read local file {path}: {ex.Message}");
        }
        await using (stream)
        {
            Interlocked.Exchange(ref expected, stream.Length);
            var headersOut = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
            {
                ["Content-Length"] = stream.Length.ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
            // HEAD reports the length without reading, and its body is empty rather than null.
            if (request.Method == "HEAD") return new WebOutcome(WebRequestResult.Success, null, 200) { Body = [], Text = "", Headers = headersOut };
            return await ReceiveAsync(stream, 200, null, headersOut, limit: long.MaxValue);
        }
    }

    private async Task<WebOutcome> ReceiveAsync(Stream stream, long code, string? charset, IReadOnlyDictionary<string, string> answerHeaders, long limit)
    {
        if (request.DownloadPath is { } path)
        {
            await WriteFileAsync(stream, path, request.AppendToFile);
            return new WebOutcome(WebRequestResult.Success, null, code) { Headers = answerHeaders };
        }
        // A declared length over the limit is refused before any reading; an undeclared one is
        // caught while reading. A body of exactly the limit is kept.
        var bytes = Interlocked.Read(ref expected) > limit ? null : await ReadToMemoryAsync(stream, limit, cutOff: false);
        if (bytes is null)
        {
            return new WebOutcome(WebRequestResult.DataProcessingError, $"The answer is longer than {limit} bytes", code) { Headers = answerHeaders };
        }
        return new WebOutcome(WebRequestResult.Success, null, code) { Body = bytes, Text = Decode(bytes, charset), Headers = answerHeaders };
    }

    /// <summary>
    /// The body, up to <paramref name="limit"/> bytes. Reading stops as soon as a body passes the limit: with
    /// <paramref name="cutOff"/> it gives the first <paramref name="limit"/> bytes, without it null.
    /// </summary>
    private async Task<byte[]?> ReadToMemoryAsync(Stream stream, long limit, bool cutOff)
    {
        using var memory = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = await ReadAsync(stream, buffer)) > 0)
        {
            Interlocked.Add(ref downloaded, n);
            if (memory.Length + n > limit)
            {
                if (!cutOff) return null;
                // With a limit of 1,048,576, 1,000,000 bytes held and 81,920 just read, only
                // 48,576 are copied. The rest is smaller than the buffer, so the cast cannot
                // overflow.
                memory.Write(buffer, 0, (int)(limit - memory.Length));
                break;
            }
            memory.Write(buffer, 0, n);
        }
        return memory.ToArray();
    }

    /// <summary>One read of the body, which must bring bytes (or the end) within the stall time-out.</summary>
    private ValueTask<int> ReadAsync(Stream stream, byte[] buffer)
    {
        ArmStallTimer();
        return stream.ReadAsync(buffer, either.Token);
    }

    private void ArmStallTimer()
    {
        // Each call replaces the previous deadline, so the limit applies to every wait separately,
        // not to their sum.
        if (request.StallTimeout > TimeSpan.Zero) stall.CancelAfter(request.StallTimeout);
    }

    private async Task WriteFileAsync(Stream stream, string path, bool append)
    {
        // Replacing goes through a temporary file so a broken transfer leaves the old file as it was; appending writes
        // in place so that every received byte is kept for a later resume.
        var target = append ? path : path + ".part";
        FileStream file;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = new FileStream(target, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read, 81920, useAsync: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FileSinkException($"Cannot write file {path}: {ex.Message}");
        }
        var complete = false;
        try
        {
            await using (file)
            {
                var buffer = new byte[81920];
                int n;
                while ((n = await ReadAsync(stream, buffer)) > 0)
                {
                    try
                    {
                        // Not cancellable, so a chunk already received is written whole even
                        // during an abort; the next read notices the cancel.
                        await file.WriteAsync(buffer.AsMemory(0, n), CancellationToken.None);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        // Wrapped here so that a disk error is told apart from an IOException of
                        // the network read, which stays a connection error.
                        throw new FileSinkException($"Cannot write file {path}: {ex.Message}");
                    }
                    Interlocked.Add(ref downloaded, n);
                }
                await file.FlushAsync(CancellationToken.None);
            }
            // Runs after the file is closed, so the finished download takes the old file's place
            // only when complete.
            if (!append) File.Move(target, path, overwrite: true);
            complete = true;
        }
        finally
        {
            // Also reached when the move fails. An appended file is left alone, since its bytes
            // serve a later resume.
            if (!complete && !append) TryDelete(target);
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
            // A stale ".part" file is replaced by the next download.
        }
    }

    private static Dictionary<string, string> HeadersOf(HttpResponseMessage response)
    {
        var all = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(response.Headers);
        // The library keeps headers such as Content-Type and Content-Length apart from the others,
        // so both sets are merged. Repeated values are joined: "a" and "b" become "a, b".
        Add(response.Content.Headers);
        return all;

        void Add(HttpHeaders from)
        {
            foreach (var (name, values) in from) all[name] = string.Join(", ", values);
        }
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                // The charset may arrive in quotes, as in charset="utf-8", which the lookup would
                // not recognise.
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset reads as UTF-8, the web's default.
            }
        }
        return encoding.GetString(bytes);
    }

    private static string Describe(HttpRequestException ex)
    {
        // The socket or TLS cause usually sits inside the outer exception, so the chain is walked
        // and the first known type wins. Name lookup codes must precede the plain SocketException
        // case, which would swallow them.
        for (Exception? e = ex; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case SocketException { SocketErrorCode: SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain }:
                    return WebRequest.CannotResolveError;
                case SocketException:
                    return WebRequest.CannotConnectError;
                case AuthenticationException:
                    return "Unable to complete SSL connection";
            }
        }
        // Reached only when no exception in the chain was recognised.
        return ex.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => WebRequest.CannotResolveError,
            HttpRequestError.ConnectionError => WebRequest.CannotConnectError,
            HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
            _ => ex.Message,
        };
    }

    /// <summary>A failure to store the answer, as opposed to one in receiving it.</summary>
    private sealed class FileSinkException(string message) : IOException(message);
}
