/*
 * Checks WebRequest against a real loopback server and against local files: results, error texts,
 * limits, headers, downloads and threading. WebServerFixture owns the server and its routes and is
 * shared by the tests, while each test case gets its own TestHost. Run sends a request and keeps
 * the host going until IsDone; the tests of aborting, routines and blocking polls send by hand,
 * because they look at what happens around or without frames. Routes that wait or never end watch
 * RequestAborted, so they stop once the client drops the connection.
 */
using System.Collections;
using System.Text;
using Engine.App;
using Engine.Core;
using Engine.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using TestSupport;

namespace Engine.Tests.Web;

/// <summary>One Kestrel server on 127.0.0.1 for all web request tests.</summary>
public sealed class WebServerFixture : IDisposable
{
    /// <summary>
    /// Each byte is i x 7 cut to eight bits: 36 gives 252 and 37 gives 259 - 256 = 3. The pattern
    /// repeats only after 256 bytes, so a damaged or slightly shifted download shows in a byte
    /// comparison.
    /// </summary>
    public static readonly byte[] Payload = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();

    public WebServerFixture() => Server = new LoopbackHttpServer(routes =>
    {
        routes.MapGet("/hello", (HttpContext c) =>
        {
            c.Response.Headers["X-Test"] = "yes";
            return Results.Text("héllo", "text/plain; charset=utf-8");
        });
        routes.MapGet("/missing", () => Results.Text("no such page", statusCode: 404));
        routes.MapGet("/broken", () => Results.Text("try later", statusCode: 503));
        routes.MapGet("/slow", async (HttpContext c) =>
        {
            // The token ends the wait when the client gives up, so an abandoned request doesn't
            // hold the server for the full 30 seconds.
            await Task.Delay(TimeSpan.FromSeconds(30), c.RequestAborted);
            return Results.Text("late");
        });
        routes.MapGet("/payload", () => Results.Bytes(Payload, "application/octet-stream"));
        // 1000 bytes, then nothing for 30 s.
        routes.MapGet("/drip", async (HttpContext c) =>
        {
            await c.Response.Body.WriteAsync(Payload.AsMemory(0, 1000), c.RequestAborted);
            // Without the flush the 1000 bytes could stay in the server's buffer, and the client
            // would see silence from the start, as with /slow.
            await c.Response.Body.FlushAsync(c.RequestAborted);
            await Task.Delay(TimeSpan.FromSeconds(30), c.RequestAborted);
        });
        // A body without a length that never ends, as an answer or as an error page.
        routes.MapGet("/endless", (HttpContext c) => Endless(c, 200));
        routes.MapGet("/endless-error", (HttpContext c) => Endless(c, 500));
        routes.MapPost("/echo", async (HttpContext c) =>
        {
            using var reader = new StreamReader(c.Request.Body, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            // Sends back what arrived, the content type, the sign header and the body, so that one
            // string comparison covers all three.
            return Results.Text($"{c.Request.ContentType}|{c.Request.Headers["sign"]}|{body}");
        });
    });

    public LoopbackHttpServer Server { get; }

    private static async Task Endless(HttpContext c, int status)
    {
        // The status must be set before the first write, because the headers go out with it. The
        // loop ends on a disconnect, through its condition or through the cancelled write.
        c.Response.StatusCode = status;
        while (!c.RequestAborted.IsCancellationRequested) await c.Response.Body.WriteAsync(Payload, c.RequestAborted);
    }

    public void Dispose() => Server.Dispose();
}

/// <summary>
/// IClassFixture makes xUnit create one server for the class and pass it to each instance. The
/// instance, and with it the host, is new for each test case.
/// </summary>
public sealed class WebRequestTests(WebServerFixture fixture) : IClassFixture<WebServerFixture>, IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sends the request and runs the host until IsDone, for at most maxSeconds of real time. It
    /// returns the same request, so disposing it stays with the caller.
    /// </summary>
    private WebRequest Run(WebRequest request, double maxSeconds = 10)
    {
        request.SendWebRequest();
        host.RunUntilRealtime(() => request.IsDone, maxSeconds);
        return request;
    }

    private string Url(string path) => fixture.Server.Url(path);

