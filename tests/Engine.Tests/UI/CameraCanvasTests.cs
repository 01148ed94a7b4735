/*
 * Checks a canvas that is drawn through a camera: its size and place in the world, clicks, text
 * entry and 3D models between its elements. The constructor builds one camera and one root canvas
 * and runs a frame, so the tests start from a laid-out interface. Tests add elements under root
 * and act on them through the fixture's device. Screen points and canvas units differ by the scale
 * factor, 0.5 at the starting window of 540 x 960.
 */
using System.Numerics;
using Engine.Core;
using Engine.Devices;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class CameraCanvasTests : IDisposable
{
    private readonly UIFixture ui = new();
    private readonly Camera camera;
    private readonly Canvas root;

    public CameraCanvasTests()
    {
        var cam = new Entity("UICamera");
        // With the camera at z = -10 and a plane distance of 10, the canvas lies at z = 0. The
        // uneven x and y reveal a canvas that ignores the camera's position.
        cam.Transform.Position = new Vector3(3, 2, -10);
        camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the height of the view, so the canvas is 10 world units high.
        camera.OrthographicSize = 5;
        var e = new Entity("UIRoot", new RectTransform());
        root = e.AddComponent<Canvas>();
        root.RenderMode = RenderMode.ScreenSpaceCamera;
        root.WorldCamera = camera;
        root.PlaneDistance = 10;
        e.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        e.AddComponent<GraphicRaycaster>();
        ui.Host.RunFrame();
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void TheRootCanvasFillsTheCameraViewAtItsPlaneDistanceInReferenceUnits()
    {
        var rt = root.RectTransform!;
        Assert.Equal(0.5f, root.ScaleFactor, 5);
        Assert.Equal(new Vector2(1080, 1920), rt.Rect.Size);
        Assert.Equal(new Vector3(3, 2, 0), rt.Position);
        var corners = rt.GetWorldCorners();
        Assert.Equal(10f, corners[1].Y - corners[0].Y, 4);
        // Corner 0 is the lower left and corner 2 the upper right; together they show that the
        // canvas fills the window exactly.
        Assert.Equal(new Vector2(0, 0), Round(camera.WorldToScreenPoint(corners[0])));
        Assert.Equal(new Vector2(540, 960), Round(camera.WorldToScreenPoint(corners[2])));

        // A follow widget puts a screen point back on the canvas plane at depth 10 and reads it as a world position.
        var widget = UIFixture.Rect("widget", rt, Vector2.Zero, new Vector2(100, 100));
        // The point lies (135, 240) pixels from the window's centre; divided by the scale 0.5 that
        // is (270, 480) canvas units.
        widget.Position = camera.ScreenToWorldPoint(new Vector3(405, 720, 10));
        Assert.Equal(new Vector2(270, 480), Round(widget.AnchoredPosition));

        // A resized window changes the canvas size in the next frame.
        Engine.Devices.Screen.State.SetSize(540, 1200);
        ui.Host.RunFrame();
        // The width is unchanged, so the scale stays 0.5 and 1200 pixels become 2400 units.
        Assert.Equal(1080f / 540f * 1200f, rt.Rect.Height, 2);
    }

    [Fact]
    public void ClicksReachButtonsThroughTheCamera()
    {
        var log = new List<string>();
        // The centre lands at pixel (270 - 135, 480 + 240) = (135, 720) and the button spans 100
        // pixels, so the second tap, at x = 300, must miss.
        var b = UIFixture.Button("goldenFingerBtn", root.Transform, new Vector2(-270, 480), new Vector2(200, 200), log);
        ui.Tap(new Vector2(135, 720));
        ui.Tap(new Vector2(300, 720));
        Assert.Equal(["click goldenFingerBtn"], log);
        Assert.Equal(b.Entity, EventSystem.Current!.InterfaceElementAt(new Vector2(135, 720)));
    }

    [Fact]
    public void InputFieldTakesTypingBackspacePasteAndItsLimitAfterAClick()
    {
        var rt = UIFixture.Rect("nameText", root.Transform, Vector2.Zero, new Vector2(400, 80));
        rt.Entity.AddComponent<Image>();
        var label = UIFixture.Rect("Text", rt, Vector2.Zero, new Vector2(380, 60)).Entity.AddComponent<Text>();
        var placeholder = UIFixture.Rect("Placeholder", rt, Vector2.Zero, new Vector2(380, 60)).Entity.AddComponent<Text>();
        placeholder.Value = "Enter a name";
        var field = rt.Entity.AddComponent<InputField>();
        field.TextComponent = label;
        field.Placeholder = placeholder;
        field.CharacterLimit = 6;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        // Typed before the field has focus, so it must not reach the text.
        ui.Device.Type("x");
        ui.Host.RunFrame();
        Assert.Equal("", field.Text);

        ui.Tap(new Vector2(270, 480));
        Assert.True(field.IsFocused);
        ui.Device.Type("Ana");
        ui.Host.RunFrame();
        ui.Device.TapKey(KeyCode.Backspace);
        ui.Host.RunFrame();
        // After the backspace the text is "An". The limit of 6 leaves room for four characters, so
        // the paste is cut to "bell" rather than refused.
        Input.For(ui.Host.Host).Clipboard.Text = "belle\nrose";
        // Control is held across the frame in which V is tapped, because the paste is read as a
        // key combination in that frame.
        ui.Device.HoldKey(KeyCode.LeftControl);
        ui.Device.TapKey(KeyCode.V);
        ui.Host.RunFrame();
        ui.Device.ReleaseKey(KeyCode.LeftControl);
        Assert.Equal("Anbell", field.Text);
        Assert.Equal("Anbell", label.Value);
        Assert.False(placeholder.Enabled);
        Assert.Equal(6, field.CaretPosition);

        // A press elsewhere ends the edit.
        ui.Tap(new Vector2(10, 10));
        // The field covers pixels 170 to 370 by 460 to 500, so the press at (10, 10) is well
        // outside it.
        Assert.False(field.IsFocused);
        Assert.Equal(["Anbell"], ended);
    }

    [Fact]
    public void ModelsInsideAPanelAreDrawnByTheCanvasInItsOrderWithItsCamera()
    {
        var panel = UIFixture.Rect("RoleContent", root.Transform, Vector2.Zero, new Vector2(400, 400));
        panel.Entity.AddComponent<Image>();
        var model = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "RoleRoot");
        // Placed under the panel, the model is drawn between the panel's image and the button
        // added after it. This splits the triangles into two commands with the renderers in
        // between.
        model.Transform.SetParent(panel, worldPositionStays: false);
        UIFixture.Rect("btn_select", root.Transform, Vector2.Zero, new Vector2(100, 100)).Entity.AddComponent<Image>();
        // Has no canvas above it, so it must be missing from the list; the single renderer checked
        // below proves that.
        var outside = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "World");

        var list = new Engine.UI.Drawing.UIDrawList();
        CanvasSystem.Current.BuildDrawList(list);
        Assert.Equal([Engine.UI.Drawing.UIDrawKind.Triangles, Engine.UI.Drawing.UIDrawKind.Renderers, Engine.UI.Drawing.UIDrawKind.Triangles],
            list.Commands.Select(c => c.Kind));
        Assert.Same(camera, list.Commands[1].Camera);
        Assert.Same(model, Assert.Single(list.Renderers));
        Assert.True(CanvasSystem.IsInsideCanvas(model));
        Assert.False(CanvasSystem.IsInsideCanvas(outside));
    }

    /// <summary>
    /// Drops the depth and rounds to hundredths, so that points which went through camera
    /// arithmetic can be compared exactly.
    /// </summary>
    private static Vector2 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
