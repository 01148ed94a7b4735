/*
 * Checks a file downloader against an HTTP server on the loopback interface, from the request to
 * the file in its folder. A test puts a handler in `serve`, which answers the requests, and then
 * usually calls `Run`, which starts a download and blocks until it has ended. Afterwards it looks
 * at the error code, the target, the `.download` file beside it and `requests`, the log of the
 * headers that were sent. Tests of resuming call `Run` twice on the same folder with another
 * handler in between, since the second download must find what the first left behind.
 */
using System.Globalization;
using System.Text;
using Assets.Request;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using TestSupport;
using static Assets.Request.WebRequestDownload;

namespace Assets.Tests.Request;

public sealed class WebRequestDownloadTests : IDisposable
{
    /// <summary>
    /// Whole seconds only: the HTTP date format "R" carries no fractions, and the time must come
    /// back unchanged from the header to match the trailer.
    /// </summary>
    private static readonly DateTimeOffset Modified = new(2026, 3, 4, 5, 6, 7, TimeSpan.Zero);

    private readonly TestStorage storage = new();
    private readonly LoopbackHttpServer server;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the log starts empty and can
    /// be compared as a whole.
    /// </summary>
    private readonly List<string> requests = [];
    /// <summary>
    /// The route reads this field at each request, so replacing it between two runs changes the
    /// answers without a new server.
    /// </summary>
    private Func<HttpContext, Task> serve = _ => Task.CompletedTask;

    public WebRequestDownloadTests() =>
        server = new LoopbackHttpServer(routes => routes.MapGet("/files/{name}", async context =>
        {
            var h = context.Request.Headers;
            // Handlers run on server threads, hence the lock. An entry is If-Modified-Since, a
            // bar, then Range, with an absent header left empty: a plain request logs "|", a
            // resuming one "|bytes=1200-".
            lock (requests) requests.Add($"{h.IfModifiedSince}|{h.Range}");
            await serve(context);
        }));

    public void Dispose()
    {
        server.Dispose();
        storage.Dispose();
    }

    /// <summary>
    /// Repeatable lower-case letters. The `i / 7` term keeps the pattern from repeating every 26
    /// bytes, so a piece misplaced by one alphabet still shows. Another seed gives other bytes:
    /// index 1 is 'b' for seed 1 and 'd' for seed 3.
    /// </summary>
    private static byte[] Content(int length, int seed = 1) => [.. Enumerable.Range(0, length).Select(i => (byte)('a' + (i * seed + i / 7) % 26))];

    private string Target => storage.PathOf("dl", "f.bin");

    /// <summary>
    /// The text expected behind the bytes of a partial file: the server's time as local ticks,
    /// padded to 32 digits. The fixed width lets the payload's length be told from the file's
    /// length.
    /// </summary>
    private static string Trailer(DateTimeOffset time) => time.LocalDateTime.Ticks.ToString("D32", CultureInfo.InvariantCulture);

