/*
 * Runs real downloads over loopback servers and checks the job's status, its error text and the
 * file or cached bundle it leaves. The tests with a plain BundleWorld go through the HTTP
 * downloader, which writes to a save path and can resume; those that launch a manager go through
 * the engine downloader, which fills the bundle cache. A test starts a server, queues a job with
 * BaseDownloader.DownloadAsync and then has to drive it, by Pump or by the host's
 * RunUntilRealtime, because jobs advance in updates. The queue, its job cache and the time-out are
 * static, so the order of updates within a test matters.
 */
using System.Diagnostics;
using System.Text;
using Assets.Manifest;
using Assets.Request;
using Foundation.Utilities;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using TestSupport;

namespace Assets.Tests.Request;

public class DownloaderTests
{
    /// <summary>
    /// The i / 256 term keeps neighbouring 256-byte blocks different: i * 7 alone repeats after 256
    /// bytes, since 7 * 256 is a multiple of 256. Index 0 gives 0, while index 256 gives 1792 + 1,
    /// which is 1 as a byte. Data written at a wrong offset therefore shows up in a comparison.
    /// </summary>
    private static byte[] Payload(int length)
    {
        var bytes = new byte[length];
        for (var i = 0; i < length; i++) bytes[i] = (byte)(i * 7 + i / 256);
        return bytes;
    }

    /// <summary>
    /// Size and checksum are taken from the bytes at the time of the call, so a test that alters
    /// the array afterwards gets a record that no longer matches it. The name also becomes the file
    /// name under which Download saves.
    /// </summary>
    private static AssetBundleInfo RecordOf(byte[] bytes, string name = "b") =>
        new() { assetBundleName = name, fileName = name, size = bytes.Length, crc = CryptUtils.CRC32(bytes) };

