using System.Numerics;
using Engine.Mathematics;
using SceneGenerator.Look;
using SceneGenerator.Nodes;

namespace SceneGenerator.Scenes;

/// <summary>
/// The two scenes before the game: "ApplicationScene" (build index 0), which holds the application object and shows the
/// title while the start-up runs, and "LoadingScene" (1), whose bar and percentage fill while the game scene loads.
/// Both draw a dusk sky over the desert, with the dome of the base on the horizon, on a canvas scaled from 1080x1920.
/// </summary>
public static class StartScenes
{
    public const string Application = "ApplicationScene";
    public const string Loading = "LoadingScene";
    public const string GameTitle = "Quorravendel";

    public static readonly Color BarTrack = Palette.Rgb(0x1D2433);
    public static readonly Color BarFill = Palette.Gold;

    public static IReadOnlyList<Node> ApplicationScene()
    {
        var app = new Node(Application);
        app.With("ApplicationScene");
        var canvas = Backdrop("Splash", out var body);
        Title(body, new Vector2(0, 180));
        return [Camera(), app, canvas];
    }

    public static IReadOnlyList<Node> LoadingScene()
    {
        var canvas = Backdrop("LoadingCanvas", out var body);
        Title(body, new Vector2(0, 300));
        var track = Rect(body, "SliderBg", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 330), new Vector2(820, 44));
        track.With("Image").Set("Color", BarTrack);
        var fill = Rect(track, "SliderFill", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(0, 44));
        fill.With("Image").Set("Color", BarFill);
        var percent = Rect(body, "Percent", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 410), new Vector2(400, 80));
        percent.With("Text").Set("Value", "0%").Set("FontSize", 48f).Set("Alignment", new EnumName("MiddleCenter")).Set("Color", Palette.White);
        percent.With("LoadingProgressText")
            .Set("track", new Ref(track))
            .Set("fill", new Ref(fill))
            .Set("label", new Ref(percent, Component: "Text"));

        var loader = new Node(Loading);
        loader.With("LoadingScene").Set("sliderBg", new Ref(track)).Set("sliderFill", new Ref(fill));
        return [Camera(), loader, canvas];
    }

    private static Node Camera()
    {
        var camera = new Node("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 10, -10), Euler = new Vector3(45, 0, 0) };
        camera.With("Camera").Set("Orthographic", true).Set("BackgroundColor", Palette.Rgb(0x2F3E63));
        return camera;
    }

    /// <summary>A screen-filling canvas: sky above, sand below, the dome on the horizon and a few dunes.</summary>
    private static Node Backdrop(string name, out Node body)
    {
        var canvas = new Node(name) { TransformType = "RectTransform", Layer = World.Layers.UI };
        canvas.With("Canvas").Set("RenderMode", new EnumName("ScreenSpaceOverlay"));
        canvas.With("CanvasScaler").Set("MatchWidthOrHeight", 0.5f);
        body = Rect(canvas, "Backdrop", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Rect(body, "Sky", new Vector2(0, 0.38f), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
            .With("Image").Set("Color", Palette.Rgb(0x2F3E63)).Set("RaycastTarget", false);
        Rect(body, "Glow", new Vector2(0, 0.38f), new Vector2(1, 0.52f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
            .With("Image").Set("Color", Palette.Rgb(0xD48A5C)).Set("RaycastTarget", false);
        Rect(body, "Dome", new Vector2(0.5f, 0.38f), new Vector2(0.5f, 0.38f), new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(520, 150))
            .With("Image").Set("Color", Palette.Rgb(0xE8E8E8)).Set("RaycastTarget", false);
        Rect(body, "DomeTop", new Vector2(0.5f, 0.38f), new Vector2(0.5f, 0.38f), new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(320, 70))
            .With("Image").Set("Color", Palette.Rgb(0xE8E8E8)).Set("RaycastTarget", false);
        Rect(body, "Sand", Vector2.Zero, new Vector2(1, 0.38f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
            .With("Image").Set("Color", Palette.Sand).Set("RaycastTarget", false);
        Rect(body, "DuneA", new Vector2(0, 0.3f), new Vector2(0.55f, 0.38f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
            .With("Image").Set("Color", Palette.SandDark).Set("RaycastTarget", false);
        Rect(body, "DuneB", new Vector2(0.62f, 0.33f), new Vector2(1, 0.38f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
            .With("Image").Set("Color", Palette.SandDark).Set("RaycastTarget", false);
        return canvas;
    }

    private static void Title(Node body, Vector2 fromBottom)
    {
        var title = Rect(body, "Title", new Vector2(0.5f, 0.38f), new Vector2(0.5f, 0.38f), new Vector2(0.5f, 0), fromBottom + new Vector2(0, 200), new Vector2(1000, 160));
        title.With("Text").Set("Value", GameTitle).Set("FontSize", 120f).Set("FontStyle", new EnumName("Bold"))
            .Set("Alignment", new EnumName("MiddleCenter")).Set("Color", Palette.White);
    }

    /// <summary>An interface node with anchors, pivot, position and size.</summary>
    public static Node Rect(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var n = parent.Add(name);
        n.Layer = World.Layers.UI;
        n.TransformType = "RectTransform";
        n.TransformFields.Add(("AnchorMin", anchorMin));
        n.TransformFields.Add(("AnchorMax", anchorMax));
        n.TransformFields.Add(("Pivot", pivot));
        n.TransformFields.Add(("AnchoredPosition", position));
        n.TransformFields.Add(("SizeDelta", size));
        return n;
    }
}