    /// <summary>Answers the whole file (200) with its Last-Modified time, or a range of it (206).</summary>
    private static async Task Whole(HttpContext context, byte[] bytes, DateTimeOffset modified)
    {
        var range = context.Request.Headers.Range.ToString();
        context.Response.Headers.LastModified = modified.ToString("R", CultureInfo.InvariantCulture);
        if (range.StartsWith("bytes=", StringComparison.Ordinal))
        {
            // For "bytes=1200-" the text after the prefix is "1200-", so `from` is 1200; of 3000
            // bytes the answer then announces 1800 and the range 1200-2999/3000.
            var from = long.Parse(range[6..].TrimEnd('-'), CultureInfo.InvariantCulture);
            context.Response.StatusCode = 206;
            context.Response.Headers.ContentRange = $"bytes {from}-{bytes.Length - 1}/{bytes.Length}";
            context.Response.ContentLength = bytes.Length - from;
            await context.Response.Body.WriteAsync(bytes.AsMemory((int)from));
            return;
        }
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes);
    }

    /// <summary>Sends the first <paramref name="sent"/> bytes of the announced file, then stalls until the client gives up.</summary>
    private static async Task Stall(HttpContext context, byte[] bytes, int sent)
    {
        context.Response.Headers.LastModified = Modified.ToString("R", CultureInfo.InvariantCulture);
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes.AsMemory(0, sent));
        // Without the flush the bytes could sit in the server's buffer during the stall, and the
        // client would have nothing to keep.
        await context.Response.Body.FlushAsync();
        // The empty continuation absorbs the cancellation raised when the client hangs up, so the
        // handler ends normally.
        await Task.Delay(10_000, context.RequestAborted).ContinueWith(_ => { });
    }

    /// <summary>
    /// Applies `tune` before `Start`, so that a time-out holds from the first request on, and turns
    /// a download that hangs into a failure after 20 seconds.
    /// </summary>
    private WebRequestDownload Run(Action<WebRequestDownload>? tune = null, long speedLimit = 0, List<float>? progress = null)
    {
        var download = new WebRequestDownload(server.Url("/files/"));
        tune?.Invoke(download);
        var errors = 0;
        download.Start(storage.PathOf("dl"), "f.bin", 0, (_, _, _, p) => progress?.Add(p), _ => Interlocked.Increment(ref errors), speedLimit);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The error callback runs on the download's worker just after it marks itself done, so wait for both.
        while (!download.isDone || (download.errorCode != ErrorCodeEnum.None && Volatile.Read(ref errors) == 0))
        {
            if (watch.Elapsed.TotalSeconds > 20) throw new TimeoutException("The download did not end.");
            Thread.Sleep(5);
        }
        // Holds for every caller: a failed download reports its error exactly once, a successful
        // one not at all.
        Assert.Equal(download.errorCode == ErrorCodeEnum.None ? 0 : 1, Volatile.Read(ref errors));
        return download;
    }

    [Fact]
    public void A_first_download_fills_the_temporary_file_and_moves_it_into_place()
    {
        var bytes = Content(5000);
        serve = c => Whole(c, bytes, Modified);
        var progress = new List<float>();

        var download = Run(progress: progress);

        Assert.Equal(ErrorCodeEnum.None, download.errorCode);
        Assert.Equal(bytes, File.ReadAllBytes(Target));
        Assert.False(File.Exists(Target + ".download"));
        Assert.Equal(5000, download.length);
        Assert.Equal(1f, progress[^1]);
        // With at most 1 KiB per read, four reads bring no more than 4096 of the 5000 bytes, so at
        // least five are needed.
        Assert.True(progress.Count >= 5);
        Assert.Equal(["|"], requests);
    }

    [Fact]
    public void A_timed_out_download_keeps_its_bytes_with_the_servers_time_and_resumes_with_a_range_once_the_file_is_unchanged()
    {
        var bytes = Content(3000);
        serve = c => Stall(c, bytes, 1200);

        var first = Run(d => d.Timeout = 400);

        Assert.Equal(ErrorCodeEnum.TimeOut, first.errorCode);
        Assert.False(File.Exists(Target));
        var partial = File.ReadAllBytes(Target + ".download");
        Assert.Equal(1200 + 32, partial.Length);
        Assert.Equal(bytes[..1200], partial[..1200]);
        Assert.Equal(Trailer(Modified), Encoding.ASCII.GetString(partial, 1200, 32));

        // A request without a range only asks whether the file has changed and gets a 304; the
        // request for the rest follows and is answered with a 206.
        serve = c => c.Request.Headers.Range.Count == 0 ? NotModified(c) : Whole(c, bytes, Modified);
        var second = Run();

        Assert.Equal(ErrorCodeEnum.None, second.errorCode);
        Assert.Equal(bytes, File.ReadAllBytes(Target));
        Assert.False(File.Exists(Target + ".download"));
        Assert.Equal(3000, second.length);
        // The first entry belongs to the first run. The second run sends the time kept in the
        // trailer, then asks for the bytes from 1200 on: the 32 trailer bytes do not count towards
        // the offset.
        Assert.Equal(["|", Modified.ToString("R", CultureInfo.InvariantCulture) + "|", "|bytes=1200-"], requests);

        static Task NotModified(HttpContext c)
        {
            c.Response.StatusCode = 304;
            return Task.CompletedTask;
        }
    }

    [Fact]
    public void A_file_changed_on_the_server_is_fetched_again_from_its_start()
    {
        serve = c => Stall(c, Content(3000), 1000);
        Run(d => d.Timeout = 400);
        var changed = Content(4321, seed: 3);
        // The later time comes with a 200 and a whole body, so the 1000 bytes kept must be
        // dropped, not continued. The other seed and length would expose any leftover.
        serve = c => Whole(c, changed, Modified.AddDays(1));

        var download = Run();

        Assert.Equal(ErrorCodeEnum.None, download.errorCode);
        Assert.Equal(changed, File.ReadAllBytes(Target));
        Assert.Equal(4321, download.length);
    }

    [Fact]
    public void A_not_modified_answer_to_a_range_request_aborts()
    {
        serve = c => Stall(c, Content(3000), 1000);
        Run(d => d.Timeout = 400);
        // Now both requests of the second run get a 304. It suits the question whether the file
        // changed, but gives the range request no bytes to append.
        serve = c =>
        {
            c.Response.StatusCode = 304;
            return Task.CompletedTask;
        };

        Assert.Equal(ErrorCodeEnum.Abort, Run().errorCode);
        Assert.Equal("|bytes=1000-", requests[^1]);
        Assert.True(File.Exists(Target + ".download"));
    }

    [Theory]
    [InlineData(404, ErrorCodeEnum.NotFound)]
    [InlineData(403, ErrorCodeEnum.Forbidden)]
    [InlineData(500, ErrorCodeEnum.NoResponse)]
    public void Error_statuses_give_their_codes_and_leave_no_file(int status, ErrorCodeEnum code)
    {
        serve = c =>
        {
            c.Response.StatusCode = status;
            return Task.CompletedTask;
        };

        Assert.Equal(code, Run().errorCode);
        Assert.False(File.Exists(Target));
        Assert.False(File.Exists(Target + ".download"));
    }

    [Fact]
    public void No_answer_within_the_time_out_fails_with_the_time_out_code()
    {
        // Not even headers arrive, so there is nothing to keep, unlike a time-out in the middle of
        // a body.
        serve = c => Task.Delay(10_000, c.RequestAborted).ContinueWith(_ => { });

        Assert.Equal(ErrorCodeEnum.TimeOut, Run(d => d.Timeout = 300).errorCode);
        Assert.False(File.Exists(Target + ".download"));
    }

    [Fact]
    public void A_body_cut_short_never_replaces_the_target_and_stays_to_be_resumed()
    {
        Directory.CreateDirectory(storage.PathOf("dl"));
        // An older target is in place beforehand, to show that a failed download leaves it as it
        // was.
        File.WriteAllText(Target, "the old file");
        serve = async c =>
        {
            c.Response.Headers.LastModified = Modified.ToString("R", CultureInfo.InvariantCulture);
            c.Response.ContentLength = 1000;
            await c.Response.Body.WriteAsync(Content(900));
            await c.Response.Body.FlushAsync();
            // A reset discards what the client has not read yet: give it the bytes first.
            await Task.Delay(300);
            c.Abort();
        };

        // The connection breaks off inside the announced body.
        Assert.Equal(ErrorCodeEnum.DownloadError, Run().errorCode);

        Assert.Equal("the old file", File.ReadAllText(Target));
        Assert.Equal(900 + 32, new FileInfo(Target + ".download").Length);
    }

    [Fact]
    public void Cancel_ends_the_download_at_its_next_read()
    {
        serve = c => Stall(c, Content(50_000), 2048);
        var download = new WebRequestDownload(server.Url("/files/"));
        var reads = 0;
        download.Start(storage.PathOf("dl"), "f.bin", 0, (d, _, _, _) =>
        {
            // Cancelling inside the first progress callback leaves one read of 1024 bytes stored,
            // although the server sent 2048, and no second callback follows.
            if (++reads == 1) d.Cancel();
        }, null, 0);

        SpinWait.SpinUntil(() => download.isDone, TimeSpan.FromSeconds(10));

        Assert.Equal(ErrorCodeEnum.Cancel, download.errorCode);
        Assert.Equal(1, reads);
        Assert.Equal(1024 + 32, new FileInfo(Target + ".download").Length);
    }

    [Fact]
    public void A_speed_limit_sleeps_after_each_read_that_finds_the_average_above_it()
    {
        var bytes = Content(8 * 1024);
        serve = c => Whole(c, bytes, Modified);
        var watch = System.Diagnostics.Stopwatch.StartNew();

        var download = Run(speedLimit: 1);

        // At most 1 KiB per read, and every read is far above 1 KB/s: at least eight sleeps of 100 ms.
        Assert.Equal(ErrorCodeEnum.None, download.errorCode);
        // Eight sleeps make 800 ms; the bound leaves 10 ms for timer rounding.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(790), watch.Elapsed.ToString());
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_temporary_file_fails_the_download_instead_of_leaving_it_running()
    {
        // The download folder's place is taken by a file, so no temporary file can be made in it.
        File.WriteAllText(storage.PathOf("dl"), "a file where the folder should be");
        serve = c => Whole(c, Content(3000), Modified);

        // `Run` is part of the check: it would throw a `TimeoutException` if the failure never
        // marked the download as done.
        var download = Run();

        Assert.Equal(ErrorCodeEnum.DownloadError, download.errorCode);
        Assert.Equal("a file where the folder should be", File.ReadAllText(storage.PathOf("dl")));
    }

    [Fact]
    public void A_name_outside_the_folder_is_refused_without_a_request()
    {
        var download = new WebRequestDownload(server.Url("/files/"));
        var errors = 0;

        download.Start(storage.PathOf("dl"), "../escape.bin", 0, null, _ => errors++, 0);

        // There is no wait before these checks, so the refusal and its error callback must have
        // happened within `Start`.
        Assert.True(download.isDone);
        Assert.Equal((ErrorCodeEnum.FileMissing, 1), (download.errorCode, errors));
        Assert.False(File.Exists(storage.PathOf("escape.bin")));
        Assert.Empty(requests);
    }
}