    /// <summary>Pumps the queue until the job has ended and left it.</summary>
    private static void Pump(BaseDownloader job, double seconds = 10)
    {
        // An ended job stays in Progressing until an update takes it out, so isDone alone would
        // return while its slot is still held. The limit turns a job that hangs into a
        // TimeoutException instead of a test run that never ends.
        var watch = Stopwatch.StartNew();
        while (!job.isDone || BaseDownloader.Progressing.Contains(job))
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the download did not end");
            BaseDownloader.UpdateAll();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Returns once the job has ended, whether it succeeded or failed, so the caller has to check
    /// the status. The target is the record's fileName in the writable bundle folder, the same path
    /// SavePath gives for that name.
    /// </summary>
    private static BaseDownloader Download(BundleWorld world, string url, AssetBundleInfo record)
    {
        var job = BaseDownloader.DownloadAsync(new RequestInfo { url = url, savePath = Path.Combine(world.WritableBundles, record.fileName), assetBundleInfo = record }, null);
        Pump(job);
        return job;
    }

    private static string SavePath(BundleWorld world, string name) => Path.Combine(world.WritableBundles, name);

    [Fact]
    public void A_read_buffer_size_a_test_sets_is_back_at_its_default_for_the_next_test()
    {
        // The default is read before the first host exists and compared after that host is
        // disposed and a second one created. The value 16 must not survive this change of hosts,
        // or later tests would read in tiny blocks.
        var standard = HttpWebRequestDownloader.ReadBufferSize;
        using (new TestHost(AssetsModule.WithDependencies)) HttpWebRequestDownloader.ReadBufferSize = 16;
        using var next = new TestHost(AssetsModule.WithDependencies);
        Assert.Equal(standard, HttpWebRequestDownloader.ReadBufferSize);
    }

    [Fact]
    public void A_fresh_download_and_a_resume_by_range_against_kestrel_give_the_source()
    {
        using var world = new BundleWorld();
        var source = Payload(5000);
        var ranges = new List<string>();
        using var server = new LoopbackHttpServer(app => app.MapGet("/b", (HttpRequest request) =>
        {
            // Requests are handled on server threads, so the list is locked while it is added to.
            // A request without a Range header adds an empty string.
            lock (ranges) ranges.Add(request.Headers.Range.ToString());
            return Results.File(source, "application/octet-stream", enableRangeProcessing: true);
        }));

        var fresh = Download(world, server.Url("/b"), RecordOf(source));
        Assert.Equal(RequestStatus.Success, fresh.status);
        Assert.Equal(source, File.ReadAllBytes(SavePath(world, "b")));

        // A partial file whose last byte is wrong: the resume asks from that byte and rewrites it.
        var partial = source[..1000];
        // Flipping the bits of index 999 makes the last of the 1000 bytes surely wrong. The result
        // can match the source only if the resume overwrites that byte rather than appending after
        // it.
        partial[999] ^= 0xFF;
        File.WriteAllBytes(SavePath(world, "c"), partial);
        // One more update with an empty queue clears the job cache. The second download uses the
        // same URL and would otherwise be handed the job that has already ended.
        BaseDownloader.UpdateAll();
        var resumed = Download(world, server.Url("/b"), RecordOf(source, "c"));
        Assert.Equal(RequestStatus.Success, resumed.status);
        // With 1000 bytes on disk the request starts at 999, one byte before the end of the file,
        // so the last byte is fetched again.
        Assert.Equal("bytes=999-", ranges[^1]);
        // Python's zlib computes the checksum of the file on disk, which checks both the resumed
        // content and CryptUtils.CRC32 against an independent implementation.
        var python = ExternalTool.Python("import sys, zlib; print(zlib.crc32(open(sys.argv[1], 'rb').read()))", SavePath(world, "c"));
        Assert.Equal(CryptUtils.CRC32(source).ToString(System.Globalization.CultureInfo.InvariantCulture), python);
    }

    [Fact]
    public void A_resume_against_a_server_that_ignores_ranges_rewrites_the_file_from_its_start()
    {
        using var world = new BundleWorld();
        var source = Payload(3000);
        var served = Path.Combine(world.Root, "served");
        Directory.CreateDirectory(served);
        File.WriteAllBytes(Path.Combine(served, "b"), source);
        using var python = PythonHttpServer.Start(served);
        Directory.CreateDirectory(world.WritableBundles);
        // The file holds 1200 correct bytes, so a resume asks from byte 1199, but the server sends
        // all 3000. Writing that answer at the resume position would give 1199 + 3000 = 4199
        // bytes; the file has to be written again from position 0.
        File.WriteAllBytes(SavePath(world, "b"), source[..1200]);

        var job = Download(world, python.Url("/b"), RecordOf(source));

        Assert.True(job.status == RequestStatus.Success, job.error);
        Assert.Equal(source, File.ReadAllBytes(SavePath(world, "b")));
    }

    [Fact]
    public void A_complete_file_succeeds_without_a_request_and_a_longer_one_starts_over()
    {
        using var world = new BundleWorld();
        var source = Payload(2000);
        // Counts the requests that reach the server, which is how the test tells a file accepted
        // from disk from one that was downloaded again with the same content.
        var calls = 0;
        using var server = new LoopbackHttpServer(app => app.MapGet("/b", () =>
        {
            Interlocked.Increment(ref calls);
            return Results.File(source, "application/octet-stream", enableRangeProcessing: true);
        }));
        Directory.CreateDirectory(world.WritableBundles);
        // The file already has the recorded size and checksum, so the job succeeds from disk and
        // the counter stays at 0.
        File.WriteAllBytes(SavePath(world, "b"), source);
        Assert.Equal(RequestStatus.Success, Download(world, server.Url("/b"), RecordOf(source)).status);
        Assert.Equal(0, calls);

        // Empties the job cache, because the next download repeats the URL and must be a new job
        // that looks at the changed file.
        BaseDownloader.UpdateAll();
        // Three extra bytes make the file 2003 long against a record of 2000. There is nothing
        // left to resume, so the download starts over with a single request and the surplus bytes
        // must be gone afterwards.
        File.WriteAllBytes(SavePath(world, "b"), [.. source, 1, 2, 3]);
        Assert.Equal(RequestStatus.Success, Download(world, server.Url("/b"), RecordOf(source)).status);
        Assert.Equal(source, File.ReadAllBytes(SavePath(world, "b")));
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData("HTTP/1.0 416 Range Not Satisfiable\nContent-Length: 0\n")]
    [InlineData("HTTP/1.0 206 Partial Content\nContent-Range: bytes 0-1999/2000\nContent-Length: 2000\n")]
    public void A_resume_answered_elsewhere_than_the_asked_byte_starts_over(string firstAnswer)
    {
        using var world = new BundleWorld();
        var source = Payload(2000);
        var answers = 0;
        using var server = new ScriptedHttpServer((stream, ct) =>
        {
            // Connections are answered on separate tasks, hence the interlocked counter. The first
            // request gets the scripted answer and later ones get the whole source with status
            // 200.
            var first = Interlocked.Increment(ref answers) == 1;
            // The 416 answer announces a length of 0 and so needs an empty body; the 206 answer
            // carries all 2000 bytes, starting at byte 0 although byte 999 was asked for.
            var body = first && firstAnswer.Contains("416", StringComparison.Ordinal) ? [] : source;
            return ScriptedHttpServer.Raw(first ? firstAnswer : "HTTP/1.0 200 OK\nContent-Length: 2000\n", body)(stream, ct);
        });
        Directory.CreateDirectory(world.WritableBundles);
        var partial = source[..1000];
        // The damage sits at index 10, far before the resume point of 999. Keeping the old
        // beginning would therefore fail the checksum, and success proves that the whole file was
        // fetched again.
        partial[10] ^= 0xFF;
        File.WriteAllBytes(SavePath(world, "b"), partial);

        var job = Download(world, server.Url("/b"), RecordOf(source));

        Assert.True(job.status == RequestStatus.Success, job.error);
        Assert.Equal(source, File.ReadAllBytes(SavePath(world, "b")));
        // Two requests are expected: the resume from byte 999, then a plain one without a Range
        // header after the first answer turned out to be unusable.
        Assert.Equal(2, server.Requests.Count);
        Assert.Contains("Range: bytes=999-", server.Requests[0], StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Range:", server.Requests[1], StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_body_cut_short_fails_with_the_length_text_and_the_next_attempt_resumes_it_by_range()
    {
        using var world = new BundleWorld();
        var source = Payload(100_000);
        var answers = 0;
        // The first answer promises 100000 bytes but closes after 90000. The second serves the
        // resume from 89999, again one byte before the end of the partial file, so it carries
        // 100000 - 89999 = 10001 bytes.
        using var server = new ScriptedHttpServer((stream, ct) => Interlocked.Increment(ref answers) == 1
            ? ScriptedHttpServer.Raw("HTTP/1.0 200 OK\nContent-Length: 100000\n", source[..90_000])(stream, ct)
            : ScriptedHttpServer.Raw("HTTP/1.0 206 Partial Content\nContent-Range: bytes 89999-99999/100000\nContent-Length: 10001\n", source[89_999..])(stream, ct));
        // The size is left unset here, so the expected length has to come from the server's
        // Content-Length. The assertion on record.size below shows that the downloader writes it
        // back into the record.
        var record = new AssetBundleInfo { assetBundleName = "b", fileName = "b", crc = CryptUtils.CRC32(source) };

        var cut = Download(world, server.Url("/b"), record);
        Assert.Equal(RequestStatus.Failed, cut.status);
        Assert.Equal("HttpWebRequestDownloader length 90000 mismatch to 100000", cut.error);
        Assert.Equal(100_000, record.size);
        // A body that is too short keeps its file, because the next attempt continues from it.
        // This differs from a checksum failure, which removes the file.
        Assert.Equal(source[..90_000], File.ReadAllBytes(SavePath(world, "b")));
        Assert.Contains("HTTP/1.0", server.Requests.Single().Split("\r\n")[0]);

        BaseDownloader.UpdateAll();
        var resumed = Download(world, server.Url("/b"), record);
        Assert.True(resumed.status == RequestStatus.Success, resumed.error);
        Assert.Contains("Range: bytes=89999-", server.Requests[1], StringComparison.OrdinalIgnoreCase);
        Assert.Equal(source, File.ReadAllBytes(SavePath(world, "b")));
    }

    [Theory]
    [InlineData("HTTP/1.0 200 OK\n")]
    [InlineData("HTTP/1.0 200 OK\nContent-Length: 1000000000\n")]
    public void An_endless_body_stops_at_the_record_size_fails_and_leaves_no_file(string head)
    {
        using var world = new BundleWorld();
        var source = Payload(5000);
        using var server = new ScriptedHttpServer(async (s, ct) =>
        {
            // Line ends are turned into CRLF and an empty line closes the head. The source is then
            // sent again and again until the client hangs up, which makes the write throw and ends
            // the script, or until the server is disposed.
            await s.WriteAsync(Encoding.ASCII.GetBytes(head.Replace("\n", "\r\n") + "\r\n"), ct);
            while (!ct.IsCancellationRequested) await s.WriteAsync(source, ct);
        });

        var job = Download(world, server.Url("/b"), RecordOf(source));

        Assert.Equal(RequestStatus.Failed, job.status);
        // The number of bytes read is left open and just the text around it is checked; the limit
        // in the message is the record's 5000, even when the server announces 1000000000.
        Assert.StartsWith("HttpWebRequestDownloader length ", job.error);
        Assert.EndsWith(" mismatch to 5000", job.error);
        // An overlong body is no usable start for a resume, so the partial file must be gone,
        // unlike after a body that was cut short.
        Assert.False(File.Exists(SavePath(world, "b")));
    }

    [Fact]
    public void Servers_that_stop_sending_fail_with_a_time_out_and_free_their_slots_for_the_next_job()
    {
        using var world = new BundleWorld();
        // Half a second is shorter than the one-second gap between the dripped bytes, so a slow
        // server counts as stalled just like a silent one, and the test stays short.
        BaseDownloader.StallTimeout = TimeSpan.FromMilliseconds(500);
        var source = Payload(1000);
        // Sends the head and 100 bytes, then one byte a second: slower than the time-out allows.
        using var dripping = new ScriptedHttpServer(async (s, ct) =>
        {
            await s.WriteAsync("HTTP/1.0 200 OK\r\nContent-Length: 1000\r\n\r\n"u8.ToArray(), ct);
            await s.WriteAsync(source.AsMemory(0, 100), ct);
            for (var i = 100; i < source.Length; i++)
            {
                await Task.Delay(TimeSpan.FromSeconds(1), ct);
                await s.WriteAsync(source.AsMemory(i, 1), ct);
            }
        });
        // Accepts the request but sends nothing, not even a status line, so the time-out also has
        // to cover the wait for the head.
        using var silent = new ScriptedHttpServer((_, ct) => Task.Delay(TimeSpan.FromSeconds(30), ct));
        using var good = new LoopbackHttpServer(app => app.MapGet("/b", () => Results.File(source, "application/octet-stream")));
        // Four stalled jobs fill the four download slots. Each needs its own URL, since a repeated
        // URL would return the existing job, and ToArray queues them at once; without it the lazy
        // Select would run later than the good job below.
        var stalled = new[] { dripping, dripping, silent, silent }
            .Select((server, i) => BaseDownloader.DownloadAsync(new RequestInfo { url = server.Url($"/s{i}"), savePath = SavePath(world, $"s{i}"), assetBundleInfo = RecordOf(source, $"s{i}") }, null))
            .ToArray();
        // Queued fifth, this job can start only after a stalled one has timed out and left the
        // queue. Its success is the proof that a time-out gives the slot back.
        var last = BaseDownloader.DownloadAsync(new RequestInfo { url = good.Url("/b"), savePath = SavePath(world, "b"), assetBundleInfo = RecordOf(source) }, null);

        Pump(last);
        // The good job needs only the first slot freed; the other stalled jobs may still be counting their time-out.
        foreach (var job in stalled) Pump(job);

        Assert.True(last.status == RequestStatus.Success, last.error);
        Assert.All(stalled, job => Assert.Equal((RequestStatus.Failed, "HttpWebRequestDownloader timed out: no data for 0.5 s"), (job.status, job.error)));
        // What the dripping servers sent stays for a resume; the silent ones left nothing.
        Assert.Equal(source[..100], File.ReadAllBytes(SavePath(world, "s0")));
        // No body byte arrived from the silent server, so there must be no file, not even an empty
        // one.
        Assert.False(File.Exists(SavePath(world, "s2")));
    }

    [Fact]
    public void A_chunked_body_without_a_length_is_read_to_its_end()
    {
        using var world = new BundleWorld();
        var source = Payload(1500);
        var chunked = new MemoryStream();
        // The 1500 bytes are split into 400, 400, 400 and 300. Each chunk is preceded by its
        // length in hexadecimal, here 190 three times and then 12C, and followed by CRLF; the
        // chunk of length 0 marks the end.
        foreach (var part in source.Chunk(400))
        {
            chunked.Write(Encoding.ASCII.GetBytes($"{part.Length:X}\r\n"));
            chunked.Write(part);
            chunked.Write("\r\n"u8);
        }
        chunked.Write("0\r\n\r\n"u8);
        using var server = new ScriptedHttpServer(ScriptedHttpServer.Raw("HTTP/1.1 200 OK\nTransfer-Encoding: chunked\nConnection: close\n", chunked.ToArray()));

        var job = Download(world, server.Url("/b"), RecordOf(source));

        Assert.True(job.status == RequestStatus.Success, job.error);
        Assert.Equal(source, File.ReadAllBytes(SavePath(world, "b")));
    }

    [Fact]
    public void A_body_with_the_wrong_checksum_fails_and_is_removed()
    {
        using var world = new BundleWorld();
        var source = Payload(800);
        var record = RecordOf(source);
        // The byte is changed after the record was made, and the server sends this changed array.
        // The length still agrees at 800, so the checksum is what has to catch the difference.
        source[10] ^= 1;
        using var server = new LoopbackHttpServer(app => app.MapGet("/b", () => Results.File(source, "application/octet-stream")));
        var job = Download(world, server.Url("/b"), record);
        Assert.Equal(RequestStatus.Failed, job.status);
        Assert.Contains("crc mismatch", job.error);
        Assert.False(File.Exists(SavePath(world, "b")));
    }

    [Fact]
    public void A_404_fails_the_http_job_with_the_platform_text()
    {
        using var world = new BundleWorld();
        // The server knows another path only, so the request for /b gets Kestrel's own 404.
        using var server = new LoopbackHttpServer(app => app.MapGet("/other", () => "x"));
        var job = Download(world, server.Url("/b"), RecordOf(Payload(10)));
        Assert.Equal(RequestStatus.Failed, job.status);
        Assert.Contains("404", job.error);
        Assert.False(File.Exists(SavePath(world, "b")));
    }

    [Fact]
    public void A_stalled_download_is_cancelled_with_user_cancel()
    {
        using var world = new BundleWorld();
        using var server = new ScriptedHttpServer(async (s, ct) =>
        {
            await s.WriteAsync("HTTP/1.0 200 OK\r\nContent-Length: 1000\r\n\r\n"u8.ToArray(), ct);
            await s.WriteAsync(Payload(100), ct);
            await Task.Delay(TimeSpan.FromSeconds(30), ct);
        });
        // The size of 1000 matches the announced length, which makes the 100 bytes received read
        // as a progress of 0.1.
        var record = new AssetBundleInfo { assetBundleName = "b", fileName = "b", size = 1000 };
        var job = BaseDownloader.DownloadAsync(new RequestInfo { url = server.Url("/b"), savePath = SavePath(world, "b"), assetBundleInfo = record }, null);
        var watch = Stopwatch.StartNew();
        // Waits until the bytes sent before the stall have been counted, so that Cancel hits a
        // transfer in progress and not a job that is still waiting. If they do not arrive within
        // 10 seconds, the next assertion fails.
        while (job.downloadedBytes < 100 && watch.Elapsed.TotalSeconds < 10)
        {
            BaseDownloader.UpdateAll();
            Thread.Sleep(2);
        }
        Assert.Equal(100, job.downloadedBytes);
        Assert.Equal(0.1f, job.progress, 3);
        job.Cancel();
        // Cancelling still needs updates before the job has left the queue. It ends as Failed, and
        // the error text is what sets it apart from other failures.
        Pump(job);
        Assert.Equal(RequestStatus.Failed, job.status);
        Assert.Equal("User Cancel.", job.error);
    }

    [Theory]
    [InlineData("../../game/save.bytes", "")]
    [InlineData("linked.bundle", "a writable copy linked to a file outside")]
    [InlineData("folder/save.bytes", "a folder linked to one outside")]
    public void A_save_path_that_leads_out_of_the_bundle_folder_is_refused(string fileName, string link)
    {
        using var world = new BundleWorld();
        var outside = Path.Combine(world.Root, "persistent", "game");
        var victim = Path.Combine(outside, "save.bytes");
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(world.WritableBundles);
        File.WriteAllText(victim, "must survive");
        // The words in the link argument choose the setup: "file" links the save path itself to
        // the victim, "folder" links its parent folder to the outside one, and the empty text
        // leaves a plain path with parent steps.
        if (link.Contains("file")) File.CreateSymbolicLink(SavePath(world, fileName), victim);
        if (link.Contains("folder")) Directory.CreateSymbolicLink(Path.Combine(world.WritableBundles, "folder"), outside);

        // The path check answers null for all three names, so links are resolved as well as parent
        // steps. The download below must end as a failed job rather than throw.
        Assert.Null(Utils.GetCheckedFileFullName(fileName));
        var job = BaseDownloader.DownloadAsync(
            new RequestInfo { url = "http://127.0.0.1:9/x", savePath = SavePath(world, fileName), assetBundleInfo = RecordOf(Payload(5)) }, null);
        Pump(job);
        Assert.Equal(RequestStatus.Failed, job.status);
        Assert.Contains("refused", job.error);
        // Reads the outside file directly, since a write through a link would change it while the
        // save path itself looked normal.
        Assert.Equal("must survive", File.ReadAllText(victim));
    }

    [Fact]
    public void The_engine_downloader_caches_a_checked_bundle_and_reports_404()
    {
        using var world = new BundleWorld(resLoadFrom: "LocalStreamingAssets");
        world.PackStandard();
        var manager = world.Launch();
        var bytes = File.ReadAllBytes(Path.Combine(world.ShippedBundles, "shared"));
        using var server = new LoopbackHttpServer(app => app.MapGet("/shared", () => Results.File(bytes, "application/octet-stream")));
        var record = manager.ResourcesManifest.GetAssetBundleInfo("shared")!;

        var job = BaseDownloader.DownloadAsync(new RequestInfo { url = server.Url("/shared"), savePath = SavePath(world, "shared"), assetBundleInfo = record }, null);
        // With a launched manager in this load mode DownloadAsync picks the engine downloader. Its
        // jobs are driven by the host's frames, so the test runs the host instead of calling Pump.
        Assert.IsType<EngineWebRequestDownloader>(job);
        world.Host.RunUntilRealtime(() => job.isDone);
        Assert.Equal(RequestStatus.Success, job.status);
        Assert.True(AssetBundleHelper.cachedAssetBundleDic.ContainsKey("shared"));

        // The other URL makes this a new job although the record is the same. The expected text is
        // exact, including the four spaces before the URL.
        var missing = BaseDownloader.DownloadAsync(new RequestInfo { url = server.Url("/none"), savePath = SavePath(world, "x"), assetBundleInfo = record }, null);
        world.Host.RunUntilRealtime(() => missing.isDone);
        Assert.Equal("Not found:404    " + server.Url("/none"), missing.error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_lru_mode_the_engine_downloader_hands_the_bytes_to_the_hook_or_logs_its_absence_and_loads_them(bool hookSet)
    {
        using var world = new BundleWorld(resLoadFrom: "LocalStreamingAssets");
        world.PackStandard();
        var manager = world.Launch();
        // Must be set before the job runs, as this flag makes the downloader look for the hook.
        manager.ResourcesManifest.isUsingLRU = true;
        var bytes = File.ReadAllBytes(Path.Combine(world.ShippedBundles, "shared"));
        using var server = new LoopbackHttpServer(app => app.MapGet("/shared", () => Results.File(bytes, "application/octet-stream")));
        var handed = new List<(byte[] Bytes, string Url, string FileName)>();
        if (hookSet) AssetBundleManager.AssetBundleDelegates.OnDownloadedAssetBundle = (b, url, file) => handed.Add((b, url, file));
        var record = manager.ResourcesManifest.GetAssetBundleInfo("shared")!;

        var job = BaseDownloader.DownloadAsync(new RequestInfo { url = server.Url("/shared"), savePath = SavePath(world, "shared"), assetBundleInfo = record }, null);
        world.Host.RunUntilRealtime(() => job.isDone);

        // The job succeeds and the bundle is loaded in both cases. A missing hook shows up in the
        // log and in Logger.ErrorCode, not in the job's status.
        Assert.Equal(RequestStatus.Success, job.status);
        Assert.True(AssetBundleHelper.cachedAssetBundleDic.ContainsKey("shared"));
        if (hookSet)
        {
            var (b, url, file) = Assert.Single(handed);
            Assert.Equal(bytes, b);
            Assert.Equal(server.Url("/shared"), url);
            Assert.Equal("shared", file);
            Assert.Equal(ErrorCode.None, Logger.ErrorCode);
        }
        else
        {
            Assert.Contains("LRU Module [NOT] initialized, please check!", world.Host.Errors);
            Assert.Equal(ErrorCode.NotInitialized, Logger.ErrorCode);
        }
    }

    [Theory]
    [InlineData("endless", "Fail: The answer is longer than {0} bytes")]
    [InlineData("dripping", "Fail: " + Engine.Web.WebRequest.StalledError)]
    public void The_engine_downloader_fails_a_body_longer_than_the_record_or_one_that_stops_coming(string body, string error)
    {
        using var world = new BundleWorld(resLoadFrom: "LocalStreamingAssets");
        world.PackStandard();
        var manager = world.Launch();
        BaseDownloader.StallTimeout = TimeSpan.FromMilliseconds(300);
        var bytes = File.ReadAllBytes(Path.Combine(world.ShippedBundles, "shared"));
        using var server = new ScriptedHttpServer(async (s, ct) =>
        {
            // The head has no Content-Length, so the size in the manifest record is the one limit
            // the downloader has for this body.
            await s.WriteAsync("HTTP/1.0 200 OK\r\n\r\n"u8.ToArray(), ct);
            await s.WriteAsync(bytes.AsMemory(0, 10), ct);
            // In the dripping case the 30-second pause after 10 bytes far exceeds the 300 ms
            // time-out; in the endless case the script goes straight on and soon passes the
            // recorded size.
            if (body == "dripping") await Task.Delay(TimeSpan.FromSeconds(30), ct);
            while (!ct.IsCancellationRequested) await s.WriteAsync(bytes, ct);
        });
        var record = manager.ResourcesManifest.GetAssetBundleInfo("shared")!;

        var job = BaseDownloader.DownloadAsync(new RequestInfo { url = server.Url("/shared"), savePath = SavePath(world, "shared"), assetBundleInfo = record }, null);
        world.Host.RunUntilRealtime(() => job.isDone);

        Assert.Equal(RequestStatus.Failed, job.status);
        // The placeholder in the "endless" text is filled with the record's size, which is known
        // only after the bundles are packed and so cannot stand in the attribute.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, error, record.size), job.error);
        Assert.False(AssetBundleHelper.cachedAssetBundleDic.ContainsKey("shared"));
    }

    [Fact]
    public void The_engine_downloader_refuses_bytes_that_are_not_the_bundle()
    {
        using var world = new BundleWorld(resLoadFrom: "LocalStreamingAssets");
        world.PackStandard();
        var manager = world.Launch();
        // A valid bundle, but a different one from what the record for "shared" describes. Being
        // loadable is not enough: the content has to match the record before it may enter the
        // cache.
        var bytes = File.ReadAllBytes(Path.Combine(world.ShippedBundles, "ui", "panel.bundle"));
        using var server = new LoopbackHttpServer(app => app.MapGet("/shared", () => Results.File(bytes, "application/octet-stream")));
        var record = manager.ResourcesManifest.GetAssetBundleInfo("shared")!;
        var job = BaseDownloader.DownloadAsync(new RequestInfo { url = server.Url("/shared"), savePath = SavePath(world, "shared"), assetBundleInfo = record }, null);
        world.Host.RunUntilRealtime(() => job.isDone);
        Assert.Equal(RequestStatus.Failed, job.status);
        Assert.False(AssetBundleHelper.cachedAssetBundleDic.ContainsKey("shared"));
    }
}

/// <summary>
/// Kept apart from the other tests because it needs a Kestrel host with HTTPS, which it builds
/// itself with a certificate made on the spot.
/// </summary>
public class DownloaderTlsTests
{
    [Fact]
    public async Task A_certificate_that_fails_validation_fails_the_job()
    {
        using var world = new BundleWorld();
        using var key = System.Security.Cryptography.RSA.Create(2048);
        var request = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=127.0.0.1", key,
            System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
        // The certificate is within its dates but signed by itself, so it does not lead to a root
        // the system trusts, and validation fails for that reason.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        using var certificate = System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadPkcs12(made.Export(System.Security.Cryptography.X509Certificates.X509ContentType.Pfx), null);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port. The real address is known only after
        // StartAsync, which is why the URL is read from app.Urls further down.
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0, o => o.UseHttps(certificate)));
        await using var app = builder.Build();
        app.MapGet("/b", () => Results.File(new byte[10], "application/octet-stream"));
        await app.StartAsync();
        var url = app.Urls.First().TrimEnd('/') + "/b";
        Assert.StartsWith("https://", url);

        // The size equals the 10 bytes the server would send, so a length mismatch cannot be what
        // fails the job.
        var record = new AssetBundleInfo { assetBundleName = "b", fileName = "b", size = 10 };
        var job = BaseDownloader.DownloadAsync(new RequestInfo { url = url, savePath = Path.Combine(world.WritableBundles, "b"), assetBundleInfo = record }, null);
        var watch = Stopwatch.StartNew();
        // Unlike Pump, this loop does not throw at its limit; a job that is still running then
        // fails the status assertion, whose message shows its status and error.
        while (!job.isDone && watch.Elapsed.TotalSeconds < 30)
        {
            BaseDownloader.UpdateAll();
            Thread.Sleep(2);
        }

        Assert.True(job.status == RequestStatus.Failed, $"{job.status}: {job.error}");
        Assert.False(File.Exists(Path.Combine(world.WritableBundles, "b")));
        await app.StopAsync();
    }
}
