using Desktop.AndroidSide;
using Engine.Storage;
using Platform.Native;
using TestSupport;

namespace Desktop.Tests.AndroidSide;

/// <summary>What the stand-in answers to the queries the game makes, and what it keeps of its own.</summary>
public sealed class StandInAnswersTests
{
    /// <summary>
    /// Each row holds a key for Settings, an action code and the expected answer. The first string
    /// is not the query's parameter, which is empty for every row.
    /// </summary>
    public static TheoryData<string, int, string> Queries => new()
    {
        { "", VQNativeAction._ACTION_RETSTR_GET_VAROQ_CHANNEL_NAME, "DESKTOP" },
        { "channel", VQNativeAction._ACTION_RETSTR_GET_VAROQ_CHANNEL_NAME, "GOOGLE_PLAY" },
        { "", VQNativeAction._ACTION_RETSTR_VAROQ_ANDROID_NATIVE_VERSION, "Y" },
        { "", VQNativeAction._ACTION_RETSTR_MAX_SDK_INITED, "1" },
        { "slow", VQNativeAction._ACTION_RETSTR_MAX_SDK_INITED, "0" },
        { "", VQNativeAction.ACTION_RETSTR_REWARDEDVIDEO_IS_READY, "1" },
        { "slow", VQNativeAction.ACTION_RETSTR_REWARDEDVIDEO_IS_READY, "0" },
        { "noads", VQNativeAction.ACTION_RETSTR_REWARDEDVIDEO_IS_READY, "0" },
        { "", VQNativeAction._ACTION_RETSTR_GET_DEVICE_OS_FULLNAME, "Linux_6.8" },
        { "", VQNativeAction._ACTION_RETSTR_GET_VELTRISK_STYLE_DEVICE, "Desktop_x64" },
        { "unsafe", VQNativeAction._ACTION_RETSTR_GET_DEVICE_OS_FULLNAME, "My_OS_1_2" },
        { "vendor", VQNativeAction.ACTION_RETSTR_GET_IDFA_ORIGINAL, "" },
        { "none", VQNativeAction.ACTION_RETSTR_GET_IDFV_ORIGINAL, "" },
        { "", VQNativeAction._ACTION_RETSTR_BANNER_REALLY_VISIBLE, "N" },
        { "", VQNativeAction.ACTION_RETSTR_GET_THISAPP_VERSION_NAME, "" },
    };

