/*
 * Checks how TimeSettingAsset fetches the time over HTTP and how Foundation.Time.DateTime derives
 * "now" from it. A loopback server answers with the body field, the device clock is pinned to a
 * fixed moment, and the host clock is advanced by hand, so expected times can be computed exactly.
 * A test sets body and asset first, starts FetchNow as a routine, and lets Finish run frames until
 * it ends. Without a successful fetch, "now" stays on the device clock. A second class checks the
 * settings of the shipped asset.
 */
using System.Globalization;
using Engine.Core;
using Engine.Storage;
using Foundation.Base;
using Foundation.Debugging;
using Foundation.Time;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using TestSupport;
using SystemDateTime = System.DateTime;

namespace Foundation.Tests.Time;

public sealed class ServerClockTests : IDisposable
{
    /// <summary>
    /// Falls in 2023 while the device clock stands in 2020, so a result shows which of the two
    /// clocks it came from.
    /// </summary>
    private const double ServerSeconds = 1_700_000_000.25;
    private static readonly SystemDateTime DeviceUtc = new(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    private readonly TestHost host = new(FoundationModule.WithDependencies);
    /// <summary>
    /// The routes read this field at each request, so a test changes the answer by assigning it
    /// before the fetch. The invariant culture keeps the decimal point a dot.
    /// </summary>
    private string body = ServerSeconds.ToString("R", CultureInfo.InvariantCulture);
    private readonly LoopbackHttpServer server;

    public ServerClockTests()
    {
        server = new LoopbackHttpServer(routes =>
        {
            routes.MapGet("/tm", () => body);
            routes.MapGet("/slow/tm", async () =>
            {
                // Keeps the answer away long enough for a test to give up on the fetch first.
                await Task.Delay(400);
                return body;
            });
        });
        DeviceClock.UtcSource = () => DeviceUtc;
        // A fixed offset with no summer time, so local time is UTC plus 7200 seconds on any date.
        DeviceClock.TimeZone = TimeZoneInfo.CreateCustomTimeZone("Plus2", TimeSpan.FromHours(2), "Plus2", "Plus2");
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    private sealed class Runner : Behaviour;

    private TimeSettingAsset Asset(string path = "/tm")
    {
        var asset = new TimeSettingAsset { url = server.Url(path) };
        TimeSettingAsset.Instance = asset;
        return asset;
    }

    /// <summary>Runs zero-length frames until the fetch routine ends, so the real clock stays where the test put it.</summary>
    private void Finish(Engine.Routines.Routine routine)
    {
        var step = host.FrameStep;
        host.FrameStep = 0;
        host.RunUntilRealtime(() => !routine.IsRunning);
        host.FrameStep = step;
    }

    /// <summary>
    /// A routine needs a behaviour to run on, so each fetch gets a new entity with an empty Runner.
    /// </summary>
    private Engine.Routines.Routine StartFetch(TimeSettingAsset asset) =>
        new Entity("fetcher").AddComponent<Runner>().StartRoutine(asset.FetchNow());

    [Fact]
    public void The_server_time_carries_the_round_trip_and_then_real_time()
    {
        var asset = Asset();
        // The request starts at 1.6 and 0.4 more passes before the answer is handled. The server
        // time is pinned to the start of the request, so the game began at ServerSeconds - 1.6,
        // and at clock 2.0 "now" is ServerSeconds + 0.4.
        host.Clock.Advance(1.6);
        var fetch = StartFetch(asset);
        host.Clock.Advance(0.4);
        Finish(fetch);

        Assert.True(asset.IsFetchedServerTime);
        var epoch = SystemDateTime.UnixEpoch;
        AssertClose(epoch.AddSeconds(ServerSeconds - 1.6), asset.gameStartUtcTime);
        AssertClose(epoch.AddSeconds(ServerSeconds + 0.4), Foundation.Time.DateTime.UctNow);
        Assert.Equal(ServerSeconds + 0.4, Foundation.Time.DateTime.NowTotalSeconds, 3);

        host.Clock.Advance(10);
        AssertClose(epoch.AddSeconds(ServerSeconds + 10.4), Foundation.Time.DateTime.UctNow);
        AssertClose(epoch.AddSeconds(ServerSeconds + 10.4 + 7200), Foundation.Time.DateTime.Now);
        Assert.Equal(DateTimeKind.Local, Foundation.Time.DateTime.Now.Kind);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_run_that_lasts_over_a_summer_time_change_moves_its_local_clock_forward_with_it()
    {
        DeviceClock.TimeZone = TestZones.CentralEurope;
        // Central Europe moves from UTC+1 to UTC+2 at 01:00 UTC on this day. The fetch at 00:30
        // UTC reads 01:30 local; two hours later it is 02:30 UTC, which reads 04:30. An offset
        // stored at the fetch would give 03:30.
        var serverUtc = new SystemDateTime(2026, 3, 29, 0, 30, 0, DateTimeKind.Utc);
        body = (serverUtc - SystemDateTime.UnixEpoch).TotalSeconds.ToString("R", CultureInfo.InvariantCulture);
        var asset = Asset();
        Finish(StartFetch(asset));
        Assert.True(asset.IsFetchedServerTime);
        AssertClose(new SystemDateTime(2026, 3, 29, 1, 30, 0), Foundation.Time.DateTime.Now);

        host.Clock.Advance(7200);
        AssertClose(new SystemDateTime(2026, 3, 29, 4, 30, 0), Foundation.Time.DateTime.Now);
        Assert.Equal(DateTimeKind.Local, Foundation.Time.DateTime.Now.Kind);
    }

    [Fact]
    public void Before_a_fetch_or_with_the_switch_off_now_is_the_device_clock()
    {
        var asset = Asset();
        Assert.Equal(DeviceUtc, Foundation.Time.DateTime.UctNow);
        Assert.Equal(DeviceUtc.AddHours(2), Foundation.Time.DateTime.Now);
        Assert.Equal(SystemDateTime.MinValue, asset.gameStartUtcTime);

        Finish(StartFetch(asset));
        Assert.True(asset.IsFetchedServerTime);
        // The fetched time stays in the asset, but with the switch off it is no longer used.
        asset.enableServerTime = false;
        Assert.Equal(DeviceUtc, Foundation.Time.DateTime.UctNow);
        Assert.Equal((DeviceUtc - SystemDateTime.UnixEpoch).TotalMilliseconds, Foundation.Time.DateTime.NowTotalMilliseconds);
    }

    // A time padded past what a time answer can be: only its first bytes would be a time.
    private const string Blanks = "                                                  ";
    /// <summary>
    /// The ten digits alone would be a valid time, so it is the length that must get this answer
    /// refused.
    /// </summary>
    private const string OverlongAnswer = "1700000000" + Blanks + Blanks + Blanks + Blanks + Blanks + Blanks;

    /// <summary>
    /// "NaN", the infinities and 1e30 can all parse as doubles but fit no date. "1,5" must not pass
    /// as 15 through a comma taken for a group separator.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e30")]
    [InlineData("-1e30")]
    [InlineData("1,5")]
    [InlineData(OverlongAnswer)]
    public void A_body_that_is_no_time_leaves_the_fetch_undone(string answer)
    {
        body = answer;
        var asset = Asset();
        Finish(StartFetch(asset));

        Assert.False(asset.IsFetchedServerTime);
        Assert.StartsWith("TIME_SYNC_FAILED:", Assert.Single(host.Errors));
        Assert.Equal(DeviceUtc, Foundation.Time.DateTime.UctNow);
    }

    [Fact]
    public void A_decimal_body_parses_whatever_the_device_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German uses the dot to group digits, so parsing by the current culture could read
            // this body as 17000000005. The blank and the line break around the number must be
            // accepted as well.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            body = " 1700000000.5\n";
            var asset = Asset();
            Finish(StartFetch(asset));
            Assert.True(asset.IsFetchedServerTime);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Failed_requests_log_the_error_text()
    {
        // Two kinds of failure share the log prefix: here the server answers 404 for a path
        // without a route, and below the connection itself is refused.
        var missing = Asset("/nothing");
        Finish(StartFetch(missing));
        Assert.False(missing.IsFetchedServerTime);

        var refused = new TimeSettingAsset { url = LoopbackHttpServer.RefusingUrl("/tm") };
        Finish(StartFetch(refused));
        Assert.False(refused.IsFetchedServerTime);

        Assert.Equal(2, host.Errors.Count(e => e.StartsWith("TIME_SYNC_FAILED:")));
        Assert.Contains(host.Errors, e => e.Contains("404"));
    }

    [Fact]
    public void An_answer_after_start_up_gave_up_is_ignored_for_the_run()
    {
        var asset = Asset("/slow/tm");
        var fetch = StartFetch(asset);
        // Called while the request is still under way. The answer that follows is a valid time, so
        // only the abandoned state keeps it from being used.
        asset.AbandonFetch();
        Finish(fetch);

        Assert.False(asset.IsFetchedServerTime);
        Assert.Equal(DeviceUtc, Foundation.Time.DateTime.UctNow);
        Assert.Single(host.Warnings);
    }

    [Fact]
    public void The_first_run_stores_the_assets_switch_and_later_runs_follow_the_preference()
    {
        var asset = new TimeSettingAsset { url = LoopbackHttpServer.RefusingUrl("/tm") };
        TimeSettingAsset.Instance = asset;
        Assert.False(Preferences.HasKey(TimeSettingAsset._ENABLE_SERVER_TIME));
        // With no key stored the property reads false, even though the asset's own switch is on.
        Assert.False(TimeSettingAsset.EnableServerTime);

        TimeSettingAsset.InitLoader();

        Assert.Equal(1, Preferences.GetInt(TimeSettingAsset._ENABLE_SERVER_TIME));
        Assert.True(TimeSettingAsset.EnableServerTime);
        var command = Entity.Find(TimeSettingAsset.CommandName)!.GetComponent<RuntimeDebug>()!;
        Assert.Equal(asset.commands, command.CommandPositions);
        Assert.NotNull(Entity.Find(RoutineManager.RunnerName));
        // The refused request shows that InitLoader also started a fetch.
        host.RunUntilRealtime(() => host.Errors.Any());
        Assert.StartsWith("TIME_SYNC_FAILED:", host.Errors.Single());

        // Writes the preference, and the new asset then plays the next run. Its switch starts on,
        // but the key now exists, so InitLoader copies the stored false into the asset and does
        // not store the asset's value.
        TimeSettingAsset.EnableServerTime = false;
        var next = new TimeSettingAsset { url = LoopbackHttpServer.RefusingUrl("/tm") };
        TimeSettingAsset.Instance = next;
        TimeSettingAsset.InitLoader();
        Assert.False(next.enableServerTime);
    }

    [Fact]
    public void The_hidden_command_flips_the_switch_in_memory_only()
    {
        var asset = Asset();
        TimeSettingAsset.InitLoader();
        var command = Entity.Find(TimeSettingAsset.CommandName)!.GetComponent<RuntimeDebug>()!;
        host.RunFrame();
        foreach (var zone in asset.commands)
            command.CheckTap(RuntimeDebug.Anchor(zone, 540, 960), 540, 960);
        host.RunFrame();

        // The command keeps a state of its own that starts off, so its first flip logs "enabled
        // True" while the asset's switch goes from on to off. EnableServerTime reads the
        // preference, which the flip does not touch.
        Assert.False(asset.enableServerTime);
        Assert.True(TimeSettingAsset.EnableServerTime);
        Assert.Contains("Succeed: TimeValidatorenabled True", host.Warnings);
    }

    [Fact]
    public void Parsing_seconds_gives_utc_and_the_device_zone()
    {
        Assert.Equal(new SystemDateTime(1970, 1, 1, 0, 0, 1, 500, DateTimeKind.Utc), TimeSettingAsset.ParseToUtcTime(1.5));
        var local = TimeSettingAsset.ParseToLocalTime(0);
        // DateTime equality ignores Kind, so Kind is compared as a value of its own. Zero seconds
        // is midnight UTC, hence 02:00 in the test's zone.
        Assert.Equal((new SystemDateTime(1970, 1, 1, 2, 0, 0), DateTimeKind.Local), (local, local.Kind));
        Assert.Equal(SystemDateTime.UnixEpoch, Foundation.Time.DateTime.StandardUtcTime);
    }

    /// <summary>
    /// Allows under one millisecond of difference, since times pass through doubles of seconds and
    /// may be rounded. The subtraction ignores Kind, so callers that care check it separately.
    /// </summary>
    private static void AssertClose(SystemDateTime expected, SystemDateTime actual) =>
        Assert.True(Math.Abs((expected - actual).TotalMilliseconds) < 1, $"{expected:O} vs {actual:O}");
}

public sealed class ShippedTimeSettingsTests
{
    [Fact]
    public void The_shipped_asset_asks_for_tm_over_https_with_a_four_zone_command()
    {
        using var host = new TestHost(FoundationModule.WithDependencies, TestContent.Shipped);
        // Loaded directly first, because Instance falls back to constructor defaults when the
        // resource is missing, and the checks below would then look at those defaults.
        Assert.NotNull(Engine.Resources.ResourceStore.Load<TimeSettingAsset>(nameof(TimeSettingAsset)));
        var asset = TimeSettingAsset.Instance;

        var url = new Uri(asset.url);
        Assert.Equal(("https", "/tm"), (url.Scheme, url.AbsolutePath));
        Assert.Equal(4, asset.commands.Length);
        Assert.True(asset.enableServerTime);
        Assert.Empty(host.Errors);
    }
}
