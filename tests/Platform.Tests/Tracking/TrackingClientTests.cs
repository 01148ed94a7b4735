/*
 * Tests the tracking client from a tracked event to the request that arrives at a local service,
 * and the rules for what happens when the request fails. Events are tracked into a queue, gathered
 * into a batch once the client is ready, signed and posted; the service's answer then decides
 * between done, another attempt and the offline queue. TrackingTestBase holds the state that the
 * tests steer: settings, clock, readiness and configuration version. Most of them change these
 * values, run the host until uploads arrive and compare the raw text. The second class starts the
 * client with the shipped settings instead and expects it to refuse.
 */
using System.Globalization;
using System.Text.Json;
using Engine.App;
using Engine.Core;
using Engine.Storage;
using Platform.Native;
using Platform.Tracking;
using TestSupport;
using Answer = Platform.Tests.Tracking.FakeTrackingService.Answer;

namespace Platform.Tests.Tracking;

/// <summary>Batches, their JSON and sign, readiness, the queue's bound and the service's answers.</summary>
public sealed class TrackingClientTests : TrackingTestBase
{
    [Fact]
    public void A_batch_is_the_exact_compact_JSON_signed_with_the_key()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes 2.5 as "2,5", so a number formatted with the current culture would change
        // the batch and fail the comparison. The old culture is restored even if the test fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            SkipInstall();
            StartClient().TrackJust("shop", 7, 2.5, null, "a\"b+ü");
            WaitForUploads(1);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        var upload = Assert.Single(service.Uploads);
        const string Expected = "{\"$uid\":\"uid-1\",\"$client\":\"Android\",\"$timezone\":\"GMT+08:00\",\"$events\":[{\"$action\":\"shop\","
            + "\"$time\":1709604000,\"$seq\":1,\"$network_type\":\"WIFI\",\"$app_version\":\"1.2.3\",\"$conf_version\":\"1203\","
            + "\"v1\":\"7\",\"v2\":\"2.5\",\"v3\":\"\",\"v4\":\"a\\\"b+ü\",\"level\":0}]}";
        Assert.Equal(Expected, upload.Text);
        Assert.Equal("/v1/track/" + FakeTrackingService.AppId, upload.Target);
        Assert.Equal("application/json", upload.ContentType);
        Assert.Equal(PeerSign(upload.Body), upload.Sign);
        Assert.Matches("^[0-9a-f]{32}$", upload.Sign);

