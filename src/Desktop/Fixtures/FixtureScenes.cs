using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Scenes;

namespace Desktop.Fixtures;

/// <summary>
/// Scenes built in code for checking the window end to end. "window-smoke": an angled orthographic camera over a
/// ground plane with a red unlit box at the origin, a lit cylinder, a growing heap, a sprite, a world label in Latin
/// and CJK, a particle emitter and a canvas (<see cref="CanvasFixture"/>); with an output folder, a probe writes a capture
/// and the lifecycle it hears there. "world-debug": see <see cref="WorldDebugFixture"/>. "android-side": see
/// <see cref="AndroidSideFixture"/>. "capture": see <see cref="CaptureFixture"/>. "sound": see <see cref="SoundFixture"/>. "game-scene",
/// "camera", "staff-routine", "main-panel", "avatar-choice" and "room-panel" load the shipped scenes themselves: see
/// <see cref="GameSceneFixture"/>, <see cref="CameraFixture"/>, <see cref="StaffRoutineFixture"/>,
/// <see cref="MainPanelFixture"/> and <see cref="RoomPanelFixture"/>. "world-drawing": see <see cref="WorldDrawingFixture"/>.
/// </summary>
public static class FixtureScenes
{
    public static readonly Color Background = new(0.1f, 0.15f, 0.3f, 1f);
    public static readonly Color BoxColor = new(1f, 0f, 0f);

    public static bool TryBuild(string name, string? outputFolder, SystemLanguage language = SystemLanguage.English)
    {
        switch (name)
        {
            case "game-scene": return GameSceneFixture.Build(outputFolder ?? Directory.GetCurrentDirectory());
            case "camera": return CameraFixture.Build(outputFolder ?? Directory.GetCurrentDirectory());
            case "staff-routine": return StaffRoutineFixture.Build(outputFolder ?? Directory.GetCurrentDirectory());
            case "main-panel": return MainPanelFixture.Build(outputFolder ?? Directory.GetCurrentDirectory(), language);
            case "avatar-choice": return MainPanelFixture.Build(outputFolder ?? Directory.GetCurrentDirectory(), language, avatarChoice: true);
            case "room-panel": return RoomPanelFixture.Build(outputFolder ?? Directory.GetCurrentDirectory(), language);
        }
        Action? build = name switch
        {
            "window-smoke" => () => BuildWindowSmoke(outputFolder),
            "world-debug" => () => WorldDebugFixture.Build(outputFolder ?? Directory.GetCurrentDirectory()),
            "android-side" => () => AndroidSideFixture.Build(outputFolder ?? Directory.GetCurrentDirectory()),
            "capture" => () => CaptureFixture.Build(outputFolder ?? Directory.GetCurrentDirectory()),
            "sound" => () => SoundFixture.Build(outputFolder ?? Directory.GetCurrentDirectory()),
            "world-drawing" => () => WorldDrawingFixture.Build(outputFolder ?? Directory.GetCurrentDirectory()),
            _ => null,
        };
        if (build is null) return false;
        // The test scene stands where the first scene would, so the start-up hooks run around it as around the game's.
        SceneManager.BuildFirstScene(name, build);
        return true;
    }

