/*
 * Tests the static download queue with jobs that the test ends by hand, so no server is needed.
 * Queue places a HeldJob in BaseDownloader's Prepared list and Cache, UpdateAll starts it when a
 * slot is free, and End finishes it; later UpdateAll calls take it out and make room. Each test
 * creates a BundleWorld first, whose host also collects the log messages checked here.
 */
using Assets.Manifest;
using Assets.Request;

namespace Assets.Tests.Request;

public class QueueTests
{
    /// <summary>A job that runs until the test ends it.</summary>
    private sealed class HeldJob : BaseDownloader
    {
        public override void Start() => status = RequestStatus.Progressing;

        public void End(bool ok)
        {
            if (ok) TryFinish(RequestStatus.Success);
            else TryFinish(RequestStatus.Failed, "broken");
        }
    }

    private static RequestInfo Info(string url) => new() { url = url, savePath = "", assetBundleInfo = new AssetBundleInfo { assetBundleName = url, size = 0 } };

    /// <summary>
    /// Fills Prepared and Cache directly, since DownloadAsync would create a real downloader. The
    /// Cache entry lets a later DownloadAsync with this URL find the held job.
    /// </summary>
    private static HeldJob Queue(string url)
    {
        var job = new HeldJob { info = Info(url) };
        BaseDownloader.Prepared.Add(job);
        BaseDownloader.Cache[url] = job;
        return job;
    }

    [Fact]
    public void Four_of_six_jobs_start_and_the_next_waits_for_a_slot_freed_in_an_earlier_frame()
    {
        using var world = new BundleWorld();
        var jobs = Enumerable.Range(0, 6).Select(i => Queue("u" + i)).ToArray();
        BaseDownloader.UpdateAll();
        Assert.Equal([RequestStatus.Progressing, RequestStatus.Progressing, RequestStatus.Progressing, RequestStatus.Progressing, RequestStatus.Wait, RequestStatus.Wait],
            jobs.Select(j => j.status));
        jobs[1].End(ok: true);
        // This update removes the ended job but starts nothing in its place; u4 gets the slot in
        // the next one.
        BaseDownloader.UpdateAll();
        Assert.Equal(RequestStatus.Wait, jobs[4].status);
        BaseDownloader.UpdateAll();
        Assert.Equal(RequestStatus.Progressing, jobs[4].status);
        Assert.Equal(RequestStatus.Wait, jobs[5].status);
        Assert.Contains("Success to download u1", world.Host.Logs.Select(l => l.Message));
    }

    [Fact]
    public void One_url_gives_one_job_and_every_callback_runs_once()
    {
        using var world = new BundleWorld();
        var calls = new List<string>();
        var first = BaseDownloader.DownloadAsync(Info("http://127.0.0.1:9/x"), _ => calls.Add("first"));
        var second = BaseDownloader.DownloadAsync(Info("http://127.0.0.1:9/x"), _ => calls.Add("second"));
        Assert.Same(first, second);
        Assert.Single(BaseDownloader.Prepared);
        Assert.Contains("HttpWebRequestDownloader url http://127.0.0.1:9/x already exist.", world.Host.Warnings);
        // Completing twice shows that the callbacks of both callers are used up by the first call.
        first.Complete();
        first.Complete();
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void An_ended_job_is_reused_while_the_queue_is_busy_and_forgotten_once_it_is_idle()
    {
        using var world = new BundleWorld();
        var busy = Queue("busy");
        var done = Queue("done");
        BaseDownloader.UpdateAll();
        done.End(ok: true);
        // The busy job keeps the queue from being idle, so the ended one stays in the cache and is
        // returned again.
        BaseDownloader.UpdateAll();
        Assert.Same(done, BaseDownloader.DownloadAsync(Info("done"), null));
        Assert.True(done.isDone);

        busy.End(ok: true);
        // The first update takes out the last job, the second finds the queue empty and clears the
        // cache.
        BaseDownloader.UpdateAll();
        BaseDownloader.UpdateAll();
        Assert.Empty(BaseDownloader.Cache);
        Assert.NotSame(done, BaseDownloader.DownloadAsync(Info("done"), null));
    }

    [Fact]
    public void A_failed_job_is_replaced_by_a_new_attempt()
    {
        using var world = new BundleWorld();
        Queue("busy");
        var failed = Queue("u");
        BaseDownloader.UpdateAll();
        failed.End(ok: false);
        BaseDownloader.UpdateAll();
        Assert.Contains("Unable to download u with error broken", world.Host.Errors);
        // A failed download is logged as an error but leaves the global error code alone.
        Assert.Equal(ErrorCode.None, Logger.ErrorCode);
        var again = BaseDownloader.DownloadAsync(Info("u"), null);
        Assert.NotSame(failed, again);
        Assert.Equal(RequestStatus.Wait, again.status);
    }

    [Fact]
    public void Progress_is_reported_each_pump_and_reads_zero_while_the_size_is_unknown()
    {
        using var world = new BundleWorld();
        var job = Queue("u");
        var reports = 0;
        job.updated = _ => reports++;
        BaseDownloader.UpdateAll();
        BaseDownloader.UpdateAll();
        Assert.Equal(2, reports);
        // The recorded size is 0, so progress must read 0 instead of the result of a division by
        // zero.
        Assert.Equal(0f, job.progress);
    }
}
