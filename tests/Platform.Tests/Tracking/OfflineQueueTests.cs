/*
 * Checks how batches that could not be delivered are stored, bounded and sent again by
 * BrokenNetworkLog together with the tracking client. The tests break the connection or prepare a
 * file, run the host, and then compare three views: the queue's count, the file on disk and the
 * uploads the local service received. The file is written and read by Python, so its format is
 * checked by something other than the code that produces it. File checks come after a step of 1.1
 * seconds, because the queue writes no more than once a second.
 */
using System.Text;
using Engine.App;
using Platform.Tracking;
using TestSupport;

namespace Platform.Tests.Tracking;

/// <summary>The offline queue: its file, its bound, and the batches it sends again, in order and once.</summary>
public sealed class OfflineQueueTests : TrackingTestBase
{
    private static string FilePath => BrokenNetworkLog.SaveFilePath;

    /// <summary>
    /// The uid is already the device's own, so sending such a batch again leaves its text unchanged
    /// and it can be compared as it is.
    /// </summary>
    private static string Batch(int n) => $"{{\"$uid\":\"{DeviceUid}\",\"n\":{n}}}";

    /// <summary>Writes the file as the peer (Python) writes UTF-8 with a byte-order mark, entries joined by the mark.</summary>
    private static void WriteFileByPeer(params string[] entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // The entries reach Python through a helper file, one per line, so an entry must not
        // contain a line break. The helper file is deleted once the queue file is written.
        var list = FilePath + ".entries";
        File.WriteAllText(list, string.Join("\n", entries));
        ExternalTool.Python("import sys; e=open(sys.argv[1],encoding='utf-8').read().split('\\n'); "
            + "open(sys.argv[2],'w',encoding='utf-8-sig').write('#QSJsonSplit#'.join(e))", list, FilePath);
        File.Delete(list);
    }

    /// <summary>The file's entries as the peer (Python) reads them: the byte-order mark first, then a split on the mark.</summary>
    private static string[] ReadFileByPeer()
    {
        // The mark is required even when no entries are left. Empty text is turned into an empty
        // list explicitly, since a split would give one empty entry.
        var output = ExternalTool.Python("import sys,json; b=open(sys.argv[1],'rb').read(); assert b[:3]==b'\\xef\\xbb\\xbf', b[:3]; "
            + "t=b[3:].decode('utf-8'); print(json.dumps(t.split('#QSJsonSplit#') if t else []))", FilePath);
        return System.Text.Json.JsonSerializer.Deserialize<string[]>(output)!;
    }

    [Fact]
    public void Batches_kept_while_the_service_is_down_go_out_in_order_and_once_when_it_is_back()
    {
        SkipInstall();
        var live = settings.quellastrinUrlPrefix;
        settings.quellastrinUrlPrefix = LoopbackHttpServer.RefusingUrl("/v1/track/");
        var client = StartClient();
        // One at a time: immediate events go out side by side and would be refused in any order.
        foreach (var (name, count) in new[] { ("a", 1), ("b", 2), ("c", 3) })
        {
            client.TrackJust(name);
            host.RunUntilRealtime(() => BrokenNetworkLog.Instance!.Count == count && client.PendingPostCount == 0);
        }
        host.Step(1.1);
        Assert.Equal(3, ReadFileByPeer().Length);
        // The fourth batch arrives when three are already in the file, so it has to line up behind
        // them.
        client.TrackJust("d");
        host.RunUntilRealtime(() => BrokenNetworkLog.Instance!.Count == 4 && client.PendingPostCount == 0);

        // The address is put back while the client is running, so the queue has to drain without a
        // new start.
        settings.quellastrinUrlPrefix = live;
        WaitForUploads(4, seconds: 30);
        host.RunUntilRealtime(() => BrokenNetworkLog.Instance!.Count == 0 && client.PendingPostCount == 0);
        // Waits before comparing, so that a batch sent twice would show up as an extra upload.
        Settle();

        Assert.Equal([["a"], ["b"], ["c"], ["d"]], UploadedActions());
        host.Step(1.1);
        Assert.Empty(ReadFileByPeer());
    }

    [Fact]
    public void Offline_the_file_is_written_at_most_once_a_second_and_only_when_the_count_changed()
    {
        SkipInstall();
        Application.InternetReachability = NetworkReachability.NotReachable;
        var client = StartClient();
        host.RunFrame();
        client.TrackJust("a");
        Assert.Equal(1, BrokenNetworkLog.Instance!.Count);
        // Half a second is too early for the write; the 0.6 that follow bring the total to 1.1 and
        // the file appears. The second event repeats the same pattern.
        host.Step(0.5);
        Assert.False(File.Exists(FilePath));
        host.Step(0.6);
        Assert.Single(ReadFileByPeer());

        client.TrackJust("b");
        host.Step(0.5);
        Assert.Single(ReadFileByPeer());
        host.Step(0.6);
        var entries = ReadFileByPeer();
        Assert.Equal([["a"], ["b"]], entries.Select(ActionsOf));

        // With the count unchanged, 2.5 seconds must not bring the deleted file back, which shows
        // that no write took place.
        File.Delete(FilePath);
        host.Step(2.5);
        Assert.False(File.Exists(FilePath));
        Assert.Empty(service.Uploads);
    }