    [Fact]
    public void A_successful_get_gives_status_text_bytes_and_headers_and_no_error()
    {
        using var r = Run(WebRequest.Get(Url("/hello")));
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Null(r.Error);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal("héllo", r.Text);
        // The é takes two bytes in UTF-8, so Data must hold the raw bytes while Text holds the
        // decoded string.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), r.Data);
        // The server sends the name as X-Test, so the lookup has to ignore case.
        Assert.Equal("yes", r.GetResponseHeader("x-test"));
        Assert.Equal(1f, r.DownloadProgress);
    }

    /// <summary>
    /// An error status is still a complete answer: code and body stay readable, and Error is the
    /// HTTP status line.
    /// </summary>
    [Theory]
    [InlineData("/missing", 404, "HTTP/1.1 404 Not Found", "no such page")]
    [InlineData("/broken", 503, "HTTP/1.1 503 Service Unavailable", "try later")]
    public void An_error_status_is_a_protocol_error_with_its_code_and_body(string path, long code, string error, string body)
    {
        using var r = Run(WebRequest.Get(Url(path)));
        Assert.Equal(WebRequestResult.ProtocolError, r.Result);
        Assert.Equal(code, r.ResponseCode);
        Assert.Equal(error, r.Error);
        Assert.Equal(body, r.Text);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error_without_a_status()
    {
        using var r = Run(WebRequest.Get(LoopbackHttpServer.RefusingUrl("/x")));
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        // No answer came at all, so the code stays 0 and there is no body, unlike with an error
        // status.
        Assert.Equal(0, r.ResponseCode);
        Assert.Equal(WebRequest.CannotConnectError, r.Error);
        Assert.Null(r.Data);
    }

    [Fact]
    public void A_request_that_runs_out_of_time_fails_with_the_time_out_text_while_frames_go_on()
    {
        // Timeout is in seconds: 1, against the 30 the route waits and the 10 that Run allows.
        var r = new WebRequest(Url("/slow")) { Timeout = 1 };
        var frames = host.Host.Time.FrameCount;
        Run(r);
        // Waiting must not block the main loop, so the frame count has to go on rising during that
        // second.
        Assert.True(host.Host.Time.FrameCount - frames > 10, "frames kept running while the request waited");
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Request timeout", r.Error);
        Assert.Equal(0, r.ResponseCode);
    }

    [Theory]
    [InlineData("/slow")]
    [InlineData("/drip")]
    public void A_server_that_stops_sending_fails_with_the_stall_text_long_before_the_time_out(string path)
    {
        // The 20 second time-out lies beyond the 5 seconds Run allows, so only the 300 ms stall
        // limit can end the request in time. /slow sends nothing at all and /drip falls silent in
        // the middle of the body, so the limit has to cover both phases.
        var r = new WebRequest(Url(path)) { Timeout = 20, StallTimeout = TimeSpan.FromMilliseconds(300) };
        Run(r, maxSeconds: 5);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal(WebRequest.StalledError, r.Error);
    }

    /// <summary>
    /// /payload is 200,000 bytes with a stated length. /endless states none, so there the cap can
    /// only work by counting what arrives. The last case runs into the default cap.
    /// </summary>
    [Theory]
    [InlineData("/payload", 1000)]
    [InlineData("/endless", 1000)]
    [InlineData("/endless", WebRequest.DefaultMaxResponseBytes)]
    public void An_answer_longer_than_the_memory_cap_fails_without_its_body(string path, long cap)
    {
        var r = new WebRequest(Url(path)) { MaxResponseBytes = cap };
        Run(r);
        Assert.Equal(WebRequestResult.DataProcessingError, r.Result);
        // The headers came in before the cap was hit, so the code stays 200 although the request
        // fails and the partial body is dropped.
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal($"The answer is longer than {cap} bytes", r.Error);
        Assert.Null(r.Data);
    }

    [Fact]
    public void An_endless_error_page_is_cut_off_and_ends_the_request()
    {
        using var r = Run(WebRequest.Get(Url("/endless-error")));
        Assert.Equal(WebRequestResult.ProtocolError, r.Result);
        Assert.Equal(500, r.ResponseCode);
        // An error page is cut at 1 << 20 = 1,048,576 bytes and kept, and the result stays a
        // protocol error. An oversized normal answer fails and loses its body instead.
        Assert.Equal(1 << 20, r.Data!.Length);
    }

    [Fact]
    public void Abort_ends_a_running_request_as_a_connection_error()
    {
        var r = WebRequest.Get(Url("/slow"));
        r.SendWebRequest();
        // The abort comes right after sending, before a frame has run; the host then runs until
        // the request reports that it is done.
        r.Abort();
        host.RunUntilRealtime(() => r.IsDone);
        Assert.Equal(WebRequest.AbortedError, r.Error);
    }

    [Fact]
    public void A_post_carries_its_body_content_type_and_headers()
    {
        // The 中 shows that the body travels as UTF-8. The echoed content type must be exactly the
        // one set here, with nothing added.
        var r = WebRequest.Post(Url("/echo"), "{\"a\":\"中\"}");
        r.SetRequestHeader("Content-Type", "application/json");
        r.SetRequestHeader("sign", "abc123");
        Run(r);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal("application/json|abc123|{\"a\":\"中\"}", r.Text);
    }

    /// <summary>
    /// A line break in a value would start another header line, a space is not allowed in a header
    /// name, and Content-Length has to agree with the real body. The throw comes from
    /// SetRequestHeader, before anything is sent. Assert.Throws wants exactly ArgumentException,
    /// not a subclass.
    /// </summary>
    [Theory]
    [InlineData("sign", "a\r\nX-Evil: 1")]
    [InlineData("bad name", "v")]
    [InlineData("Content-Length", "5")]
    public void Headers_that_could_change_the_request_are_refused(string name, string value) =>
        Assert.Throws<ArgumentException>(() => WebRequest.Get(Url("/hello")).SetRequestHeader(name, value));

    [Fact]
    public void With_the_network_unreachable_http_fails_at_once_and_local_files_still_load()
    {
        Application.InternetReachability = NetworkReachability.NotReachable;
        var r = WebRequest.Get(Url("/hello"));
        r.SendWebRequest();
        // No frame runs between sending and this check, so the failure must be visible to the
        // caller at once.
        Assert.True(r.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal(WebRequest.NotReachableError, r.Error);

        var file = host.Storage.PathOf("offline.txt");
        File.WriteAllText(file, "local");
        // A file address needs no network, so it must load while reachability is still
        // NotReachable.
        Assert.Equal("local", Run(WebRequest.Get("file://" + file)).Text);
    }

    [Fact]
    public void A_routine_waits_on_the_operation_and_completion_runs_on_the_main_thread()
    {
        var main = Environment.CurrentManagedThreadId;
        var waiter = new Entity("waiter").AddComponent<Waiter>();
        // Url and Completed are set after AddComponent, which works because Start, where they come
        // into use, runs in a later frame.
        waiter.Url = Url("/hello");
        // Stays 0 if the callback never runs, and then differs from the main thread's id.
        var completedOn = 0;
        waiter.Completed = () => completedOn = Environment.CurrentManagedThreadId;
        host.RunFrame();
        host.RunUntilRealtime(() => waiter.Heard is not null);
        Assert.Equal("200 héllo", waiter.Heard);
        Assert.Equal(main, completedOn);
    }

    /// <summary>
    /// Sends in Start and waits by yielding the operation, which resumes the routine when the
    /// request is done. Heard is written last, so a value other than null tells the test that the
    /// routine got past the wait.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public string Url = "";
        public string? Heard;
        public Action? Completed;

        protected override void Start() => StartRoutine(Fetch());

        private IEnumerator Fetch()
        {
            // In an iterator the using spans the yield: the request stays open while the routine
            // waits and is disposed when the routine runs to its end.
            using var r = WebRequest.Get(Url);
            var op = r.SendWebRequest();
            op.Completed += _ => Completed?.Invoke();
            yield return op;
            Heard = $"{r.ResponseCode} {r.Text}";
        }
    }

    /// <summary>
    /// Code that blocks the main thread can poll IsDone without running frames. It must still turn
    /// true, and Completed must have fired by then, while the frame count stays the same.
    /// </summary>
    [Fact]
    public void A_blocking_poll_sees_the_request_finish_without_a_frame()
    {
        var path = host.Storage.PathOf("blocking.txt");
        File.WriteAllText(path, "read while blocked");
        using var r = WebRequest.Get("file:///" + path);
        var completed = false;
        r.SendWebRequest().Completed += _ => completed = true;
        var frames = host.Host.Time.FrameCount;
        // The 10 second limit keeps a request that never finishes from hanging the test.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!r.IsDone && watch.Elapsed.TotalSeconds < 10) Thread.Sleep(1);
        Assert.Equal("read while blocked", r.Text);
        Assert.True(completed);
        Assert.Equal(frames, host.Host.Time.FrameCount);
    }

    [Fact]
    public void Downloads_replace_or_append_to_a_file_and_an_error_page_never_lands_in_it()
    {
        var path = host.Storage.PathOf("dl", "bundle.bin");
        using (var r = WebRequest.Get(Url("/payload")))
        {
            r.DownloadToFile(path);
            Run(r);
            Assert.Equal(WebRequestResult.Success, r.Result);
            // The body goes to the file, so Data stays null, while DownloadedBytes still counts
            // it.
            Assert.Null(r.Data);
            Assert.Equal(WebServerFixture.Payload.Length, r.DownloadedBytes);
        }
        Assert.Equal(WebServerFixture.Payload, File.ReadAllBytes(path));

        File.WriteAllBytes(path, [1, 2, 3]);
        using (var r = WebRequest.Get(Url("/payload")))
        {
            // Appending keeps the three bytes already there and writes the payload after them,
            // 200,003 bytes in all.
            r.DownloadToFile(path, append: true);
            Run(r);
        }
        Assert.Equal([1, 2, 3, .. WebServerFixture.Payload], File.ReadAllBytes(path));

        using (var r = WebRequest.Get(Url("/missing")))
        {
            // The body of the 404 goes to Text and not to the file, whose length must still be
            // 200,003 afterwards.
            r.DownloadToFile(path, append: true);
            Run(r);
            Assert.Equal(404, r.ResponseCode);
            Assert.Equal("no such page", r.Text);
        }
        Assert.Equal(3 + WebServerFixture.Payload.Length, new FileInfo(path).Length);
    }

    /// <summary>
    /// The request times out before a body arrives. The two old bytes must survive, so a replacing
    /// download may not empty its target up front, and no .part file may be left beside it.
    /// </summary>
    [Fact]
    public void A_failed_replacing_download_keeps_the_old_file()
    {
        var path = host.Storage.PathOf("keep.bin");
        File.WriteAllBytes(path, [9, 9]);
        using var r = new WebRequest(Url("/slow")) { Timeout = 1 };
        r.DownloadToFile(path);
        Run(r);
        Assert.Equal("Request timeout", r.Error);
        Assert.Equal([9, 9], File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".part"));
    }

