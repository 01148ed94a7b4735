using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Mathematics;
using Engine.Raylib;
using Engine.Rendering;

namespace Desktop.Fixtures;

/// <summary>
/// "world-drawing": one still scene drawn three ways, renderer by renderer ("alone.png"), with the moving meshes'
/// draw calls shared ("copies.png") and with the still meshes merged ("merged.png"), so a test can check that each
/// way shows the same picture. The scene has every built-in shape turned and stretched, a mirrored box, a textured, a
/// grey and an unlit box, a world label, and a box far outside the view. Once merged, a box moves ("moved.png"), and
/// the world's drawing is watched for allocations over a run of still frames. "probe.txt" holds the draw statistics
/// of each way, where the moving box stood and stands, and the bytes allocated while drawing.
/// </summary>
public static class WorldDrawingFixture
{
    public static void Build(string outputFolder)
    {
        Transform labelAt;
        var cam = new Entity("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 6;
        cam.BackgroundColor = FixtureScenes.Background;
        cam.Transform.Position = new Vector3(0, 12, -12);
        cam.Transform.EulerAngles = new Vector3(45, 0, 0);
        new Entity("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);

        var ground = MeshRenderer.CreatePrimitive(PrimitiveType.Plane, "Ground");
        ground.Material.Color = new Color(0.55f, 0.62f, 0.45f);
        var kinds = Enum.GetValues<PrimitiveType>().Where(k => k != PrimitiveType.Plane).ToArray();
        for (var i = 0; i < 16; i++)
        {
            var r = MeshRenderer.CreatePrimitive(kinds[i % kinds.Length], $"Shape{i}");
            r.Transform.Position = new Vector3(-2.4f + (i % 4) * 1.6f, 0.8f, -4 + (i / 4) * 1.8f);
            r.Transform.EulerAngles = new Vector3(i * 17 % 40, i * 47 % 360, i * 11 % 30);
            r.Transform.LocalScale = new Vector3(0.6f + i % 3 * 0.3f, 0.5f + i % 4 * 0.25f, 0.7f + i % 2 * 0.4f);
            r.Material.Color = new Color(0.2f + i % 5 * 0.15f, 0.3f + i % 3 * 0.2f, 0.9f - i % 4 * 0.15f);
        }
        var mirrored = MeshRenderer.CreatePrimitive(PrimitiveType.Cone, "Mirrored");
        mirrored.Transform.Position = new Vector3(2.4f, 0.6f, 3.4f);
        mirrored.Transform.LocalScale = new Vector3(-1.2f, 1.2f, 1.2f);
        mirrored.Material.Color = new Color(0.95f, 0.6f, 0.2f);

        var checker = new Texture2D(8, 8, "Checker");
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                checker.SetPixel(x, y, (x + y) % 2 == 0 ? Color.White : new Color(0.9f, 0.5f, 0.1f));
        checker.FilterMode = FilterMode.Point;
        checker.Apply();
        var crate = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "Crate");
        crate.Transform.Position = new Vector3(-2.6f, 0.5f, 3.4f);
        crate.Material.MainTexture = checker;
        var locked = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "Locked");
        locked.Transform.Position = new Vector3(-1.3f, 0.5f, 3.4f);
        locked.SharedMaterial = new Material("Locked") { Color = new Color(0.9f, 0.3f, 0.5f) }.GreyVariant();
        var flat = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "Flat");
        flat.Transform.Position = new Vector3(0, 0.5f, 3.4f);
        flat.Material.Color = FixtureScenes.BoxColor;
        flat.Material.Shading = MaterialShading.Unlit;
        var far = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "FarAway");
        far.Transform.Position = new Vector3(200, 0, 200);

        var mover = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "Mover");
        mover.Transform.Position = new Vector3(1.2f, 0.5f, 3.4f);
        mover.Material.Color = new Color(0.1f, 0.9f, 0.9f);
        mover.Material.Shading = MaterialShading.Unlit;

        var label = new Entity("Label").AddComponent<TextMesh>();
        label.Text = "Quorravendel 基地";
        label.CharacterSize = 0.4f;
        label.Transform.Position = new Vector3(0, 2.6f, 0);
        labelAt = label.Transform;

        var probe = new Entity("Probe").AddComponent<Probe>();
        probe.OutputFolder = outputFolder;
        probe.Mover = mover.Transform;
        probe.Label = labelAt;
    }

    private sealed class Probe : Behaviour
    {
        // Each way runs a few frames before its capture; the merged one waits until the still meshes have settled.
        private const int Alone = 3, Copies = 6, Merged = 6 + RaylibGraphics.SettleFrames + 10, Moved = Merged + 2;
        // Watched once the moved box has settled and been merged again, so only still frames are counted.
        private const int WatchFrom = Moved + RaylibGraphics.SettleFrames + 5, WatchFrames = 60;

        public string OutputFolder = ".";
        public Transform? Mover;
        public Transform? Label;
        private readonly StringBuilder facts = new();
        private long allocated;
        private long drawStart;
        private IDisposable? before, after;

        protected override void Start()
        {
            Graphics.Options = new WorldDrawOptions { MergeStatic = false, DrawCopies = false, CacheLabels = false };
            var host = Host.Current;
            // The world's drawing alone is watched: from the draw stage's start to its end, on the main thread.
            before = host.AddStage(FrameStage.Draw, () => drawStart = GC.GetAllocatedBytesForCurrentThread(), order: int.MinValue);
            after = host.AddStage(FrameStage.Draw, () =>
            {
                var frame = host.Time.FrameCount;
                if (frame >= WatchFrom && frame < WatchFrom + WatchFrames) allocated += GC.GetAllocatedBytesForCurrentThread() - drawStart;
            }, order: int.MaxValue);
        }

        protected override void OnDestroy()
        {
            before?.Dispose();
            after?.Dispose();
        }

        private static RaylibGraphics Graphics => (RaylibGraphics)RenderWorld.Current.Device!;

        protected override void LateUpdate()
        {
            if (RenderWorld.Current.Device is not RaylibGraphics) return;
            var frame = Host.Current.Time.FrameCount;
            // A capture reads the frame drawn last, so it names the way that frame was drawn in.
            switch (frame)
            {
                case Alone:
                    Capture("alone");
                    Point("label", Label!.Position);
                    Graphics.Options = new WorldDrawOptions { MergeStatic = false };
                    break;
                case Copies:
                    Capture("copies");
                    Graphics.Options = new WorldDrawOptions();
                    break;
                case Merged:
                    Capture("merged");
                    Point("stood", Mover!.Position);
                    Mover.Position += new Vector3(0, 0, -8.6f);
                    break;
                case Moved:
                    Capture("moved");
                    Point("stands", Mover!.Position);
                    break;
                case WatchFrom + WatchFrames:
                    facts.Append(CultureInfo.InvariantCulture, $"allocated {allocated}\n");
                    File.WriteAllText(Path.Combine(OutputFolder, "probe.txt.tmp"), facts.ToString());
                    File.Move(Path.Combine(OutputFolder, "probe.txt.tmp"), Path.Combine(OutputFolder, "probe.txt"), overwrite: true);
                    break;
            }
        }

        private void Capture(string name)
        {
            Directory.CreateDirectory(OutputFolder);
            File.WriteAllBytes(Path.Combine(OutputFolder, name + ".png"), PngCodec.Encode(Graphics.CaptureScreen()));
            var s = Graphics.LastWorldFrame;
            facts.Append(CultureInfo.InvariantCulture, $"{name} {s.MeshCalls} {s.GroupCalls} {s.Culled}\n");
        }

        private void Point(string key, Vector3 world)
        {
            var p = Camera.Main!.WorldToScreenPoint(world);
            facts.Append(CultureInfo.InvariantCulture, $"{key} {p.X:0.#} {p.Y:0.#}\n");
        }
    }
}
