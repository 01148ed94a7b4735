/*
 * Checks what interface graphics produce and how controls react: image meshes, draw lists with
 * clips and colours, text glyphs, click events, toggles and a scrollbar. Mesh tests build an
 * image's mesh directly and measure its vertices, while draw list tests have the canvas system
 * collect the whole interface. Control tests tap through the fixture and compare a log of events.
 * The root's centre is at screen point (270, 480), and here one canvas unit is one pixel.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Drawing;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class GraphicsTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Adds up half the absolute cross product of two edges for each three vertices. Winding
    /// doesn't matter, but overlapping triangles count twice, so a fill that covers a spot two
    /// times shows up as too large. Fewer than three vertices give 0, which is what an empty fill
    /// needs.
    /// </summary>
    private static float Area(IReadOnlyList<UIVertex> v)
    {
        var sum = 0f;
        for (var i = 0; i + 2 < v.Count; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return sum;
    }

    /// <summary>
    /// A 64 x 32 sprite, so a border of 8 ends at u = 8/64 on one side and 56/64 on the other.
    /// </summary>
    private static Sprite Sprite(Vector4 border = default) =>
        Engine.Rendering.Sprite.Create(new Texture2D(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 100f, border);

    private Image NewImage(Vector2 size)
    {
        var rt = UIFixture.Rect("image", ui.Root, Vector2.Zero, size);
        return rt.Entity.AddComponent<Image>();
    }

    /// <summary>
    /// The full square is 10000, so the expected area is the amount times that, whatever the
    /// origin: 0.625 gives 6250.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.5f, 5000f)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, 2500f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 2500f)]
    [InlineData(FillMethod.Radial360, 2, 0.125f, 1250f)]
    [InlineData(FillMethod.Radial360, 3, 0.625f, 6250f)]
    [InlineData(FillMethod.Radial360, 0, 1f, 10000f)]
    [InlineData(FillMethod.Radial360, 0, 0f, 0f)]
    public void FilledImagesCoverTheirShareOfTheRectangle(FillMethod method, int origin, float amount, float area)
    {
        var image = NewImage(new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var mesh = new UIMesh();
        image.BuildMesh(mesh);
        Assert.Equal(area, Area(mesh.Vertices), 1);
    }

    [Fact]
    public void RadialFillStartsAtItsOriginAndTurnsClockwise()
    {
        var image = NewImage(new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.RadialTop;
        image.FillAmount = 0.25f;
        var mesh = new UIMesh();
        image.BuildMesh(mesh);
        // From the top, a clockwise quarter covers the upper-right quarter only.
        Assert.All(mesh.Vertices, v => Assert.True(v.Position.X >= -0.001f && v.Position.Y >= -0.001f));
        image.FillClockwise = false;
        // Builds into the same mesh again. BuildMesh has to replace the old vertices, or those of
        // the right-hand quarter would fail the check below.
        image.BuildMesh(mesh);
        Assert.All(mesh.Vertices, v => Assert.True(v.Position.X <= 0.001f && v.Position.Y >= -0.001f));
    }

    [Fact]
    public void SlicedImageKeepsItsBordersAndStretchesTheMiddle()
    {
        var image = NewImage(new Vector2(200, 100));
        image.Sprite = Sprite(new Vector4(8, 4, 8, 4));
        image.Type = ImageType.Sliced;
        var mesh = new UIMesh();
        image.BuildMesh(mesh);
        // Three columns by three rows make nine cells of two triangles each.
        Assert.Equal(18, mesh.TriangleCount);
        // Distinct compares floats exactly, so neighbouring cells must share the very same edge
        // value to leave just four positions. The outer columns keep their 8 units and the middle
        // one stretches from -92 to 92.
        var xs = mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        Assert.Equal(new[] { -100f, -92f, 92f, 100f }, xs);
        var us = mesh.Vertices.Select(v => v.Uv.X).Distinct().Order().ToArray();
        Assert.Equal(new[] { 0f, 8f / 64f, 56f / 64f, 1f }, us);

        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.RectTransform!.SizeDelta);
    }

    [Fact]
    public void DrawListCarriesGroupAlphaGreyMaterialAndNestedMaskClips()
    {
        var outer = UIFixture.Rect("outer", ui.Root, Vector2.Zero, new Vector2(200, 200));
        outer.Entity.AddComponent<Mask>();
        // The group sits on the outermost element, so its alpha has to reach the leaf two levels
        // below.
        outer.Entity.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UIFixture.Rect("inner", outer, new Vector2(100, 0), new Vector2(100, 400));
        inner.Entity.AddComponent<Mask>();
        var image = UIFixture.Rect("leaf", inner, Vector2.Zero, new Vector2(50, 50)).Entity.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.8f);
        image.Material = new Material("ui").GreyVariant();
        var list = new UIDrawList();
        CanvasSystem.Current.BuildDrawList(list);

        // The masks have no graphic of their own, so the leaf is the only thing drawn.
        var cmd = Assert.Single(list.Commands);
        Assert.True(cmd.Grey);
        // Outer covers 170..370 x 380..580 on screen, inner 320..420 x 280..680: they overlap in 320..370 x 380..580.
        Assert.Equal(Rect.MinMax(320, 380, 370, 580), cmd.Clip);
        // The image's alpha 0.8 times the group's 0.5.
        Assert.All(list.Vertices, v => Assert.Equal(0.4f, v.Color.A, 5));
        // The leaf's lower left corner: its centre is (370, 480) and its half size 25. The
        // vertices keep the full rectangle; the cut is carried by the command's clip.
        Assert.Equal(new Vector3(345, 455, 0), list.Vertices[0].Position);

        // A point inside the leaf but outside the outer mask is clipped for ray casts too.
        image.RaycastTarget = true;
        var hits = new List<UIRaycastResult>();
        // x = 372 is inside the leaf (345 to 395) and the inner mask, but past the outer mask's
        // edge at 370. The second point, at 360, is inside all three.
        CanvasSystem.Current.Raycast(new Vector2(372, 480), hits);
        Assert.Empty(hits);
        CanvasSystem.Current.Raycast(new Vector2(360, 480), hits);
        Assert.Single(hits);
    }

    [Fact]
    public void TextGlyphsTakeTheirTagColourAndTheTextsAlpha()
    {
        var rt = UIFixture.Rect("earning", ui.Root, Vector2.Zero, new Vector2(300, 50));
        var text = rt.Entity.AddComponent<Text>();
        text.FontSize = 20;
        text.Color = new Color(1, 1, 1, 0.5f);
        text.Value = "+<color=#20B482>15</color>中";
        var list = new UIDrawList();
        CanvasSystem.Current.BuildDrawList(list);
        // The tags leave no glyphs of their own; only the visible characters remain, in order.
        Assert.Equal(['+', '1', '5', '中'], list.Glyphs.Select(g => (char)g.Codepoint));
        Assert.Equal(new Color(1, 1, 1, 0.5f), list.Glyphs[0].Color);
        // The tag supplies red, green and blue, while the alpha of 0.5 still comes from the text's
        // colour.
        Assert.Equal("20B482", list.Glyphs[1].Color.ToHtmlRgb());
        Assert.Equal(0.5f, list.Glyphs[1].Color.A, 5);
        Assert.All(list.Glyphs, g => Assert.Equal(20f, g.Size));
    }

    [Fact]
    public void PersistentClickCallsSurviveClearingRunTimeListenersAndInvokeRunsBoth()
    {
        var log = new List<string>();
        var b = UIFixture.Button("btn", ui.Root, Vector2.Zero, new Vector2(100, 100), log);
        var target = b.Entity.AddComponent<ClickTarget>();
        target.Log = log;
        // The call finds its method by name, and nameof keeps that name right when Play is
        // renamed.
        b.OnClick.AddPersistentCall(new PersistentCall(target, nameof(ClickTarget.Play)));
        b.OnClick.Invoke();
        // Drops the fixture's click logger but not the persistent call, so the tap below logs
        // "play" again, ahead of the new listener.
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(() => log.Add("new"));
        ui.Tap(UIFixture.Screen(Vector2.Zero));
        Assert.Equal(["play", "click btn", "play", "new"], log);
    }

    private sealed class ClickTarget : Behaviour
    {
        public List<string> Log = [];

        public void Play() => Log.Add("play");
    }

    [Fact]
    public void ToggleGroupKeepsOneOnAndReportsChanges()
    {
        var group = ui.Root.Entity.AddComponent<ToggleGroup>();
        var changes = new List<string>();
        var toggles = new List<Toggle>();
        for (var i = 0; i < 2; i++)
        {
            // The tabs are 100 wide and 120 apart, so a tap on the centre of one can't hit the
            // other.
            var rt = UIFixture.Rect($"tab{i + 1}", ui.Root, new Vector2(i * 120, 0), new Vector2(100, 50));
            rt.Entity.AddComponent<Image>();
            var t = rt.Entity.AddComponent<Toggle>();
            // Declared inside the loop, so each listener captures the name of its own tab.
            var name = rt.Entity.Name;
            t.OnValueChanged.AddListener(on => changes.Add($"{name}={on}"));
            t.Group = group;
            toggles.Add(t);
        }
        toggles[0].IsOn = true;
        ui.Tap(UIFixture.Screen(new Vector2(120, 0)));
        // The second tap hits the toggle that is already on. The group keeps it on, and no change
        // is reported.
        ui.Tap(UIFixture.Screen(new Vector2(120, 0)));
        // The old toggle reports off before the new one reports on.
        Assert.Equal(["tab1=True", "tab1=False", "tab2=True"], changes);
        Assert.True(toggles[1].IsOn);
    }

    [Fact]
    public void ScrollbarLaysItsHandleOutFromValueSizeAndDirection()
    {
        var track = UIFixture.Rect("Scrollbar", ui.Root, Vector2.Zero, new Vector2(200, 20));
        var handle = UIFixture.Rect("Handle", track, Vector2.Zero, Vector2.Zero);
        var bar = track.Entity.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.Size = 0.25f;
        bar.Value = 1f;
        // The handle takes a quarter of the track and travels over the other 0.75, so value 1 puts
        // it at 0.75 to 1. Its own size is zero, so its width is purely the anchors' share: 200 *
        // 0.25 = 50.
        Assert.Equal(new Vector2(0.75f, 0), handle.AnchorMin);
        Assert.Equal(new Vector2(1f, 1), handle.AnchorMax);
        Assert.Equal(50f, handle.Rect.Width);
        bar.Direction = ScrollbarDirection.RightToLeft;
        bar.Value = 0f;
        // With the direction reversed, value 0 puts the handle at the right end, where value 1 was
        // before.
        Assert.Equal(0.75f, handle.AnchorMin.X);
    }
}
