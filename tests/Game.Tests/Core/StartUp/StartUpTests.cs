/*
 * Runs the start-up of the game's first scene on a test host and checks what comes out of it:
 * settings, calls to the native side, waits, dialogs and the request for the next scene. The
 * constructor writes the content folder and registers the scripted native side. A test then sets
 * the conditions that start-up will read, such as device, version, server address or scripted
 * answers, before SceneManager.LoadFirstScene sets things going. Results are read from the host's
 * logs and frame counter, from static state and from the recorded native calls.
 */
using Assets;
using Engine.App;
using Engine.Core;
using Engine.Devices;
using Engine.Scenes;
using Foundation.Settings;
using Foundation.Time;
using Game.Core.Models;
using Game.Core.StartUp;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Platform.Native;
using TestSupport;

namespace Game.Tests.Core.StartUp;

/// <summary>The first scene's application object: its platform start-up, its gates and waits, and what it passes on.</summary>
public sealed class StartUpTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Own);
    /// <summary>
    /// One object stands behind the three registered native classes, so their calls land in a
    /// single list and can be compared for order.
    /// </summary>
    private readonly ScriptedAndroidSide android;

    public StartUpTests()
    {
        StartContent.Write(host);
        android = ScriptedAndroidSide.Register();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// IsType fails the test unless the instance is exactly an ApplicationScene, so tests read this
    /// only after loading the first scene.
    /// </summary>
    private static ApplicationScene App => Assert.IsType<ApplicationScene>(ZRApplication.AppInstance);

    /// <summary>
    /// Of these four languages only simplified Chinese is changed; traditional Chinese keeps its
    /// own value and is not folded into plain Chinese.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, SystemLanguage.Chinese)]
    [InlineData(SystemLanguage.ChineseTraditional, SystemLanguage.ChineseTraditional)]
    [InlineData(SystemLanguage.Chinese, SystemLanguage.Chinese)]
    [InlineData(SystemLanguage.German, SystemLanguage.German)]
    public void The_settings_language_follows_the_device_with_simplified_chinese_as_chinese(SystemLanguage device, SystemLanguage set)
    {
        Application.Environment.SystemLanguage = device;
        SceneManager.LoadFirstScene();
        Assert.Equal(set, SettingReader.AssetObject!.Language);
    }

    /// <summary>
    /// The dots go first, then zeros are added on the right: 1.0.2 gives 102 and then 1020, 2.3
    /// gives 23 and then 2300. Four digits are a minimum and not a limit, as 12.34.5 keeps its
    /// five.
    /// </summary>
    [Theory]
    [InlineData("1.0.2", "1020")]
    [InlineData("2.3", "2300")]
    [InlineData("1.10.2", "1102")]
    [InlineData("12.34.5", "12345")]
    public void The_configuration_version_is_the_version_without_dots_padded_to_four(string version, string expected)
    {
        Application.Environment.Version = version;
        Assert.Equal(expected, ApplicationScene.CustomGetConfVersion());
    }

    [Fact]
    public void Waking_starts_the_bridge_and_the_platform_services_in_order_and_turns_the_engine_log_off()
    {
        SceneManager.LoadFirstScene();
        Assert.False(Log.Enabled);
        Assert.Equal(ZRApplication.EntityName, App.Entity.Name);
        Assert.True(VQNative.Instance.s_started);
        // The channel for the region check, the SDK poll, then (after the tracking client's device facts) the native-interface version.
        Assert.Equal(["? 126", "? 7050", "? 136"], android.Calls.Where(c => c is "? 126" or "? 7050" or "? 136").Distinct());
        // IndexOf finds the first occurrence, so repeated polls do not matter. The extra 1 demands
        // at least one other recorded call between the first SDK poll and the version query.
        Assert.True(android.Calls.IndexOf("? 136") > android.Calls.IndexOf("? 7050") + 1);
        Assert.NotNull(Platform.Social.FacebookEventHelper.Instance);
        Assert.True(Platform.Records.TimeRecordHelper.IsInitialized);
    }

    /// <summary>
    /// Frames from the end of the bundle launch to the loading scene's request, and the seconds the start waited; the
    /// step is 1/64 s, so 0.25 s is 16 frames.
    /// </summary>
    private (int Frames, SceneModel Scenes) RunToTheLoadingScene()
    {
        SceneManager.LoadFirstScene();
        host.RunUntil(() => AssetBundleManager.Instance!.WaitForLaunch());
        // Counting starts only here, so the frames spent launching the bundles stay out of the
        // result.
        var launched = host.Host.Time.FrameCount;
        host.RunUntil(() => SceneManager.IsLoading);
        return (host.Host.Time.FrameCount - launched, Game.Core.Quorravendel.Interface.GetModel<SceneModel>()!);
    }

    [Fact]
    public void With_the_server_time_already_there_the_game_is_asked_for_after_one_quarter_second()
    {
        using var server = new LoopbackHttpServer(r => r.MapGet("/tm", () => "1798000000"));
        TimeSettingAsset.Instance.url = server.Url("/tm");
        // Fetched before the first scene, so it is there at the first look.
        Foundation.Base.RoutineManager.Instance.DoAction(TimeSettingAsset.Instance.FetchNow());
        // The answer comes over a real HTTP connection and so takes real time, which is why the
        // wait is not a plain run of stepped frames.
        host.RunUntilRealtime(() => TimeSettingAsset.Instance.IsFetchedServerTime);

        var (frames, scenes) = RunToTheLoadingScene();

        // A quarter second is 0.25 * 64 = 16 frames; the range leaves room for one more.
        Assert.InRange(frames, 16, 17);
        Assert.True(App.IsTimeReady);
        Assert.Equal(0.25f, App.time);
        // The ids are build indices: 1 is the loading scene and 2 the target.
        Assert.Equal((1, 2), (scenes.LastSceneId, scenes.CurrentSceneId));
        Assert.Contains(host.Logs, l => l.Message.StartsWith("Loading:TimeReady~~~~~~~~~~~", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_time_server_the_game_is_asked_for_after_twenty_looks_and_a_late_answer_is_ignored()
    {
        // Holds the server's answer back until the test sets it. RunContinuationsAsynchronously
        // keeps the waiting request from resuming inside SetResult on the test's own thread.
        var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackHttpServer(r => r.MapGet("/tm", () => answer.Task));
        TimeSettingAsset.Instance.url = server.Url("/tm");

        var (frames, _) = RunToTheLoadingScene();
        // Twenty looks, 16 frames apart, make 320 frames or 5 s.
        Assert.InRange(frames, 20 * 16, 20 * 16 + 1);
        Assert.False(App.IsTimeReady);
        Assert.Equal(5f, App.time);

        answer.SetResult("1798000000");
        // Waiting for the warning proves that the late answer has arrived. Without this wait the
        // next check would pass merely because nothing had come in yet.
        host.RunUntilRealtime(() => host.Warnings.Any(w => w.Contains("Server time arrived after start-up", StringComparison.Ordinal)));
        Assert.False(TimeSettingAsset.Instance.IsFetchedServerTime);
    }

    /// <summary>
    /// A flag of 0 means unchecked, 1 let through and 2 refused. An empty answer and a failed
    /// connection both let the player through.
    /// </summary>
    [Theory]
    [InlineData("GOOGLE_PLAY", "1", 1)]
    [InlineData("GOOGLE_PLAY", "", 1)]
    [InlineData("GOOGLE_PLAY", "2", 2)]
    [InlineData("GOOGLE_PLAY", null, 1)]
    [InlineData("DESKTOP", "2", 0)]
    public void The_region_check_asks_only_on_its_channel_and_refuses_only_on_2(string channel, string? answer, int flag)
    {
        var asked = 0;
        using var server = new LoopbackHttpServer(r => r.MapGet("/cn", () =>
        {
            // The handler runs on the server's threads, so the count is raised atomically.
            Interlocked.Increment(ref asked);
            return answer ?? "";
        }));
        // No answer at all: the connection is refused.
        MainlandIPChecker.MAINLAND_IP_CHECK_URL = answer is null ? LoopbackHttpServer.RefusingUrl("/cn") : server.Url("/cn");
        android.Answers[VQNativeAction._ACTION_RETSTR_GET_VAROQ_CHANNEL_NAME] = channel;
        android.Answers[VQNativeAction._ACTION_RETSTR_MAX_SDK_INITED] = "1";
        SceneManager.LoadFirstScene();

        // On another channel the flag stays 0 and waiting for it would never succeed; the second
        // condition ends the wait at once.
        host.RunUntilRealtime(() => MainlandIPChecker.IsMainlandIPChecked != 0 || channel != "GOOGLE_PLAY");
        host.RunFrames(2);
        Assert.Equal(flag, MainlandIPChecker.IsMainlandIPChecked);
        // A refused connection never reaches the handler, so the null row counts 0 requests
        // although its flag becomes 1.
        Assert.Equal(channel == "GOOGLE_PLAY" && answer is not null ? 1 : 0, asked);
        // With the SDK answering "1" here, readiness hangs on the region check having finished,
        // whatever its verdict: a refusal counts as ready too.
        Assert.Equal(flag != 0, ApplicationScene.IsReadyToSendQS());
        var box = $"{VQNativeAction.ACTION_VOID_CALLBACK_DIALOG_OK} {MainlandIPChecker.RefusedMessage}";
        Assert.Equal(flag == 2, android.Calls.Contains(box));
        if (flag != 2) return;

        Assert.False(host.Host.QuitRequested);
        // The scripted side sends nothing back, so the test plays the dismissal itself by passing
        // in the dialog's action number. The quit request follows within this call, with no frame
        // run.
        VQNative.Instance.Native_Callback($"-1#$#O#$#{VQNativeAction.ACTION_VOID_CALLBACK_DIALOG_OK}");
        Assert.True(host.Host.QuitRequested);
    }

    [Fact]
    public void A_game_that_cannot_be_made_says_why_in_a_box_and_closes_when_it_is_dismissed()
    {
        // Cuts the table off in the middle of a row, over the good copy written by the
        // constructor. This has to happen before the first scene loads.
        host.WriteContent("Resources/Config/RoomTemplateData.json", "{ \"data\": [ { \"key\": ");
        SceneManager.LoadFirstScene();
        host.RunUntil(() => android.Calls.Any(c => c.StartsWith($"{VQNativeAction.ACTION_VOID_CALLBACK_DIALOG_OK} Error", StringComparison.Ordinal)), 600);

        Assert.Contains($"{VQNativeAction.ACTION_VOID_CALLBACK_DIALOG_OK} Error|The game cannot start: Configuration tables missing or unreadable: RoomTemplateData", android.Calls);
        Assert.False(SceneManager.IsLoading);
        Assert.False(host.Host.QuitRequested);
        VQNative.Instance.Native_Callback($"-1#$#O#$#{VQNativeAction.ACTION_VOID_CALLBACK_DIALOG_OK}");
        Assert.True(host.Host.QuitRequested);
    }

    [Fact]
    public void Tracking_may_send_only_once_the_ad_sdk_has_answered_ready()
    {
        android.Answers[VQNativeAction._ACTION_RETSTR_GET_VAROQ_CHANNEL_NAME] = "GOOGLE_PLAY";
        // The refused connection ends the region check with a pass, which leaves the SDK's answer
        // as the one condition still open.
        MainlandIPChecker.MAINLAND_IP_CHECK_URL = LoopbackHttpServer.RefusingUrl("/cn");
        SceneManager.LoadFirstScene();
        host.RunUntilRealtime(() => MainlandIPChecker.IsMainlandIPChecked != 0);
        host.Step(3);
        Assert.False(ApplicationScene.IsReadyToSendQS());

        android.Answers[VQNativeAction._ACTION_RETSTR_MAX_SDK_INITED] = "1";
        // The new answer is noticed within 1.1 s, so the SDK has to be asked repeatedly and not
        // just once at start-up.
        host.Step(1.1);
        Assert.True(ApplicationScene.IsReadyToSendQS());
    }

    [Fact]
    public void Losing_focus_clears_then_schedules_the_notifications_and_regaining_it_only_clears()
    {
        SceneManager.LoadFirstScene();
        host.RunFrame();
        // Drops the calls made during start-up, so that index 0 below is the first call caused by
        // losing focus.
        android.Calls.Clear();

        host.Host.SetFocus(false);
        // The space at the end matters: calls are recorded as "action param", and the param is
        // empty here.
        var clear = $"{VQNativeAction._ACTION_VOID_LOCAL_NOTIFI_CLEARALL} ";
        Assert.Equal(clear, android.Calls[0]);
        Assert.True(android.Calls.Count > 1, "the notifications were not scheduled");
        Assert.Contains(host.Logs, l => l.Message.StartsWith("ApplicationScene--------进入后台 ", StringComparison.Ordinal));

        android.Calls.Clear();
        host.Host.SetFocus(true);
        Assert.Equal([clear], android.Calls);
        Assert.Contains(host.Logs, l => l.Message.StartsWith("ApplicationScene--------进入前台 ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Releasing_escape_asks_to_quit_unless_the_menu_key_is_released_with_it(bool menuToo, int asks)
    {
        var keys = new ManualInputDevice();
        Input.SetDevice(host.Host, keys);
        SceneManager.LoadFirstScene();
        keys.HoldKey(KeyCode.Escape);
        if (menuToo) keys.HoldKey(KeyCode.Menu);
        // A release shows only as a change from one frame to the next, so the keys must be seen
        // held for a frame before they are let go.
        host.RunFrame();
        android.Calls.Clear();
        keys.ReleaseKey(KeyCode.Escape);
        // In the first row Menu was never held, so letting it go must not count as a release; the
        // quit question is still asked once.
        keys.ReleaseKey(KeyCode.Menu);
        host.RunFrame();
        Assert.Equal(asks, android.Calls.Count(c => c == $"{VQNativeAction.ACTION_VOID_CONFIRM_QUIT} "));
    }

    [Fact]
    public void A_pause_and_a_resume_reach_the_pause_event()
    {
        SceneManager.LoadFirstScene();
        host.RunFrame();
        var heard = new List<bool>();
        ApplicationScene.onApplicationPause += heard.Add;
        host.Host.SetPaused(true);
        host.Host.SetPaused(false);
        // No frame runs between the two calls, so the event is raised from within SetPaused, once
        // per change.
        Assert.Equal([true, false], heard);
    }
}
