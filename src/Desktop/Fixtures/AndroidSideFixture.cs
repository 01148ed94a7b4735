using System.Globalization;
using System.Numerics;
using Desktop.AndroidSide;
using Engine.Core;
using Engine.Devices;
using Engine.Rendering;
using Platform.Native;

namespace Desktop.Fixtures;

/// <summary>
/// "android-side": the window test scene with the application entity, a back key like the game's, and a script that
/// drives the stand-in's overlay through its three screens with input of its own: the region notice (answered with
/// Return), a rewarded video (closed early with Escape) and the quit confirmation (opened with Escape, answered with a
/// click on Quit), which quits the run. It captures each screen ("message.png", "video.png", "quit.png") and appends
/// what the game hears to "lifecycle.txt" as it happens.
/// </summary>
public static class AndroidSideFixture
{
    public static void Build(string outputFolder)
    {
        FixtureScenes.BuildWindowSmoke(outputFolder: null);
        new Entity("ApplicationScene").AddComponent<ZRApplication>();
        new Entity("Game").AddComponent<BackKey>();
        var script = new Entity("Script").AddComponent<Script>();
        script.OutputFolder = outputFolder;
        script.Device = new ManualInputDevice();
        Input.SetDevice(Host.Current, script.Device);
    }

    /// <summary>As the game's start-up component does: Escape released (and the menu key not) asks to quit.</summary>
    private sealed class BackKey : Behaviour
    {
        protected override void LateUpdate()
        {
            if (Input.GetKeyUp(KeyCode.Escape) && !Input.GetKeyUp(KeyCode.Menu))
                VQNative.Instance.CallAction_Void(VQNativeAction.ACTION_VOID_CONFIRM_QUIT, "");
        }
    }

    private sealed class Script : LifecycleProbe
    {
        public ManualInputDevice Device { get; set; } = null!;

        protected override void Start()
        {
            var n = VQNative.Instance;
            n.OnRewardedVideoStart += (key, _, _) => Record($"video start {key}");
            n.OnRewardedVideoClose += (key, _, _) => Record($"video close unlocked={n.IsRewardItemUnlocked(key)}");
            n.OnUserConfirmQuit = () => Record("confirm quit");
        }

        protected override void Update()
        {
            var n = VQNative.Instance;
            switch (Host.Current.Time.FrameCount)
            {
                case 3:
                    n.CallAction_Void_Callback(VQNativeAction.ACTION_VOID_CALLBACK_DIALOG_OK, -1, "错误|本应用暂不支持在中国大陆地区使用",
                        (tag, value) => Record($"region {tag} {value}"));
                    break;
                case 22:
                    Device.TapKey(KeyCode.Return);
                    break;
                case 26:
                    n.ShowRewardedVideo("RefreshMovieList", true);
                    break;
                case 42:
                case 50:
                    Device.TapKey(KeyCode.Escape);
                    break;
                case 68:
                    var overlay = Host.Current.GetService<DesktopAndroidSide>()!.Overlay;
                    Device.MousePosition = overlay.ButtonScreenPosition(StandInOverlay.Chinese ? "退出" : "Quit") ?? default;
                    Device.LeftButton = true;
                    break;
                case 70:
                    Device.LeftButton = false;
                    break;
            }
        }

        protected override void LateUpdate()
        {
            switch (Host.Current.Time.FrameCount)
            {
                case 20: Capture("message.png"); break;
                case 40: Capture("video.png"); break;
                case 65: Capture("quit.png"); break;
            }
        }

        // Beside each capture, "<name>.txt" names screen points (origin bottom-left) a test can check the colours of.
        private void Capture(string file)
        {
            if (RenderWorld.Current.Device is not { } device) return;
            Directory.CreateDirectory(OutputFolder);
            File.WriteAllBytes(Path.Combine(OutputFolder, file), PngCodec.Encode(device.CaptureScreen()));
            var overlay = Host.Current.GetService<DesktopAndroidSide>()!.Overlay;
            var facts = new System.Text.StringBuilder();
            void Fact(string key, Vector2? p)
            {
                if (p is { } at) facts.Append(string.Create(CultureInfo.InvariantCulture, $"{key} {at.X:0.#} {at.Y:0.#}\n"));
            }
            var left = new Vector2(0.08f, 0.5f);
            switch (overlay.Current)
            {
                case DialogLayer { Panel: { } panel }:
                    Fact("panelMin", StandInOverlay.ScreenPoint(panel, Vector2.Zero));
                    Fact("panelMax", StandInOverlay.ScreenPoint(panel, Vector2.One));
                    Fact("default", overlay.ButtonScreenPosition(overlay.Buttons[0].Label, left));
                    break;
                case VideoLayer:
                    Fact("ad", overlay.ButtonScreenPosition(VideoLayer.AdvertisementLabel, new Vector2(0.1f, 0.1f)));
                    Fact("corner", new Vector2(4, 4));
                    break;
            }
            File.WriteAllText(Path.Combine(OutputFolder, Path.ChangeExtension(file, ".txt")), facts.ToString());
            Record(string.Create(CultureInfo.InvariantCulture, $"captured {file}"));
        }
    }
}
