using System.Globalization;
using Engine.Core;
using Engine.Devices;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Desktop.Fixtures;

/// <summary>
/// "start-screens": the title scene ("title.png") and then the loading scene with its bar part filled
/// ("loading.png"), as a player sees them before the game; "probe.txt" tells where the bar's fill and track are
/// ("fill x y", "track x y") and what the percentage reads ("percent text").
/// </summary>
public static class StartScreensFixture
{
    public const float ShownFill = 0.62f;

    public static bool Build(string outputFolder)
    {
        var index = SceneManager.GetBuildIndex("ApplicationScene");
        if (index < 0 || !SceneManager.LoadFirstScene(index)) return false;
        var probe = new Entity("Probe").AddComponent<Probe>();
        probe.Entity.MarkPersistent();
        probe.OutputFolder = outputFolder;
        return true;
    }

    private sealed class Probe : Behaviour
    {
        public const int TitleCapture = 15, LoadingCapture = 40;

        public string OutputFolder = ".";

        protected override void LateUpdate()
        {
            var frame = Host.Current.Time.FrameCount;
            if (RenderWorld.Current.Device is not { } device) return;
            if (frame == TitleCapture)
            {
                Save(device, "title.png");
                SceneManager.LoadScene("LoadingScene");
            }
            else if (frame == LoadingCapture - 10 && Entity.Find("LoadingCanvas") is { } canvas)
            {
                var track = (RectTransform)canvas.Transform.Find("Backdrop/SliderBg")!;
                var fill = (RectTransform)track.Find("SliderFill")!;
                fill.SizeDelta = fill.SizeDelta with { X = track.Rect.Width * ShownFill };
            }
            else if (frame == LoadingCapture && Entity.Find("LoadingCanvas") is { } loading)
            {
                Save(device, "loading.png");
                var track = (RectTransform)loading.Transform.Find("Backdrop/SliderBg")!;
                var fill = (RectTransform)track.Find("SliderFill")!;
                var text = loading.Transform.Find("Backdrop/Percent")!.Entity.GetComponent<Text>()!.Value;
                var f = Centre(fill);
                var t = Centre(track);
                var facts = string.Create(CultureInfo.InvariantCulture, $"fill {f.X:0} {f.Y:0}\ntrack-end {t.X + track.Rect.Width * 0.4f * Scale(track):0} {t.Y:0}\npercent {text}\n");
                File.WriteAllText(Path.Combine(OutputFolder, "probe.txt.tmp"), facts);
                File.Move(Path.Combine(OutputFolder, "probe.txt.tmp"), Path.Combine(OutputFolder, "probe.txt"), overwrite: true);
            }
        }

        /// <summary>A rect's centre in screen pixels, from the top-left (the overlay canvas's world is the screen).</summary>
        private static System.Numerics.Vector2 Centre(RectTransform r)
        {
            var corners = r.GetWorldCorners();
            var c = (corners[0] + corners[2]) / 2;
            return new System.Numerics.Vector2(c.X, Screen.Height - c.Y);
        }

        private static float Scale(RectTransform r) => r.LossyScale.X;

        private void Save(IGraphicsDevice device, string name)
        {
            Directory.CreateDirectory(OutputFolder);
            File.WriteAllBytes(Path.Combine(OutputFolder, name), PngCodec.Encode(device.CaptureScreen()));
        }
    }
}
