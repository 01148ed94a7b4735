using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Blueprints;
using Engine.Core;
using Engine.Devices;
using Engine.Rendering;
using Engine.UI;
using Engine.Scenes;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Models;
using Game.UI;
using TestSupport;

namespace Game.Tests.UI;

/// <summary>
/// The interface part of the game scene as the panels find it: "UICamera" (orthographic, ten units high), "UIRoot" (a
/// camera canvas scaled from 1080x1920, ten units in front of it) with its inactive touch lock "UIMark", an event
/// system, a world camera and a manual pointer, over a 540x960 screen. Panel tests tap through it as a player would.
/// </summary>
public sealed class InterfaceScene : IDisposable
{
    public const int UILayerIndex = 5;

    /// <param name="resources">Resources (path below "Resources/" to text) of the test's own; given any, the content
    /// root is a copy of the shipped content with these added, else the shipped content itself.</param>
    /// <param name="shippedPanels">With resources of its own, whether the copy keeps the shipped panel blueprints.</param>
    /// <param name="gameScene">Load the shipped game scene (with an avatar already chosen) instead of the scene's
    /// interface objects alone; its driver opens the start panels.</param>
    public InterfaceScene(IReadOnlyDictionary<string, string>? resources = null, bool shippedPanels = false, bool gameScene = false,
        [CallerFilePath] string testFile = "")
    {
        Host = new TestHost(GameModule.WithDependencies, resources is null ? TestContent.Shipped : TestContent.Own, testFile: testFile);
        // The tests' own panels are named by the blueprints they write.
        TypeRegistry.RegisterAssembly(typeof(InterfaceScene).Assembly);
        if (resources is not null)
        {
            CopyShipped(Host.ContentFolder, shippedPanels);
            foreach (var (path, text) in resources) Host.WriteContent("Resources/" + path, text);
        }
        Input.SetDevice(Host.Host, Device);
        if (gameScene)
        {
            Quorravendel.Interface.GetModel<UserModel>()!.PlayerRoleID = "1001";
            if (!SceneManager.LoadFirstScene(SceneManager.GetBuildIndex("GameScene"))) throw new InvalidOperationException("The game scene did not load.");
            Host.RunFrames(2);
            WorldCamera = Camera.Main!;
            UICamera = Entity.Find(G.FixedObjectName.UICameraName)!.GetComponent<Camera>()!;
            Root = (RectTransform)Entity.Find(G.FixedObjectName.UIRootName)!.Transform;
            return;
        }

        var world = new Entity("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        world.Orthographic = true;
        world.OrthographicSize = 20;
        world.Transform.Position = new Vector3(0, 20, -20);
        world.Transform.EulerAngles = new Vector3(45, 0, 0);
        WorldCamera = world;

        var cameraEntity = new Entity(G.FixedObjectName.UICameraName);
        cameraEntity.Transform.Position = new Vector3(1000, 0, -10);
        UICamera = cameraEntity.AddComponent<Camera>();
        UICamera.Orthographic = true;
        UICamera.OrthographicSize = 5;
        UICamera.ClearFlags = CameraClearFlags.Depth;
        UICamera.CullingMask = 1 << UILayerIndex;
        UICamera.Depth = 10;

        var root = new Entity(G.FixedObjectName.UIRootName, new RectTransform());
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = UICamera;
        canvas.PlaneDistance = 10;
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        root.AddComponent<CanvasScalerMatch>();
        root.AddComponent<GraphicRaycaster>();
        Root = (RectTransform)root.Transform;
        var mark = new Entity(G.FixedObjectName.UIMarkName, new RectTransform());
        mark.Transform.SetParent(Root, worldPositionStays: false);
        mark.SetActive(false);
        new Entity("EventSystem").AddComponent<EventSystem>();
        Host.RunFrame();
    }

    public TestHost Host { get; }

    public ManualInputDevice Device { get; } = new();

    public Camera UICamera { get; }

    public Camera WorldCamera { get; }

    public RectTransform Root { get; }

    public void Dispose() => Host.Dispose();

    /// <summary>The screen point (pixels) of the middle of an interface element.</summary>
    public static Vector2 ScreenOf(RectTransform rt)
    {
        var r = rt.Rect;
        var centre = rt.TransformPoint(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
        return RectTransformUtility.WorldToScreenPoint(rt, centre);
    }

    public void Tap(Vector2 screen)
    {
        Device.MousePosition = screen;
        Device.LeftButton = true;
        Host.RunFrame();
        Device.LeftButton = false;
        Host.RunFrame();
    }

    public void Tap(RectTransform element) => Tap(ScreenOf(element));

    /// <summary>The shipped resources (the panel blueprints only when asked), so the game's architecture starts on a copy.</summary>
    private static void CopyShipped(string root, bool panels)
    {
        var from = Path.Combine(RepositoryPaths.Content, "Resources");
        var to = Path.Combine(root, "Resources");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            if (!panels && rel.StartsWith("UI" + Path.DirectorySeparatorChar + "Blueprint", StringComparison.Ordinal)) continue;
            var dest = Path.Combine(to, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
    }
}