    /// <summary>
    /// The path after the prefix is taken as written. In a URI, # would begin a fragment and %20
    /// would mean a space, but here both belong to the file name. Each file holds its own name, so
    /// reading a wrong one would show in Text.
    /// </summary>
    [Theory]
    [InlineData("plain.txt", "file://")]
    [InlineData("with space.txt", "file://")]
    [InlineData("hash#tag.txt", "file://")]
    [InlineData("per%20cent.txt", "file://")]
    [InlineData("100%.txt", "file://")]
    [InlineData("plain.txt", "file:///")]
    public void Local_requests_read_absolute_paths_as_written(string name, string prefix)
    {
        var path = host.Storage.PathOf("Streaming Assets", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, name);
        using var r = Run(WebRequest.Get(prefix + path));
        Assert.Equal(WebRequestResult.Success, r.Result);
        // A local read that succeeds gives 200 too, so callers can check the code as they do for
        // HTTP.
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal(name, r.Text);
    }

    [Fact]
    public void An_escaped_local_address_and_a_download_from_one_work_and_a_missing_file_is_an_error()
    {
        var path = host.Storage.PathOf("a b#c.txt");
        File.WriteAllText(path, "escaped");
        // AbsoluteUri writes the space as %20 and the # as %23, so this form has to be decoded,
        // although a file really named with %20 must also be found.
        Assert.Equal("escaped", Run(WebRequest.Get(new Uri(path).AbsoluteUri)).Text);

        var copy = host.Storage.PathOf("out", "copy.txt");
        using (var r = WebRequest.Get("file://" + path))
        {
            r.DownloadToFile(copy);
            Run(r);
        }
        Assert.Equal("escaped", File.ReadAllText(copy));

        // A missing file ends as a connection error that names the file, and not as an exception
        // from the request.
        using var missing = Run(WebRequest.Get("file://" + host.Storage.PathOf("nope.txt")));
        Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
        Assert.Contains("nope.txt", missing.Error);
    }
}
