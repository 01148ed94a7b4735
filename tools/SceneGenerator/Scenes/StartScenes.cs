/*
 * Describes the start and loading scenes as trees of nodes carrying component names and field
 * values, returned as lists of root nodes. Both take the same path: Backdrop makes the canvas and
 * hands back its stretched body node, Title writes the name on it, and the loading scene then adds
 * its bar and percentage. Rect creates the interface nodes below each canvas, and Fill wraps it
 * for plain coloured areas. Creation order matters, since later siblings are drawn over earlier
 * ones.
 */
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
        Title(body, new Vector2(0, 420));
        return [Camera(), app, canvas];
    }

    public static IReadOnlyList<Node> LoadingScene()
    {
        var canvas = Backdrop("LoadingCanvas", out var body);
        Title(body, new Vector2(0, 420));
        // Frame and track share one centre, 330 units above the bottom edge, and the frame is made
        // first so that the track covers its middle. 836x60 around 820x44 leaves a border of 8
        // units.
        var frame = Rect(body, "SliderFrame", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 330), new Vector2(836, 60));
        frame.With("Image").Set("Color", Palette.WallTop).Set("RaycastTarget", false);
        var track = Rect(body, "SliderBg", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 330), new Vector2(820, 44));
        track.With("Image").Set("Color", BarTrack);
        // The fill is a child of the track, pinned by anchor and pivot to the middle of its left
        // edge, and starts with no width. A larger width therefore extends it to the right only;
        // at 820 it covers the track.
        var fill = Rect(track, "SliderFill", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(0, 44));
        fill.With("Image").Set("Color", BarFill);
        var percent = Rect(body, "Percent", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 420), new Vector2(400, 90));
        percent.With("Text").Set("Value", "0%").Set("FontSize", 56f).Set("FontStyle", new EnumName("Bold")).Set("Alignment", new EnumName("MiddleCenter")).Set("Color", Palette.White);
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
        // Pitched down 45 degrees from 10 up and 10 back, the camera looks straight at the world
        // origin. The canvases are screen-space overlays and are drawn without it.
        var camera = new Node("Main Camera") { Tag = "MainCamera", Position = new Vector3(0, 10, -10), Euler = new Vector3(45, 0, 0) };
        camera.With("Camera").Set("Orthographic", true).Set("BackgroundColor", Palette.Rgb(0x2F3E63));
        return camera;
    }

    /// <summary>The horizon's height on the screen, as a fraction from the bottom.</summary>
    public const float Horizon = 0.4f;

    /// <summary>
    /// A screen-filling canvas in the base's colours: a dusk sky in bands with a few stars, the dome of the base on the
    /// horizon drawn in slices, sand with dunes below.
    /// </summary>
    private static Node Backdrop(string name, out Node body)
    {
        var canvas = new Node(name) { TransformType = "RectTransform", Layer = World.Layers.UI };
        canvas.With("Canvas").Set("RenderMode", new EnumName("ScreenSpaceOverlay"));
        canvas.With("CanvasScaler").Set("MatchWidthOrHeight", 0.5f);
        body = Rect(canvas, "Backdrop", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The bands meet edge to edge from the horizon to the top of the screen, so each From must
        // equal the To of the band below. The lowest starts at Horizon, which has to stay under
        // 0.42 or that band turns upside down.
        var bands = new (float From, float To, uint Rgb)[]
        {
            (0.78f, 1f, 0x1B2440), (0.6f, 0.78f, 0x25304F), (0.5f, 0.6f, 0x35405F), (0.45f, 0.5f, 0x5A4D66), (0.42f, 0.45f, 0x9A6A66), (Horizon, 0.42f, 0xD48A5C),
        };
        foreach (var (from, to, rgb) in bands)
            Fill(body, $"Sky{from.ToString(System.Globalization.CultureInfo.InvariantCulture)}", new Vector2(0, from), new Vector2(1, to), Palette.Rgb(rgb));
        var stars = new[] { (0.12f, 0.93f), (0.3f, 0.86f), (0.55f, 0.95f), (0.72f, 0.88f), (0.9f, 0.94f), (0.82f, 0.72f), (0.18f, 0.7f), (0.42f, 0.78f) };
        for (var i = 0; i < stars.Length; i++)
            Rect(body, $"Star{i}", new Vector2(stars[i].Item1, stars[i].Item2), new Vector2(stars[i].Item1, stars[i].Item2), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8 + i % 3 * 3, 8 + i % 3 * 3))
                .With("Image").Set("Color", Palette.White.WithAlpha(0.8f)).Set("RaycastTarget", false);

        // The dome in slices: each slice as wide as the half-ellipse is at its height.
        const int slices = 9;
        const float radius = 330f, height = 230f;
        for (var i = 0; i < slices; i++)
        {
            var y0 = height * i / slices;
            // k is the slice's middle as a fraction of the dome's height, and the width follows
            // from the ellipse equation. Slice 0 has k = 0.056 and a width of about 659; slice 8
            // has k = 0.944 and about 217. Sampling at the upper edge instead would leave the last
            // slice no width.
            var k = (i + 0.5f) / slices;
            var width = 2 * radius * MathF.Sqrt(1 - k * k);
            // Each slice is 1 unit taller than its step of about 25.6, so it overlaps the next and
            // no sky shows between them.
            Rect(body, $"Dome{i}", new Vector2(0.5f, Horizon), new Vector2(0.5f, Horizon), new Vector2(0.5f, 0), new Vector2(0, y0), new Vector2(width, height / slices + 1))
                .With("Image").Set("Color", Color.Lerp(Palette.Rgb(0xE8E8E8), Palette.Rgb(0xB9C3D6), k)).Set("RaycastTarget", false);
        }
        Rect(body, "DomeRing", new Vector2(0.5f, Horizon), new Vector2(0.5f, Horizon), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2 * radius + 40, 26))
            .With("Image").Set("Color", Palette.WallTop).Set("RaycastTarget", false);
        Rect(body, "Airlock", new Vector2(0.5f, Horizon), new Vector2(0.5f, Horizon), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(70, 70))
            .With("Image").Set("Color", Palette.Hazard).Set("RaycastTarget", false);

        Fill(body, "Sand", Vector2.Zero, new Vector2(1, Horizon), Palette.Sand);
        foreach (var (n, x0, x1, top) in new[] { ("DuneA", 0f, 0.2f, 0.035f), ("DuneB", 0.03f, 0.14f, 0.06f), ("DuneC", 0.82f, 1f, 0.045f), ("DuneD", 0.88f, 0.98f, 0.07f) })
            Fill(body, n, new Vector2(x0, Horizon - 0.01f), new Vector2(x1, Horizon + top), Palette.SandDark);
        Fill(body, "Track", new Vector2(0.47f, 0), new Vector2(0.53f, Horizon), Palette.Shade(Palette.Sand, 0.93f));
        return canvas;
    }

    /// <summary>
    /// Zero position and size make the image cover exactly the area between its anchors, so it
    /// follows any screen shape.
    /// </summary>
    private static void Fill(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Color color) =>
        Rect(parent, name, anchorMin, anchorMax, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
            .With("Image").Set("Color", color).Set("RaycastTarget", false);

    /// <summary>
    /// Despite its name, fromBottom is measured from the horizon, where the anchors lie: 420 puts
    /// the text's lower edge well above the dome, which ends about 231 units up. The shadow is made
    /// first, shifted 6 right and 6 down, so the white text lies over it.
    /// </summary>
    private static void Title(Node body, Vector2 fromBottom)
    {
        foreach (var (name, offset, color) in new[] { ("TitleShadow", new Vector2(6, -6), Palette.Rgb(0x141A2E)), ("Title", Vector2.Zero, Palette.White) })
        {
            var title = Rect(body, name, new Vector2(0.5f, Horizon), new Vector2(0.5f, Horizon), new Vector2(0.5f, 0), fromBottom + offset, new Vector2(1040, 170));
            title.With("Text").Set("Value", GameTitle).Set("FontSize", 128f).Set("FontStyle", new EnumName("Bold"))
                .Set("Alignment", new EnumName("MiddleCenter")).Set("Color", color);
        }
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
        // The size is added to the span between the anchors: with both anchors at one point it is
        // the full size, with stretched anchors zero means the whole span.
        n.TransformFields.Add(("SizeDelta", size));
        return n;
    }
}
