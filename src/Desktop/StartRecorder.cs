using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Devices;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Core;
using Game.Core.Models;
using Game.Core.StartUp;
using Game.Core.Systems;
using Game.UI;
using Platform.Native;

namespace Desktop;

/// <summary>
/// Watches a real start-up for the window tests and the start-up benchmark (<c>--out DIR</c> without a fixture) and
/// changes nothing in it. Into "start.txt" it appends, as they happen, "scene NAME S" when a scene becomes the active
/// one and "first-frame NAME S" once that scene's first frame is drawn (S: seconds since the process started), "time-wait
/// S READY" (how long the start waited for the server clock), "bar fill X Y track-end X Y percent P%" (the loading bar
/// in window pixels from the top left), "panels NAME..." and "user money M level L avatar A online O" (what the game
/// scene opened and restored), and "shown" last. Beside it: "title.png", "loading.png" and "game.png".
/// </summary>
public sealed class StartRecorder : Behaviour
{
    public const string FileName = "start.txt";

    /// <summary>Frames into a scene at which it is captured: the title and the loading bar early, the game once its panels settled.</summary>
    public const int TitleFrames = 10, LoadingFrames = 20, GameFrames = 40;

    private static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime;

    private string folder = ".";
    private string? scene;
    private int sceneFrame;
    private bool shown;

    public static StartRecorder Attach(string folder)
    {
        Directory.CreateDirectory(folder);
        File.Delete(Path.Combine(folder, FileName));
        var entity = new Entity(nameof(StartRecorder));
        entity.MarkPersistent();
        var recorder = entity.AddComponent<StartRecorder>();
        recorder.folder = folder;
        return recorder;
    }

    private static double Seconds => (DateTime.Now - ProcessStart).TotalSeconds;

    protected override void LateUpdate()
    {
        if (shown) return;
        var active = SceneManager.ActiveScene.Name;
        if (active != scene)
        {
            scene = active;
            sceneFrame = 0;
            Record(string.Create(CultureInfo.InvariantCulture, $"scene {active} {Seconds:0.000}"));
            if (active == nameof(SceneName.LoadingScene) && ZRApplication.AppInstance is ApplicationScene app)
                Record(string.Create(CultureInfo.InvariantCulture, $"time-wait {app.time:0.00} {app.IsTimeReady}"));
            if (active == nameof(SceneName.GameScene)) RecordUser();
            return;
        }
        sceneFrame++;
        // What a late update captures is the frame drawn before it.
        if (sceneFrame == 1) Record(string.Create(CultureInfo.InvariantCulture, $"first-frame {active} {Seconds:0.000}"));
        switch (active)
        {
            case nameof(SceneName.ApplicationScene) when sceneFrame == TitleFrames:
                Capture("title.png");
                break;
            case nameof(SceneName.LoadingScene) when sceneFrame == LoadingFrames:
                RecordBar();
                break;
            case nameof(SceneName.LoadingScene) when sceneFrame == LoadingFrames + 1:
                Capture("loading.png");
                break;
            case nameof(SceneName.GameScene) when sceneFrame == GameFrames:
                Record("panels " + string.Join(' ', Entity.FindAll<BasePanel>().Select(p => p.GetType().Name)));
                break;
            case nameof(SceneName.GameScene) when sceneFrame == GameFrames + 1:
                Capture("game.png");
                Record("shown");
                shown = true;
                break;
        }
    }

    private void RecordUser()
    {
        var user = Quorravendel.Interface.GetModel<UserModel>()!;
        Record(string.Create(CultureInfo.InvariantCulture,
            $"user money {user.Money.Value} level {user.GameLevel.Value} avatar {(string.IsNullOrEmpty(user.PlayerRoleID) ? "-" : user.PlayerRoleID)} online {user.OnlineTime}"));
    }

    private void RecordBar()
    {
        if (Entity.Find("LoadingCanvas")?.Transform.Find("Backdrop") is not { } body
            || body.Find("SliderBg") is not RectTransform track || track.Find("SliderFill") is not RectTransform fill
            || body.Find("Percent")?.Entity.GetComponent<Text>() is not { } percent) return;
        var f = Centre(fill);
        var t = Centre(track);
        var end = t.X + track.Rect.Width * 0.4f * track.LossyScale.X;
        Record(string.Create(CultureInfo.InvariantCulture, $"bar fill {f.X:0} {f.Y:0} track-end {end:0} {t.Y:0} percent {percent.Value}"));
    }

    /// <summary>A rectangle's centre in window pixels from the top left (an overlay canvas's world is the screen).</summary>
    private static Vector2 Centre(RectTransform r)
    {
        var corners = r.GetWorldCorners();
        var c = (corners[0] + corners[2]) / 2;
        return new Vector2(c.X, Screen.Height - c.Y);
    }

    private void Capture(string name)
    {
        if (RenderWorld.Current.Device is not { } device) return;
        File.WriteAllBytes(Path.Combine(folder, name), PngCodec.Encode(device.CaptureScreen()));
    }

    private void Record(string line) => File.AppendAllText(Path.Combine(folder, FileName), line + "\n");
}