    /// <summary>
    /// An unknown key falls to the last arm without an error, so a misspelt key in a row would
    /// quietly test the default variant. The "unsafe" name shows the cleaning of device texts: in
    /// "My OS&amp;1#2" the space, the ampersand and the hash each come back as an underscore,
    /// giving "My_OS_1_2".
    /// </summary>
    private static AndroidSideSettings Settings(string variant) => variant switch
    {
        "channel" => new() { Channel = "GOOGLE_PLAY" },
        "slow" => new() { SdkReadyDelaySeconds = 2, AdReadyDelaySeconds = 2 },
        "noads" => new() { AdReady = false },
        "unsafe" => new() { OsName = "My OS&1#2" },
        "vendor" => new() { DeviceId = DeviceIdAnswer.OnlyVendorId },
        "none" => new() { DeviceId = DeviceIdAnswer.None },
        _ => new() { OsName = "Linux_6.8", DeviceName = "Desktop_x64" },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_query_answers_at_once_as_the_settings_say(string settings, int action, string answer)
    {
        // The fixture has run only one frame by the time of the query, so the two-second delays of
        // "slow" are still pending and its readiness answers are "0".
        using var f = new StandInFixture(Settings(settings));
        Assert.Equal(answer, f.Native.CallAction_Retstr(action, ""));
    }

    [Fact]
    public void Readiness_delays_count_from_the_start()
    {
        using var f = new StandInFixture(Settings("slow"));
        // No readiness query is made before the step, so a delay that began at the first query
        // would still be running here and fail both assertions.
        f.Host.Step(2);
        Assert.True(Platform.Wrappers.Common.IsNativeSDKInitialized());
        Assert.True(f.Native.IsRewardedVideoReady(false, ""));
    }

    [Fact]
    public void The_channel_utilities_answer_no_and_unknown_codes_answer_empty_with_a_log()
    {
        using var f = new StandInFixture();
        Assert.False(ZRChannelUtils.IsAllowRateUs());
        Assert.Equal(0, ZRChannelUtils.GetNotchWidth());
        ZRAdUtils.SetAdSwitch("on");
        Assert.Equal("", f.Native.CallAction_Retstr(4242, ""));
        f.Native.CallAction_Void(4243, "x");
        Assert.Contains("Android stand-in: unhandled action 4242", f.Host.Logs.Select(l => l.Message));
        Assert.Contains("Android stand-in: unhandled action 4243", f.Host.Logs.Select(l => l.Message));
        // The whole list is compared in order, so it also proves that starting the fixture leaves
        // no recorded call. Codes without a handler are recorded like the handled ones, under the
        // class that was called.
        Assert.Equal(
            [(ZRChannelUtils.ChannelClass, 1104), (ZRChannelUtils.ChannelClass, 1502), (ZRAdUtils.AdClass, 2100), (VQNative_Android.EngineClass, 4242), (VQNative_Android.EngineClass, 4243)],
            f.Side.Calls.Select(c => (c.Class, c.Action)));
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept_in_the_stand_ins_own_folder()
    {
        string first;
        using (var f = new StandInFixture())
        {
            first = f.Native.GetDeviceUID();
            // Format "D" accepts only the hyphenated form of a Guid, so the id must be stored and
            // returned in that shape.
            Assert.True(Guid.TryParseExact(first, "D", out var g) && g != Guid.Empty);
            Assert.Equal(first, File.ReadAllText(Path.Combine(f.Side.Folder, DesktopAndroidSide.DeviceIdFileName)));
            f.Host.Restart();
            var again = DesktopAndroidSide.Install(new AndroidSideSettings());
            Assert.Equal(first, VQNative.Instance.GetDeviceUID());
            Assert.Equal("AndroidSide", Path.GetFileName(again.Folder));
        }
    }

    [Fact]
    public void Remote_configuration_values_of_the_settings_reach_the_preference_store()
    {
        using var f = new StandInFixture(new AndroidSideSettings { RemoteConfig = new() { ["bonus"] = "2" } });
        // A key from the settings is stored under the prefix "rmtcfg_", so "bonus" becomes
        // "rmtcfg_bonus"; "rmtcfg_inited" is set to 1 beside it.
        Assert.Equal("2", Preferences.GetString("rmtcfg_bonus"));
        Assert.Equal(1, Preferences.GetInt("rmtcfg_inited"));
    }

    [Fact]
    public void The_settings_file_is_read_by_the_installer_and_an_unreadable_one_gives_the_defaults()
    {
        using var host = new TestHost(DesktopModule.WithDependencies);
        var folder = Path.Combine(Engine.App.Application.PersistentDataPath, DesktopAndroidSide.FolderName);
        Directory.CreateDirectory(folder);
        // The text uses a comment, a trailing comma, camel-case names and an enum written by name,
        // so the reader has to accept all four.
        File.WriteAllText(Path.Combine(folder, AndroidSideSettings.FileName), """
            { // comments are allowed
              "channel": "AUDIT", "videoOutcome": "LoadFail", "askBeforeQuit": false,
            }
            """);
        // The host was first started before the file existed; only a restart makes the installer
        // read it.
        host.Restart();
        var side = host.Host.GetService<DesktopAndroidSide>()!;
        Assert.Equal(("AUDIT", VideoOutcome.LoadFail, false), (side.Settings.Channel, side.Settings.VideoOutcome, side.Settings.AskBeforeQuit));

        // The JSON is well formed, but a word stands where a number is needed, which makes the
        // file unreadable as settings.
        File.WriteAllText(Path.Combine(folder, AndroidSideSettings.FileName), "{ \"videoSeconds\": \"soon\" }");
        host.Restart();
        // Record equality compares a dictionary by reference, so two equal but separate ones would
        // differ. Giving both sides the same instance takes RemoteConfig out of the comparison.
        var none = new Dictionary<string, string>();
        Assert.Equal(new AndroidSideSettings { RemoteConfig = none }, host.Host.GetService<DesktopAndroidSide>()!.Settings with { RemoteConfig = none });
        Assert.Contains(host.Errors, e => e.Contains("settings", StringComparison.Ordinal));
    }
}