    internal static void BuildWindowSmoke(string? outputFolder)
    {
        var cam = new Entity("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 6;
        cam.BackgroundColor = Background;
        cam.Transform.Position = new Vector3(0, 12, -12);
        cam.Transform.EulerAngles = new Vector3(45, 0, 0);

        var sun = new Entity("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);

        var ground = MeshRenderer.CreatePrimitive(PrimitiveType.Plane, "Ground");
        ground.Material.Color = new Color(0.55f, 0.62f, 0.45f);

        var box = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "RedBox");
        box.Transform.Position = new Vector3(0, 0.75f, 0);
        box.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        box.Material.Color = BoxColor;
        box.Material.Shading = MaterialShading.Unlit;

        var cylinder = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Tower");
        cylinder.Transform.Position = new Vector3(-3, 1, 1);
        cylinder.Material.Color = new Color(0.3f, 0.55f, 0.9f);

        var heap = new Entity("Heap").AddComponent<SkinnedMeshRenderer>();
        heap.SharedMesh = PrimitiveMesh.Get(PrimitiveType.Cone);
        heap.HeightAtFullWeight = 3f;
        heap.Transform.Position = new Vector3(3, 0.5f, 1);
        heap.Material.Color = new Color(0.85f, 0.75f, 0.45f);
        heap.Entity.AddComponent<HeapGrower>();

        var picture = new Texture2D(8, 8, "Checker");
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                picture.SetPixel(x, y, (x + y) % 2 == 0 ? Color.White : new Color(0.9f, 0.5f, 0.1f));
        picture.FilterMode = FilterMode.Point;
        picture.Apply();
        var crate = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "Crate");
        crate.Transform.Position = new Vector3(1.8f, 0.5f, -3.6f);
        crate.Transform.EulerAngles = new Vector3(0, 30, 0);
        crate.Material.MainTexture = picture;

        var greyTower = MeshRenderer.CreatePrimitive(PrimitiveType.Capsule, "Locked");
        greyTower.Transform.Position = new Vector3(-1.5f, 1f, 3.5f);
        greyTower.SharedMaterial = new Material("Capsule") { Color = new Color(0.9f, 0.3f, 0.5f) }.GreyVariant();

        var glass = MeshRenderer.CreatePrimitive(PrimitiveType.Sphere, "Glass");
        glass.Transform.Position = new Vector3(1.5f, 1f, 3.5f);
        glass.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        glass.Material.Color = new Color(0.4f, 0.9f, 1f, 0.45f);

        var sprite = new Entity("Picture").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(picture);
        sprite.Size = new Vector2(1.5f, 1.5f);
        sprite.Transform.Position = new Vector3(-2.5f, 1.5f, -2.5f);

        var label = new Entity("Label").AddComponent<TextMesh>();
        label.Text = "Quorravendel 基地";
        label.FontSize = 10;
        label.CharacterSize = 0.45f;
        label.Color = Color.White;
        label.Transform.Position = new Vector3(0, 2.4f, 0);

        var sparks = new Entity("Sparks").AddComponent<ParticleEmitter>();
        sparks.Transform.Position = new Vector3(3, 1.2f, -2);
        sparks.StartColor = Color.Yellow;
        sparks.EndColor = new Color(1, 0.3f, 0, 0);
        sparks.Rate = 30;
        sparks.Gravity = 3;

        // A small walkable strip with one path, drawn by the navigation debug view (F3 toggles it).
        var grid = new NavGrid(new Vector2(-5, -5.5f), 40, 4);
        grid.FillRect(new Vector2(-5, -5.5f), new Vector2(5, -4.5f), 0);
        NavMesh.Grid = grid;
        var debug = NavigationDebug.Of(Host.Current);
        debug.Visible = true;
        NavMesh.CalculatePath(new Vector3(-4.5f, 0, -5), new Vector3(4.5f, 0, -5), NavMesh.AllAreas, new NavPath());

        var canvasFacts = CanvasFixture.Build();

        if (outputFolder is null) return;
        var probe = new Entity("Probe").AddComponent<WindowSmokeProbe>();
        probe.OutputFolder = outputFolder;
        probe.Target = box.Transform;
        probe.ExtraFacts = () => ScreenFact("grey", greyTower.Transform) + ScreenFact("glass", glass.Transform) + canvasFacts();
    }

    private static string ScreenFact(string key, Transform t)
    {
        var p = Camera.Main!.WorldToScreenPoint(t.Position);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{key} {p.X:0.###} {p.Y:0.###}\n");
    }

    /// <summary>Lets the heap's blend weight run from 0 to 100 and back so the shape change is visible.</summary>
    private sealed class HeapGrower : Behaviour
    {
        protected override void Update()
        {
            var r = GetComponent<SkinnedMeshRenderer>()!;
            var t = Host.Current.Time.Time;
            r.SetBlendShapeWeight(0, 50f + 50f * MathF.Sin(t));
        }
    }
}
