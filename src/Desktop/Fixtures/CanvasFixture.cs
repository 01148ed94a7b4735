using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;

namespace Desktop.Fixtures;

/// <summary>
/// The interface part of the window test scene: a camera-mode canvas scaled from 1080x1920 with a nine-sliced panel
/// across the bottom of the screen holding a radial fill, a rich text in Latin and CJK, a model and a button. <see cref="Facts"/> names
/// screen points whose colours a test can check.
/// </summary>
public static class CanvasFixture
{
    public static readonly Color PanelColor = new(0.2f, 0.3f, 0.8f);
    public static readonly Color FillColor = new(0f, 0.85f, 0.2f);
    public static readonly Color ButtonColor = new(1f, 0.85f, 0f);
    public static readonly Color CjkColor = new(1f, 0.5f, 0f);

    public static readonly Color ModelColor = new(0.9f, 0f, 0.9f);
    public static readonly Color ClippedColor = new(0f, 0.9f, 0.9f);

    /// <summary>The layer the interface camera draws (models inside panels sit on it).</summary>
    public const int UILayer = 5;

    public static Func<string> Build()
    {
        // The interface camera looks at a part of the world of its own and draws only the interface layer.
        var cameraEntity = new Entity("UICamera");
        cameraEntity.Transform.Position = new Vector3(1000, 0, -10);
        var uiCamera = cameraEntity.AddComponent<Camera>();
        uiCamera.Orthographic = true;
        uiCamera.OrthographicSize = 5;
        uiCamera.ClearFlags = CameraClearFlags.Depth;
        uiCamera.CullingMask = 1 << UILayer;
        uiCamera.Depth = 10;

        var root = Node("UIRoot", null);
        var canvas = root.Entity.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = uiCamera;
        canvas.PlaneDistance = 10;
        root.Entity.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        root.Entity.AddComponent<GraphicRaycaster>();
        new Entity("EventSystem").AddComponent<EventSystem>();

        // A white square with a dark 8-pixel frame: sliced, the frame keeps its width and the middle takes the tint.
        var frame = new Texture2D(32, 32, "Frame");
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
                frame.SetPixel(x, y, x < 8 || y < 8 || x >= 24 || y >= 24 ? new Color(0.1f, 0.1f, 0.1f) : Color.White);
        frame.FilterMode = FilterMode.Point;
        frame.Apply();
        var panel = Node("Panel", root);
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0);
        panel.Pivot = new Vector2(0.5f, 0);
        panel.AnchoredPosition = new Vector2(0, 60);
        panel.SizeDelta = new Vector2(1000, 500);
        var panelImage = panel.Entity.AddComponent<Image>();
        panelImage.Sprite = Sprite.Create(frame, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(8, 8, 8, 8));
        panelImage.Type = ImageType.Sliced;
        panelImage.Color = PanelColor;

        var fill = Node("Fill", panel);
        fill.AnchoredPosition = new Vector2(-330, 0);
        fill.SizeDelta = new Vector2(240, 240);
        var fillImage = fill.Entity.AddComponent<Image>();
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Radial360;
        fillImage.FillOrigin = FillOrigin.RadialTop;
        fillImage.FillAmount = 0.25f;
        fillImage.Color = FillColor;

        var label = Node("Label", panel);
        label.AnchoredPosition = new Vector2(40, 120);
        label.SizeDelta = new Vector2(560, 120);
        var text = label.Entity.AddComponent<Text>();
        text.FontSize = 64;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Value = $"Base <color=#{CjkColor.ToHtmlRgb()}>基地</color> <b>B</b><i>it</i>";

        // A red image with a grey material shows grey.
        var greyed = Node("Greyed", panel);
        greyed.AnchoredPosition = new Vector2(-390, 200);
        greyed.SizeDelta = new Vector2(80, 60);
        var greyImage = greyed.Entity.AddComponent<Image>();
        greyImage.Color = new Color(1f, 0f, 0f);
        greyImage.Material = new Material("UI").GreyVariant();

        // A mask clips a bar that reaches past its right edge.
        var clip = Node("Clip", panel);
        clip.AnchoredPosition = new Vector2(-330, -180);
        clip.SizeDelta = new Vector2(200, 60);
        clip.Entity.AddComponent<Mask>();
        var bar = Node("Bar", clip);
        bar.AnchoredPosition = new Vector2(150, 0);
        bar.SizeDelta = new Vector2(400, 40);
        bar.Entity.AddComponent<Image>().Color = ClippedColor;

        // A model inside the panel (as the avatars are): drawn by the canvas over the panel, with the interface camera.
        var model = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "Model");
        model.Entity.Layer = UILayer;
        model.Transform.SetParent(panel, worldPositionStays: false);
        model.Transform.LocalPosition = new Vector3(-50, 130, -100);
        model.Transform.LocalScale = new Vector3(90, 90, 90);
        model.Material.Color = ModelColor;
        model.Material.Shading = MaterialShading.Unlit;

        var button = Node("Button", panel);
        button.AnchoredPosition = new Vector2(300, -100);
        button.SizeDelta = new Vector2(240, 120);
        button.Entity.AddComponent<Image>().Color = ButtonColor;
        button.Entity.AddComponent<Button>();
        var caption = Node("Text", button);
        caption.AnchorMin = Vector2.Zero;
        caption.AnchorMax = Vector2.One;
        caption.SizeDelta = Vector2.Zero;
        var captionText = caption.Entity.AddComponent<Text>();
        captionText.Value = "OK";
        captionText.FontSize = 48;
        captionText.Alignment = TextAnchor.MiddleCenter;
        captionText.Color = Color.Black;

        return () =>
        {
            var sb = new StringBuilder();
            Fact(sb, "fillOn", fill, new Vector2(0.7f, 0.7f));
            Fact(sb, "fillOff", fill, new Vector2(0.3f, 0.3f));
            Fact(sb, "panelFrame", panel, new Vector2(0.5f, 0f), new Vector2(0, 4));
            Fact(sb, "panelMiddle", panel, new Vector2(0.5f, 0.1f));
            Fact(sb, "button", button, new Vector2(0.1f, 0.1f));
            Fact(sb, "clipIn", bar, new Vector2(0.25f, 0.5f));
            Fact(sb, "greyed", greyed, new Vector2(0.5f, 0.5f));
            Fact(sb, "clipOut", bar, new Vector2(0.6f, 0.5f));
            // The label's left part holds "Base", its right part the two CJK characters.
            Fact(sb, "labelMin", label, Vector2.Zero);
            Fact(sb, "labelMax", label, Vector2.One);
            var m = RectTransformUtility.WorldToScreenPoint(panel, model.Transform.Position);
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"model {m.X:0.###} {m.Y:0.###}\n"));
            return sb.ToString();
        };
    }

    private static RectTransform Node(string name, RectTransform? parent)
    {
        var e = new Entity(name, new RectTransform());
        if (parent is not null) e.Transform.SetParent(parent, worldPositionStays: false);
        return (RectTransform)e.Transform;
    }

    /// <summary>A screen point at a fraction of the element's rectangle, plus a canvas-unit offset.</summary>
    private static void Fact(StringBuilder sb, string key, RectTransform rt, Vector2 at, Vector2 offset = default)
    {
        var r = rt.Rect;
        var local = new Vector3(r.XMin + r.Width * at.X + offset.X, r.YMin + r.Height * at.Y + offset.Y, 0);
        var s = RectTransformUtility.WorldToScreenPoint(rt, rt.TransformPoint(local));
        sb.Append(string.Create(CultureInfo.InvariantCulture, $"{key} {s.X:0.###} {s.Y:0.###}\n"));
    }
}
