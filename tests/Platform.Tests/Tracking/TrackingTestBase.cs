using System.Text.Json;
using Engine.App;
using Engine.Core;
using Engine.Storage;
using Platform.Native;
using Platform.Records;
using Platform.Tests.Native;
using Platform.Tracking;
using TestSupport;

namespace Platform.Tests.Tracking;

/// <summary>
/// A tracking client against the loopback service: a dummy app id and key, the device clock at a fixed UTC time in a
/// zone eight hours ahead, a recording Android side that reports the uid, and one-second time-outs.
/// </summary>
public abstract class TrackingTestBase : IDisposable
{
    protected const string Key = "key-test";
    protected const string DeviceUid = "uid-1";
    protected static readonly TimeZoneInfo Plus8 = TimeZoneInfo.CreateCustomTimeZone("Plus8", TimeSpan.FromHours(8), "Plus8", "Plus8 Standard Time");

    protected readonly TestHost host = new(PlatformModule.WithDependencies, TestContent.Own);
    protected readonly RecordingAndroidSide android = RecordingAndroidSide.Register();
    protected readonly FakeTrackingService service = new();
    protected readonly QuellastrinSettingAsset settings;
    protected DateTime utcNow = new(2024, 3, 5, 2, 0, 0, DateTimeKind.Utc);
    protected bool ready = true;
    protected string confVersion = "1203";

    /// <summary>The names of the events the client made, in order, as the bridge's log event hears them.</summary>
    protected readonly List<string> tracked = [];

    protected TrackingTestBase()
    {
        DeviceClock.UtcSource = () => utcNow;
        DeviceClock.TimeZone = Plus8;
        Application.Environment.Version = "1.2.3";
        android.Answers[VQNativeAction.ACTION_RETSTR_GET_IDFA_ORIGINAL] = DeviceUid;
        android.Answers[VQNativeAction._ACTION_RETSTR_GET_DEVICE_OS_FULLNAME] = "Android 14";
        android.Answers[VQNativeAction._ACTION_RETSTR_GET_VELTRISK_STYLE_DEVICE] = "Pixel 8";
        android.Answers[VQNativeAction._ACTION_RETSTR_GET_VAROQ_CHANNEL_NAME] = "GOOGLE_PLAY";
        settings = new QuellastrinSettingAsset
        {
            appID = FakeTrackingService.AppId,
            appKey = Key,
            quellastrinUrlPrefix = service.UploadPrefix,
            domesticActiveUrl = service.InstallPrefix,
            timeOut = 1,
        };
        QuellastrinSettingAsset.Instance = settings;
        VQNative.Instance.OnQsLogTracked = line =>
        {
            const string Open = "<color=#F020F0>";
            var start = line.IndexOf(Open, StringComparison.Ordinal) + Open.Length;
            tracked.Add(line[start..line.IndexOf("</color>", start, StringComparison.Ordinal)]);
        };
    }

    public virtual void Dispose()
    {
        service.Dispose();
        host.Dispose();
    }

    /// <summary>Marks the install as reported, so a test's batches hold only its own events.</summary>
    protected static void SkipInstall()
    {
        Preferences.SetInt(QuellastrinHelper.InstallKey, 1);
        Preferences.Save();
    }

    /// <summary>Makes the client and starts it with the game's hooks; with <paramref name="trigger"/> the app-start events follow.</summary>
    protected QuellastrinHelper StartClient(bool trigger = false)
    {
        var client = QuellastrinHelper.Instance!;
        client.Initialize(LevelHelper.SetLevelInQS, () => ready, () => confVersion);
        if (trigger) client.TriggerAppStartEvent();
        return client;
    }

    /// <summary>Runs frames until the service holds <paramref name="count"/> uploads.</summary>
    protected void WaitForUploads(int count, double seconds = 10) => host.RunUntilRealtime(() => service.Uploads.Count >= count, seconds);

    /// <summary>Runs frames of no length until the condition holds, so the client's clocks stay where the test put them.</summary>
    protected void RunStill(Func<bool> condition)
    {
        var step = host.FrameStep;
        host.FrameStep = 0;
        try
        {
            host.RunUntilRealtime(condition);
        }
        finally
        {
            host.FrameStep = step;
        }
    }

    /// <summary>Runs frames for a while of real time, so that what the client would still send has had time to arrive.</summary>
    protected void Settle(double seconds = 0.3)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        host.RunUntilRealtime(() => watch.Elapsed.TotalSeconds >= seconds, seconds + 5);
    }

    /// <summary>The event names of each upload, in arrival order.</summary>
    protected List<string[]> UploadedActions() => [.. service.Uploads.Select(u => ActionsOf(u.Text))];

    protected static string[] ActionsOf(string batch)
    {
        using var doc = JsonDocument.Parse(batch);
        return [.. doc.RootElement.GetProperty("$events").EnumerateArray().Select(e => e.GetProperty("$action").GetString()!)];
    }

    /// <summary>The "sign" of a text as the peer <c>md5sum</c> computes it over the text's bytes followed by the key.</summary>
    protected string PeerSign(byte[] signed)
    {
        var file = host.Storage.PathOf("signed-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(file, [.. signed, .. System.Text.Encoding.UTF8.GetBytes(Key)]);
        var (exit, output, error) = ExternalTool.Run("md5sum", file);
        Assert.True(exit == 0, error);
        return output.Split(' ')[0];
    }
}