        // jq parses the batch independently and lists the keys without sorting, which confirms
        // both valid JSON and the order of the fields.
        var (exit, keys, error) = ExternalTool.RunWithInput("jq", upload.Text, "-c", "[keys_unsorted, (.[\"$events\"][0] | keys_unsorted)]");
        Assert.True(exit == 0, error);
        Assert.Equal("[[\"$uid\",\"$client\",\"$timezone\",\"$events\"],"
            + "[\"$action\",\"$time\",\"$seq\",\"$network_type\",\"$app_version\",\"$conf_version\",\"v1\",\"v2\",\"v3\",\"v4\",\"level\"]]", keys.Trim());
    }

    [Fact]
    public void Events_queued_before_readiness_go_out_in_one_batch_with_the_version_of_readiness()
    {
        SkipInstall();
        ready = false;
        // The version changes between tracking and sending, while the clock moves one second per
        // event. The batch must carry the time of tracking, 1709604000 to 1709604002, but the
        // version "2222" that holds when it is sent.
        confVersion = "1111";
        var client = StartClient();
        foreach (var name in new[] { "a", "b", "c" })
        {
            client.Track(name);
            utcNow = utcNow.AddSeconds(1);
        }
        // Three seconds is longer than the two-second sending interval, so only the missing
        // readiness holds the events back.
        host.Step(3);
        Assert.False(client.IsQSReady);
        Assert.Empty(service.Uploads);

        confVersion = "2222";
        ready = true;
        WaitForUploads(1);

        var upload = Assert.Single(service.Uploads);
        using var doc = JsonDocument.Parse(upload.Text);
        var events = doc.RootElement.GetProperty("$events").EnumerateArray().ToArray();
        Assert.Equal(["a", "b", "c"], events.Select(e => e.GetProperty("$action").GetString()));
        Assert.Equal([1709604000L, 1709604001, 1709604002], events.Select(e => e.GetProperty("$time").GetInt64()));
        Assert.Equal([1L, 2, 3], events.Select(e => e.GetProperty("$seq").GetInt64()));
        Assert.All(events, e => Assert.Equal("2222", e.GetProperty("$conf_version").GetString()));
        Assert.Equal(0, client.PendingEventCount);
    }

    [Fact]
    public void A_full_queue_drops_the_next_event_without_giving_it_a_sequence_number()
    {
        SkipInstall();
        ready = false;
        var client = StartClient();
        // One event more than the queue holds. The accepted ones take the numbers 1 to 50, which
        // leaves 51 as the next number to hand out. The dropped event is not reported to the
        // tracked list either.
        for (var i = 0; i < 51; i++) client.Track("e" + i);

        Assert.Equal(50, client.PendingEventCount);
        Assert.Equal(51, Preferences.GetInt(QuellastrinHelper.SeqKey));
        Assert.Equal(50, tracked.Count);
    }

    [Fact]
    public void Queued_events_go_out_every_two_seconds_and_an_immediate_one_at_once_on_its_own()
    {
        SkipInstall();
        var client = StartClient();
        host.RunFrame();
        client.Track("queued");
        // Just short of the two seconds, so the event must still be waiting. After the immediate
        // batch is done, 0.2 seconds more bring the timer to 2.1 and the event goes out.
        host.Step(1.9);
        Assert.Equal(1, client.PendingEventCount);

        client.TrackJust("now");
        // The timer stands still while a batch is on its way, and goes on from where it was.
        RunStill(() => client.PendingPostCount == 0);
        Assert.Equal(["now"], ActionsOf(service.Uploads.Single().Text));
        Assert.Equal(1, client.PendingEventCount);

        host.Step(0.2);
        Assert.Equal(0, client.PendingEventCount);
        WaitForUploads(2);
        Assert.Equal([["now"], ["queued"]], UploadedActions());
    }

    /// <summary>
    /// Each row gives a name, the scripted answers, the number of attempts expected and a piece of
    /// the log message. A null message means that no log line may mention sending at all. Only the
    /// 503 leads to a second attempt; an error code, an unreadable body and a 404 end the batch at
    /// once.
    /// </summary>
    public static TheoryData<string, Answer[], int, string?> Answers => new()
    {
        { "200 without a body", [new(200, "")], 1, "发送QS成功" },
        { "200 with an empty object", [new(200, "{}")], 1, null },
        { "200 with error code 0", [new(200, "{\"errorCode\":0}")], 1, "发送QS成功" },
        { "200 with error code 1", [new(200, "{\"errorCode\":1}")], 1, "后台返回有错误" },
        { "200 with no JSON", [new(200, "ok!")], 1, "后台返回有错误" },
        { "503 then 200", [new(503, "busy"), new(200, "")], 2, "服务器连接错误：503,busy" },
        { "404", [new(404, "no")], 1, "存在错误：404,no" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_of_the_service_ends_the_batch_as_it_should(string answer, Answer[] script, int attempts, string? logged)
    {
        SkipInstall();
        service.Then(script);
        var client = StartClient();
        client.TrackJust(answer);
        // Both conditions are needed: between two attempts the pending count alone might not tell
        // that the batch is finished.
        host.RunUntilRealtime(() => service.Uploads.Count >= attempts && client.PendingPostCount == 0);
        Settle();

        Assert.Equal(attempts, service.Uploads.Count);
        // A second attempt repeats the first one's text exactly, with the same time and sequence
        // number.
        Assert.All(service.Uploads, u => Assert.Equal(service.Uploads.First().Text, u.Text));
        // Nothing is left for later in any of these cases: a batch that the service refuses is
        // given up and does not go to the offline queue.
        Assert.Equal(0, BrokenNetworkLog.Instance!.Count);
        if (logged is not null) Assert.Contains(host.Logs, l => l.Message.Contains(logged, StringComparison.Ordinal));
        else Assert.DoesNotContain(host.Logs, l => l.Message.Contains("发送QS", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("two time-outs", 200)]
    [InlineData("two server errors", 503)]
    public void A_batch_that_runs_out_of_attempts_waits_offline_and_goes_out_later(string failure, int status)
    {
        SkipInstall();
        // Status 200 stands for the time-out row: the answer would be good but comes after two
        // seconds, too late for the client. The script holds two answers, so the third upload gets
        // the service's default success.
        var first = status == 200 ? new Answer(200, "", TimeSpan.FromSeconds(2)) : new Answer(status, "down");
        service.Then(first, first);
        var client = StartClient();
        client.TrackJust(failure);
        host.RunUntilRealtime(() => service.Uploads.Count >= 2 && client.PendingPostCount == 0);

        Assert.Equal(1, BrokenNetworkLog.Instance!.Count);
        Assert.Contains(host.Errors, e => e.StartsWith("[Quellastrin]尝试重新发送失败 ", StringComparison.Ordinal));

        WaitForUploads(3);
        host.RunUntilRealtime(() => BrokenNetworkLog.Instance!.Count == 0 && client.PendingPostCount == 0);
        Settle();
        Assert.Equal(3, service.Uploads.Count);
        // All three uploads must be the same text, so the way through the offline queue does not
        // alter a batch whose uid and version are still current.
        Assert.Single(service.Uploads.Select(u => u.Text).Distinct());
    }

    /// <summary>
    /// One character other than "0" and "-" is enough to make a uid valid, which is why "0a" passes
    /// while "---0" does not.
    /// </summary>
    [Theory]
    [InlineData("00000000-0000-0000-0000-000000000000", false)]
    [InlineData("", false)]
    [InlineData("---0", false)]
    [InlineData("0a", true)]
    [InlineData("uid-1", true)]
    public void A_uid_of_only_zeros_and_dashes_or_none_is_invalid(string uid, bool valid)
    {
        android.Answers[VQNativeAction.ACTION_RETSTR_GET_IDFA_ORIGINAL] = uid;
        Assert.Equal(valid, QuellastrinHelper.Instance!.IsUIDValid());
    }

    [Fact]
    public void An_invalid_uid_for_over_half_a_minute_silences_the_run()
    {
        SkipInstall();
        android.Answers[VQNativeAction.ACTION_RETSTR_GET_IDFA_ORIGINAL] = "";
        var client = StartClient();
        client.Track("first");
        // At 20 seconds the limit has not been reached and "second" is still accepted. The next
        // step brings the total to 31 seconds, and from then on events are ignored.
        host.Step(20);
        client.Track("second");
        Assert.False(QuellastrinHelper.IsEmptyUIDUser);
        host.Step(11);
        client.Track("third");

        Assert.True(QuellastrinHelper.IsEmptyUIDUser);
        Assert.Equal(["first", "second"], tracked);
        Assert.Contains(host.Logs, l => l.Message == "[Quellastrin]长时间获取不到UID，不再发送QS");
    }

    /// <summary>
    /// The zones cover offsets with 30 and 45 minutes, zero, negative ones and +14 hours. The
    /// January and July instants fall on both sides of daylight saving time, so New York must give
    /// -05:00 and then -04:00.
    /// </summary>
    [Theory]
    [InlineData("Asia/Kathmandu")]
    [InlineData("UTC")]
    [InlineData("America/St_Johns")]
    [InlineData("Asia/Kolkata")]
    [InlineData("America/New_York")]
    [InlineData("Pacific/Kiritimati")]
    public void The_time_zone_reads_as_the_system_date_tool_writes_the_offset(string zone)
    {
        var client = QuellastrinHelper.Instance!;
        foreach (var instant in new[] { new DateTime(2024, 1, 15, 12, 0, 0, DateTimeKind.Utc), new DateTime(2024, 7, 15, 12, 0, 0, DateTimeKind.Utc) })
        {
            utcNow = instant;
            DeviceClock.TimeZone = TimeZoneInfo.FindSystemTimeZoneById(zone);
            var seconds = ((DateTimeOffset)instant).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            // The date tool prints the offset as "+05:45", and the client's text is the same with
            // "GMT" in front.
            var (exit, output, error) = ExternalTool.RunWithEnvironment("date", new() { ["TZ"] = zone }, "-d", "@" + seconds, "+%:z");
            Assert.True(exit == 0, error);
            Assert.Equal("GMT" + output.Trim(), client.GetLocalTimeZone());
        }
    }

    [Fact]
    public void A_zone_less_than_an_hour_behind_UTC_keeps_its_minus_sign()
    {
        // For minus 30 minutes the hours part is 0 and has no sign, so the sign must be taken from
        // the whole offset.
        DeviceClock.TimeZone = TimeZoneInfo.CreateCustomTimeZone("Minus30", TimeSpan.FromMinutes(-30), "Minus30", "Minus30");
        Assert.Equal("GMT-00:30", QuellastrinHelper.Instance!.GetLocalTimeZone());
    }

    [Theory]
    [InlineData("1.2", "1200")]
    [InlineData("1.0.2", "1020")]
    [InlineData("10.2.3.4", "10234")]
    [InlineData("1.10.2", "1102")]
    public void The_base_configuration_version_is_the_version_without_dots_padded_to_four(string version, string expected)
    {
        Application.Environment.Version = version;
        Assert.Equal(expected, QuellastrinHelper.GetBaseConfVersion());
    }

    /// <summary>
    /// The switch comes first: in the first row both ids are set and still left out. An empty id is
    /// omitted as a key instead of being sent empty, and the ids that are present stand between
    /// $uid and $client.
    /// </summary>
    [Theory]
    [InlineData(false, "fb", "adj", "$uid,$client,$timezone,$events")]
    [InlineData(true, "", "adj", "$uid,$adjust_id,$client,$timezone,$events")]
    [InlineData(true, "fb", "", "$uid,$fb_id,$client,$timezone,$events")]
    [InlineData(true, "fb", "adj", "$uid,$fb_id,$adjust_id,$client,$timezone,$events")]
    public void The_SDK_ids_are_in_a_batch_only_when_switched_on_and_set(bool useSdk, string facebook, string adjust, string keys)
    {
        settings.useSdk = useSdk;
        settings.facebookId = facebook;
        settings.androidAdjustId = adjust;
        var message = new QuellastrinMessage { uid = "u", timezone = "GMT+08:00" };
        using var doc = JsonDocument.Parse(message.ToJson());
        Assert.Equal(keys, string.Join(",", doc.RootElement.EnumerateObject().Select(p => p.Name)));
    }

    [Fact]
    public void The_first_run_sends_the_install_with_its_device_block_and_asks_for_attribution_once()
    {
        // Space, slash, brackets, "&" and "=" in these answers would break the query if left
        // unescaped, so the expected address below shows each of them percent-encoded.
        android.Answers[VQNativeAction.ACTION_RETSTR_GET_IDFA_ORIGINAL] = "uid 1/2";
        android.Answers[VQNativeAction._ACTION_RETSTR_GET_VELTRISK_STYLE_DEVICE] = "Pixel 8 Pro";
        android.Answers[VQNativeAction._ACTION_RETSTR_GET_DEVICE_OS_FULLNAME] = "Android 14 (beta)&x=1";
        ready = false;
        var client = StartClient(trigger: true);
        // The install is marked as done while the client is not yet ready and nothing has been
        // sent, so a later start does not count it again.
        Assert.Equal(1, Preferences.GetInt(QuellastrinHelper.InstallKey));
        ready = true;
        host.RunUntilRealtime(() => service.Uploads.Count >= 1 && service.Installs.Count >= 1);

        var batch = service.Uploads.Single().Text;
        Assert.Equal(["$install", "$login"], ActionsOf(batch));
        var (exit, output, error) = ExternalTool.RunWithInput("jq", batch, "-c",
            ".[\"$events\"][0] | [.v1, .v2, .v3, .v4, (.[\"$props\"] | keys_unsorted)]");
        Assert.True(exit == 0, error);
        Assert.Equal("[\"Pixel 8 Pro\",\"Android 14 (beta)&x=1\",\"0\",\"Plus8 Standard Time\",[\"$os\",\"$device_name\",\"$device_model\","
            + "\"$cpu_type\",\"$memory\",\"$gpu_name\",\"$gpu_memory\",\"$gpu_type\",\"$gpu_version\",\"$language\",\"$screen_width\",\"$screen_height\"]]",
            output.Trim());

        var install = service.Installs.Single();
        // The signed text starts at the app id and contains the escaped query; the path in front
        // of it is not part of the sign.
        const string Query = FakeTrackingService.AppId + "?id=uid%201%2F2&network=GOOGLE_PLAY&country=CN&deviceName=Pixel%208%20Pro"
            + "&osName=android&osVersion=14%20%28beta%29%26x%3D1";
        Assert.Equal("/installs.do/quellan/" + Query, install.Target);
        Assert.Equal(PeerSign(System.Text.Encoding.UTF8.GetBytes(Query)), install.Sign);

        // Asks a second time in the same run. The settled count of one shows that the request is
        // not repeated.
        client.TrackDomesticActiveUser("GOOGLE_PLAY");
        Settle();
        Assert.Single(service.Installs);
    }

    [Fact]
    public void With_device_info_tracked_apart_the_install_carries_no_device_block_and_the_facts_follow_it()
    {
        settings.trackDeviceInfo = true;
        // This switch suppresses the separate install request, which the last assertion confirms
        // after the wait.
        settings.overrideSendDomesticActiveUser = true;
        SystemInfo.Graphics = new GraphicsFacts("GPU", "OpenGLCore", "OpenGL 3.3", 512, 16384, 40);
        ready = false;
        StartClient();
        ready = true;
        WaitForUploads(1);
        Settle();

        var batch = service.Uploads.Single().Text;
        Assert.Equal(["$install", "deviceinfo"], ActionsOf(batch));
        using var doc = JsonDocument.Parse(batch);
        var events = doc.RootElement.GetProperty("$events");
        Assert.False(events[0].TryGetProperty("$props", out _));
        // The other fields start with "$" or are called "level", so the letter "v" picks out just
        // the numbered values, in the order they were written.
        var facts = events[1].EnumerateObject().Where(p => p.Name.StartsWith('v')).Select(p => p.Value.GetString()!).ToArray();
        Assert.Equal(8, facts.Length);
        // The slices leave facts[2] uncompared; a change to that value would go unnoticed here.
        Assert.Equal(["Desktop", SystemInfo.OperatingSystem], facts[..2]);
        Assert.Equal(["GPU", "512", "OpenGLCore", "1-5"], facts[3..7]);
        Assert.StartsWith("16384|40|", facts[7], StringComparison.Ordinal);
        Assert.Empty(service.Installs);
    }

    [Fact]
    public void Ad_events_carry_their_ids_the_reason_and_how_the_network_is_reached()
    {
        SkipInstall();
        ready = false;
        var client = StartClient();
        // Readiness is held back so that both events wait in the queue while the connection
        // changes. Each must keep the network that was in use when it was tracked, not the one in
        // use when the batch goes out. AdsFailReason.None is written as an empty string.
        Application.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        client.TrackAds("rewardedVideo", 3, 4, AdsFailReason.NotReady);
        Application.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        client.TrackAds("interstitial", 5, 6, AdsFailReason.None);
        ready = true;
        WaitForUploads(1);

        using var doc = JsonDocument.Parse(service.Uploads.Single().Text);
        var values = doc.RootElement.GetProperty("$events").EnumerateArray()
            .Select(e => string.Join(",", new[] { "$network_type", "v1", "v2", "v3", "v4" }.Select(k => e.GetProperty(k).GetString())));
        Assert.Equal(["4G,3,4,NotReady,ReachableViaCarrierDataNetwork", "WIFI,5,6,,ReachableViaLocalAreaNetwork"], values);
    }

    /// <summary>
    /// A run is written as its first code and its length, both in hexadecimal, and not as first and
    /// last code: 3, 4, 5 gives "3-3". A code without neighbours stands alone, so 16 becomes "10".
    /// The codes 10 to 27 are 18 in a row, which gives "A-12".
    /// </summary>
    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 1, 3, 4, 5 }, "1|3-3")]
    [InlineData(new[] { 1, 2, 16 }, "1-2|10")]
    [InlineData(new[] { 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27 }, "A-12")]
    public void Texture_formats_are_written_as_runs_in_hexadecimal(int[] codes, string expected) =>
        Assert.Equal(expected, QuellastrinHelper.FormatRuns(codes));
}