    [Fact]
    public void A_full_queue_drops_its_oldest_batch()
    {
        Application.InternetReachability = NetworkReachability.NotReachable;
        QuellastrinHelper.Instance!.Startup();
        // The loop includes its upper bound and so adds one batch more than fits: number 0 is
        // dropped and numbers 1 to _SAVE_MAX_COUNT remain.
        for (var n = 0; n <= BrokenNetworkLog._SAVE_MAX_COUNT; n++) BrokenNetworkLog.AddNewLog(Batch(n));

        var log = BrokenNetworkLog.Instance!;
        Assert.Equal(BrokenNetworkLog._SAVE_MAX_COUNT, log.Count);
        Assert.Equal(Batch(1), log.Entries[0]);
        Assert.Equal(Batch(BrokenNetworkLog._SAVE_MAX_COUNT), log.Entries[^1]);
    }

    [Fact]
    public void A_stored_file_is_sent_again_in_order_one_batch_at_a_time_with_today_s_uid_and_version()
    {
        SkipInstall();
        var stored = Enumerable.Range(1, 12).Select(Batch).ToList();
        // The version appears twice, once as a real field and once as escaped text inside v1. Only
        // the field may change when the batch is sent again; a plain text replacement would damage
        // the event's own value.
        stored[3] = "{\"$uid\":\"old-uid\",\"$events\":[{\"$action\":\"x\",\"$conf_version\":\"1000\",\"v1\":\"\\\"$conf_version\\\":\\\"1000\\\"\"}]}";
        // A version of five digits must be replaced whole, giving "1203" and not a mix of old and
        // new digits.
        stored[4] = "{\"$uid\":\"old-uid\",\"$events\":[{\"$action\":\"y\",\"$conf_version\":\"10234\"}]}";
        // An empty entry is slipped in between the sixth and seventh batch. It must be skipped,
        // since twelve uploads are expected and not thirteen.
        WriteFileByPeer([.. stored[..6], "", .. stored[6..]]);
        var client = StartClient();
        var mostInFlight = 0;
        host.RunUntilRealtime(() =>
        {
            // Sampled at each check of the condition; the highest value seen must be 1, which is
            // what keeps the order certain.
            mostInFlight = Math.Max(mostInFlight, client.PendingPostCount);
            return service.Uploads.Count >= 12 && client.PendingPostCount == 0;
        });
        Settle();

        var expected = stored.ToList();
        expected[3] = "{\"$uid\":\"uid-1\",\"$events\":[{\"$action\":\"x\",\"$conf_version\":\"1203\",\"v1\":\"\\\"$conf_version\\\":\\\"1000\\\"\"}]}";
        expected[4] = "{\"$uid\":\"uid-1\",\"$events\":[{\"$action\":\"y\",\"$conf_version\":\"1203\"}]}";
        Assert.Equal(expected, service.Uploads.Select(u => u.Text));
        // The sign has to match the body as sent, so it must be computed after the uid and version
        // are replaced.
        Assert.All(service.Uploads, u => Assert.Equal(PeerSign(u.Body), u.Sign));
        Assert.Equal(1, mostInFlight);
        host.Step(1.1);
        Assert.Empty(ReadFileByPeer());
    }

    [Fact]
    public void A_torn_file_is_kept_aside_and_its_readable_batches_are_sent()
    {
        SkipInstall();
        // The third entry breaks off inside a key, as if writing had stopped halfway. The leading
        // character becomes the three bytes of the byte-order mark.
        var torn = Encoding.UTF8.GetBytes("\uFEFF" + Batch(1) + "#QSJsonSplit#" + Batch(2) + "#QSJsonSplit#{\"$uid\":\"uid-1\",\"$ev");
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllBytes(FilePath, torn);
        StartClient();
        WaitForUploads(2);
        Settle();

        Assert.Equal([Batch(1), Batch(2)], service.Uploads.Select(u => u.Text));
        // The damaged file is kept byte for byte under a ".torn-" name beside the queue file,
        // which itself ends up empty.
        var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, BrokenNetworkLog._SAVE_FILE_NAME + ".torn-*"));
        Assert.Equal(torn, File.ReadAllBytes(kept));
        Assert.Contains(host.Errors, e => e.Contains("is damaged", StringComparison.Ordinal));
        host.Step(1.1);
        Assert.Empty(ReadFileByPeer());
    }

    [Fact]
    public void Batches_on_their_way_when_the_run_ends_are_kept_and_sent_at_the_next_start()
    {
        SkipInstall();
        settings.timeOut = 10;
        // The service records the request before it waits, so WaitForUploads returns while the
        // batch is still unanswered. The raised timeOut keeps it from being given up before the
        // shutdown.
        service.Then(new FakeTrackingService.Answer(200, "", TimeSpan.FromSeconds(5)));
        StartClient().TrackJust("late");
        WaitForUploads(1);
        // Ending sends the pause's "background" too, which cannot arrive before the process is gone.
        host.Host.ShutDown();
        Assert.Equal([["late"], ["background"]], ReadFileByPeer().Select(ActionsOf));

        // Settings and device answers are set again after the restart and before the client
        // starts, because the client needs the uid to send.
        host.Restart();
        QuellastrinSettingAsset.Instance = settings;
        Platform.Tests.Native.RecordingAndroidSide.Register().Answers[Platform.Native.VQNativeAction.ACTION_RETSTR_GET_IDFA_ORIGINAL] = DeviceUid;
        var client = StartClient();
        host.RunUntilRealtime(() => BrokenNetworkLog.Instance!.Count == 0 && client.PendingPostCount == 0);
        host.Step(1.1);

        // Only the last two uploads are compared: the service already received "late" in the first
        // run, and a batch without an answer is sent again.
        Assert.Equal([["late"], ["background"]], UploadedActions()[^2..]);
        Assert.Empty(ReadFileByPeer());
    }
}
