using System.Text;
using Engine.App;
using Engine.Core;

namespace Engine.Web;

/// <summary>
/// One HTTP or local-file request, sent with <see cref="SendWebRequest"/> and polled from the main thread (yield the
/// returned operation from a routine, or read <see cref="IsDone"/>). The transfer runs on a worker task and never
/// blocks a frame; its results are published on the main thread, at the start of the next frame or when
/// <see cref="IsDone"/> is read after the worker finished.
/// <para>
/// The status code and the transport error are kept apart: a 404 is <see cref="WebRequestResult.ProtocolError"/> with
/// <see cref="ResponseCode"/> 404; a refused connection, a time-out or an unreachable network is
/// <see cref="WebRequestResult.ConnectionError"/> with <see cref="ResponseCode"/> 0 and an <see cref="Error"/> text.
/// </para>
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>The error text of a request that ran out of time.</summary>
    public const string TimeoutError = "Request timeout";

    /// <summary>The error text of an http or https request sent while the network is not reachable.</summary>
    public const string NotReachableError = "Network not reachable";

    /// <summary>The error text of a refused or failed connection.</summary>
    public const string CannotConnectError = "Cannot connect to destination host";

    /// <summary>The error text of a host name that does not resolve.</summary>
    public const string CannotResolveError = "Cannot resolve destination host";

    /// <summary>The error text of a request stopped by <see cref="Abort"/> or <see cref="Dispose"/>.</summary>
    public const string AbortedError = "Request aborted";

    /// <summary>The error text of a request whose server sent nothing for <see cref="StallTimeout"/>.</summary>
    public const string StalledError = "Request timeout: no data received";

    /// <summary>The longest network answer kept in memory unless <see cref="MaxResponseBytes"/> says otherwise.</summary>
    public const long DefaultMaxResponseBytes = 64L << 20;

    private readonly object gate = new();
    private readonly List<KeyValuePair<string, string>> headers = [];
    private WebTransfer? transfer;
    private WebRequestOperation? operation;
    private WebOutcome? outcome;

    /// <summary>Makes a request; nothing is sent before <see cref="SendWebRequest"/>.</summary>
    public WebRequest(string url, string method = "GET")
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        Url = url;
        Method = method.ToUpperInvariant();
    }

    /// <summary>A GET of <paramref name="url"/> whose answer is kept in memory.</summary>
    public static WebRequest Get(string url) => new(url);

    /// <summary>A POST of <paramref name="body"/>; the content type defaults to "application/octet-stream".</summary>
    public static WebRequest Post(string url, byte[] body, string? contentType = null) =>
        new(url, "POST") { UploadData = body, ContentType = contentType ?? "application/octet-stream" };

    /// <summary>A POST of the UTF-8 bytes of <paramref name="body"/>; the content type defaults to "text/plain; charset=utf-8".</summary>
    public static WebRequest Post(string url, string body, string? contentType = null) =>
        Post(url, Encoding.UTF8.GetBytes(body), contentType ?? "text/plain; charset=utf-8");

    /// <summary>The address: http, https or file.</summary>
    public string Url { get; }

    /// <summary>The HTTP method in upper case, such as "GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>Seconds the whole request may take before it fails with <see cref="TimeoutError"/>; 0 waits without limit.</summary>
    public int Timeout { get; set; }

    /// <summary>
    /// Longest wait for the answer or for the next bytes of its body before the request fails with
    /// <see cref="StalledError"/>; zero waits as long as <see cref="Timeout"/> allows.
    /// </summary>
    public TimeSpan StallTimeout { get; set; }

    /// <summary>
    /// The longest body of a network answer kept in memory; a longer one fails the request as a
    /// <see cref="WebRequestResult.DataProcessingError"/> without its body. Local files and bodies written to a file
    /// are not held in memory and have no such limit.
    /// </summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>The body to send, or null for none.</summary>
    public byte[]? UploadData { get; set; }

    /// <summary>The body's content type; a "Content-Type" request header sets it too.</summary>
    public string? ContentType { get; set; }

    /// <summary>The file the answer is written to, when <see cref="DownloadToFile"/> was called.</summary>
    public string? DownloadPath { get; private set; }

    /// <summary>Whether the answer is added to the end of <see cref="DownloadPath"/> instead of replacing it.</summary>
    public bool AppendToFile { get; private set; }

    /// <summary>
    /// Writes the answer's body into <paramref name="path"/> instead of memory. Only a successful answer (status below
    /// 400) is written; an error page is kept in <see cref="Text"/> instead, so it never lands inside a partial file.
    /// Without <paramref name="append"/> the file is replaced only once the whole body arrived; with it, every byte
    /// that arrives is added to the end, so an interrupted download keeps what it got and can be resumed.
    /// </summary>
    public void DownloadToFile(string path, bool append = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ThrowIfSent();
        DownloadPath = Path.GetFullPath(path);
        AppendToFile = append;
    }

    /// <summary>
    /// Adds a request header. Names and values with line breaks or other control characters are refused, so no text
    /// can smuggle extra headers into the request; Content-Length and Host are set by the request itself.
    /// </summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfSent();
        if (!IsToken(name)) throw new ArgumentException($"\"{name}\" is not a valid header name.", nameof(name));
        if (value.Any(c => c < ' ' && c != '\t' || c == '\u007f'))
            throw new ArgumentException($"The value of header {name} holds control characters.", nameof(value));
        if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) || name.Equals("Host", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"{name} is set by the request itself.", nameof(name));
        if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
        {
            ContentType = value;
            return;
        }
        headers.Add(new(name, value));
    }

    /// <summary>The value of a request header set earlier, or null.</summary>
    public string? GetRequestHeader(string name)
    {
        if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) return ContentType;
        foreach (var (k, v) in headers)
            if (k.Equals(name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    /// <summary>
    /// Sends the request and returns the operation to wait on. An http or https request while the network is not
    /// reachable fails at once with <see cref="NotReachableError"/>; so does an address this request cannot serve.
    /// </summary>
    public WebRequestOperation SendWebRequest()
    {
        lock (gate)
        {
            ThrowIfSent();
            operation = new WebRequestOperation(this);
        }
        var failure = Check();
        if (failure is not null)
        {
            Publish(failure);
            return operation;
        }
        var host = Host.HasCurrent ? Host.Current : null;
        var t = new WebTransfer(this, [.. headers], host is null ? null : () => host.Post(() => Publish()));
        lock (gate) transfer = t;
        t.Start();
        return operation;
    }

    /// <summary>Whether the request has finished (in any way). Reading it on the main thread publishes finished results.</summary>
    public bool IsDone
    {
        get
        {
            Publish();
            lock (gate) return outcome is not null;
        }
    }

    /// <summary>How the request ended; <see cref="WebRequestResult.InProgress"/> until <see cref="IsDone"/>.</summary>
    public WebRequestResult Result => Published?.Result ?? WebRequestResult.InProgress;

    /// <summary>Null on success; otherwise what went wrong, such as <see cref="TimeoutError"/> or "HTTP/1.1 404 Not Found".</summary>
    public string? Error => Published?.Error;

    /// <summary>The answer's status code; 0 while running and when no answer came (connection errors). A read local file answers 200.</summary>
    public long ResponseCode => Published?.ResponseCode ?? 0;

    /// <summary>The answer's body in memory; null for a body written to a file (an error page is kept here even then).</summary>
    public byte[]? Data => Published?.Body;

    /// <summary>The body as text, decoded by the answer's charset (UTF-8 when it names none); null without a body in memory.</summary>
    public string? Text => Published?.Text;

    /// <summary>Body bytes received so far (including those written to a file).</summary>
    public long DownloadedBytes => Published?.DownloadedBytes ?? transfer?.DownloadedBytes ?? 0;

    /// <summary>0 to 1 as the body arrives; stays 0 while the length is unknown, and is 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (Published is not null) return 1f;
            return transfer?.Progress ?? 0f;
        }
    }

    /// <summary>The answer's headers (names compared without case); empty before the answer and without one.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders =>
        Published?.Headers ?? new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    /// <summary>One answer header by name (without case), or null.</summary>
    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Stops a running request; it finishes as a connection error with <see cref="AbortedError"/>.</summary>
    public void Abort() => transfer?.Abort();

    /// <summary>Aborts the request if it still runs.</summary>
    public void Dispose()
    {
        if (transfer is { IsFinished: false }) transfer.Abort();
    }

    private WebOutcome? Published
    {
        get
        {
            lock (gate) return outcome;
        }
    }

    private WebOutcome? Check()
    {
        if (LocalFileUrl.IsLocal(Url))
        {
            if (Method is not ("GET" or "HEAD")) return WebOutcome.Failed(WebRequestResult.ConnectionError, $"{Method} is not supported for local files");
            return LocalFileUrl.ToPath(Url) is null ? WebOutcome.Failed(WebRequestResult.ConnectionError, "Malformed URL") : null;
        }
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri)) return WebOutcome.Failed(WebRequestResult.ConnectionError, "Malformed URL");
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return WebOutcome.Failed(WebRequestResult.ConnectionError, "Unsupported protocol");
        if (Application.InternetReachability == NetworkReachability.NotReachable)
            return WebOutcome.Failed(WebRequestResult.ConnectionError, NotReachableError);
        return null;
    }

    /// <summary>Moves a finished result into view and completes the operation; runs at most once.</summary>
    private void Publish(WebOutcome? failure = null)
    {
        WebRequestOperation? op;
        lock (gate)
        {
            if (outcome is not null) return;
            var done = failure ?? (transfer is { IsFinished: true } t ? t.Outcome : null);
            if (done is null) return;
            outcome = done;
            op = operation;
        }
        op?.Finish();
    }

    private void ThrowIfSent()
    {
        if (operation is not null) throw new InvalidOperationException("The request was already sent.");
    }

    private static bool IsToken(string name)
    {
        foreach (var c in name)
            if (c <= ' ' || c >= '\u007f' || "()<>@,;:\\\"/[]?={}".Contains(c)) return false;
        return true;
    }
}