/// <summary>The settings the repository ships: no app id or key, so the client refuses to start and sends nothing.</summary>
public sealed class ShippedTrackingSettingsTests : IDisposable
{
    /// <summary>
    /// Loads the shipped content, so the settings checked below are the ones in the repository and
    /// not the values the other tests prepare.
    /// </summary>
    private readonly TestHost host = new(PlatformModule.WithDependencies, TestContent.Shipped);

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_shipped_settings_leave_the_client_refusing_to_start()
    {
        // The uid is a valid one, so it cannot be the reason for the refusal; the empty app id is
        // what the logged error names.
        Native.RecordingAndroidSide.Register().Answers[VQNativeAction.ACTION_RETSTR_GET_IDFA_ORIGINAL] = "uid-1";
        var settings = QuellastrinSettingAsset.Instance;
        Assert.Equal("", settings.appID);
        Assert.Equal("", settings.appKey);
        Assert.EndsWith(".invalid/v1/track/", settings.quellastrinUrlPrefix, StringComparison.Ordinal);

        var client = QuellastrinHelper.Instance!;
        client.Initialize(_ => 0, () => true, () => "1000");
        client.TriggerAppStartEvent();
        // Five seconds would be enough for several sending intervals. The two events of the app
        // start stay in the queue and no request is begun.
        host.Step(5);

        Assert.False(client.IsInitialized);
        Assert.False(client.IsQSReady);
        Assert.Equal(2, client.PendingEventCount);
        Assert.Equal(0, client.PendingPostCount);
        Assert.Contains("[Quellastrin]没有设置appID，不允许执行初始化", host.Errors);
    }
}
