using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.World.View;

namespace Desktop.Fixtures;

/// <summary>
/// "camera": the dressed game scene for a test that drives the window from outside, with real pointer and wheel
/// events. Once the scene has drawn a few frames the probe writes "camera-ready.txt": the window's place on the X
/// screen ("window x y", top-left), the drawable size ("screen w h") and a point of open ground with no clickable
/// object or panel on it ("ground x y", pixels from the top-left). Every few frames it rewrites "camera-state.txt"
/// ("frame", "rig x y z", "size", "dome on|off", "drag on|off", and "mark x y": where the start studio's floor probe point
/// is drawn now, in pixels from the bottom-left as the captures count them; "far x y" the same for the studio at the north end
/// of the deck, which may lie outside the window). A name written into "capture.go" makes it capture the
/// window as NAME.png and write the state beside it as NAME.txt.
/// </summary>
public static class CameraFixture
{
    public static bool Build(string outputFolder)
    {
        if (!GameSceneFixture.LoadDressed()) return false;
        new Entity("Probe").AddComponent<Probe>().OutputFolder = outputFolder;
        return true;
    }

    private sealed class Probe : Behaviour
    {
        private const int ReadyFrame = 30, StateEvery = 5;

        public string OutputFolder = ".";

        protected override void LateUpdate()
        {
            var frame = Host.Current.Time.FrameCount;
            if (frame < ReadyFrame || RenderWorld.Current.Device is not { } device) return;
            Directory.CreateDirectory(OutputFolder);
            if (frame == ReadyFrame) Write("camera-ready.txt", Ready());
            if (frame % StateEvery == 0) Write("camera-state.txt", State(frame));
            var request = Path.Combine(OutputFolder, "capture.go");
            if (!File.Exists(request)) return;
            var name = File.ReadAllText(request).Trim();
            File.Delete(request);
            if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return;
            File.WriteAllBytes(Path.Combine(OutputFolder, name + ".png"), PngCodec.Encode(device.CaptureScreen()));
            Write(name + ".txt", State(frame));
        }

        private static string Ready()
        {
            var window = Raylib_cs.Raylib.GetWindowPosition();
            var (w, h) = (Engine.Devices.Screen.Width, Engine.Devices.Screen.Height);
            var ground = OpenGround(w, h);
            return string.Create(CultureInfo.InvariantCulture,
                $"window {window.X:0} {window.Y:0}\nscreen {w} {h}\nground {ground.X:0} {h - ground.Y:0}\n");
        }

        /// <summary>The point nearest the lower middle of the screen over which a press would drag the view.</summary>
        private static Vector2 OpenGround(int w, int h)
        {
            var events = EventSystem.Current;
            var best = new Vector2(w / 2f, h / 3f);
            var bestDistance = float.MaxValue;
            for (var y = 40; y < h * 0.6f; y += 20)
                for (var x = 40; x < w - 40; x += 20)
                {
                    var p = new Vector2(x, y);
                    if (events?.InterfaceElementAt(p) is not null || WorldPointer.Current.IsOverReceiver(p)) continue;
                    var d = Vector2.Distance(p, new Vector2(w / 2f, h / 3f));
                    if (d < bestDistance) (best, bestDistance) = (p, d);
                }
            return best;
        }

        private static string State(int frame)
        {
            var c = CameraController.Instance!;
            var p = c.MoveRoot!.Transform.Position;
            var rooms = Entity.Find("RoomList")!.Transform;
            var m = Camera.Main!.WorldToScreenPoint(rooms.Find("Room104/Slots/FloorProbe")!.Position);
            var far = Camera.Main!.WorldToScreenPoint(rooms.Find("Room108/Slots/FloorProbe")!.Position);
            return string.Create(CultureInfo.InvariantCulture,
                $"frame {frame}\nrig {p.X:0.####} {p.Y:0.####} {p.Z:0.####}\nsize {c.CurrentSize:0.####}\ndome {(c.dome != null && c.dome.ActiveSelf ? "on" : "off")}\ndrag {(c.IsDrag ? "on" : "off")}\nmark {m.X:0.#} {m.Y:0.#}\nfar {far.X:0.#} {far.Y:0.#}\n");
        }

        private void Write(string file, string text)
        {
            var path = Path.Combine(OutputFolder, file);
            File.WriteAllText(path + ".tmp", text);
            File.Move(path + ".tmp", path, overwrite: true);
        }
    }
}
