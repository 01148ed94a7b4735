using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.CameraRig;
using Engine.Core;
using Engine.Devices;
using Engine.Rendering;
using Engine.Scenes;
using Game.World.View;

namespace Desktop.Fixtures;

/// <summary>
/// "game-scene": the game scene as it ships, every room open with its equipment at varied levels and a few people
/// about (see <see cref="GameSceneDressing"/>). The probe captures the window at the default camera size ("default.png") and at
/// the widest ("widest.png", the whole base in view), and writes where each room's floor probe point appears and the
/// colour of that room's floor ("probe.txt": "view room x y r g b").
/// </summary>
public static class GameSceneFixture
{
    public const string SceneName = "GameScene";

    public static bool Build(string outputFolder)
    {
        if (!LoadDressed()) return false;
        new Entity("Probe").AddComponent<Probe>().OutputFolder = outputFolder;
        return true;
    }

    /// <summary>Loads the game scene as its first scene, dressed: every room open, the avatar chosen, people about.</summary>
    internal static bool LoadDressed()
    {
        var index = SceneManager.GetBuildIndex(SceneName);
        if (index < 0) return false;
        GameSceneDressing.OpenEveryRoom((i, max) => 1 + i % max);
        GameSceneDressing.ChooseAvatar();
        if (!SceneManager.LoadFirstScene(index)) return false;
        GameSceneDressing.People();
        GameSceneDressing.LandGoodsPlane();
        return true;
    }

    private sealed class Probe : Behaviour
    {
        public const int FirstCapture = 30, SecondCapture = 45;

        public string OutputFolder = ".";
        private readonly StringBuilder facts = new();

        protected override void LateUpdate()
        {
            var frame = Host.Current.Time.FrameCount;
            if (RenderWorld.Current.Device is not { } device) return;
            if (frame == FirstCapture)
            {
                Capture(device, "default");
                // The widest view, where the controller holds the rig: in the middle of its move range.
                var controller = CameraController.Instance!;
                var rig = controller.MoveRoot!;
                rig.OrthographicSize = controller.CameraSize.Y;
                var p = rig.Transform.Position;
                rig.Transform.Position = new Vector3((controller.XRange.X + controller.XRange.Y) / 2, p.Y, (controller.YRange.X + controller.YRange.Y) / 2);
                // The camera follows the rig only when told to, as after each of the controller's own moves.
                Camera.Main!.GetComponent<CameraBrain>()!.ManualUpdate();
            }
            else if (frame == SecondCapture)
            {
                Capture(device, "widest");
                File.WriteAllText(Path.Combine(OutputFolder, "probe.txt.tmp"), facts.ToString());
                File.Move(Path.Combine(OutputFolder, "probe.txt.tmp"), Path.Combine(OutputFolder, "probe.txt"), overwrite: true);
            }
        }

        private void Capture(IGraphicsDevice device, string view)
        {
            Directory.CreateDirectory(OutputFolder);
            var image = device.CaptureScreen();
            File.WriteAllBytes(Path.Combine(OutputFolder, view + ".png"), PngCodec.Encode(image));
            // The world alone, as the main camera draws it under the panels.
            var cam = Camera.Main!;
            cam.TargetTexture = new RenderTexture(image.Width, image.Height);
            cam.Render();
            var world = cam.TargetTexture.ReadPixels()!;
            cam.TargetTexture = null;
            File.WriteAllBytes(Path.Combine(OutputFolder, $"world-{view}.png"), PngCodec.Encode(world));
            facts.Append(CultureInfo.InvariantCulture, $"{view} screen {image.Width} {image.Height}\n");
            foreach (var room in Entity.Find("RoomList")!.Transform.Children)
            {
                var probe = room.Find("Slots/FloorProbe");
                var floor = room.Find("Shell/Floor")?.Entity.GetComponent<MeshRenderer>();
                if (probe is null || floor is null) continue;
                var p = cam.WorldToScreenPoint(probe.Position);
                var c = floor.SharedMaterial!.Color;
                facts.Append(CultureInfo.InvariantCulture, $"{view} {room.Entity.Name} {p.X:0.#} {p.Y:0.#} {c.R:0.###} {c.G:0.###} {c.B:0.###}\n");
            }
        }
    }
}
