/*
 * Checks how RectTransform turns anchors, pivot, anchored position and size delta into a local
 * position, a rect and world corners, and how setting a position works back to the anchored one.
 * The constructor puts a 400 x 200 parent at the centre of the root canvas, with edges at -200 to
 * 200 and -100 to 100, for the placement tests. CanvasScaler and SafeArea are checked here too,
 * without that parent. World positions rest on a 540 x 960 screen with its centre at (270, 480).
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly UIFixture ui = new();
    private readonly RectTransform parent;

    public RectTransformTests() => parent = UIFixture.Rect("parent", ui.Root, Vector2.Zero, new Vector2(400, 200));

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Size is the anchor span plus the size delta: stretched over 400 x 200 with (-20, -10) it is
    /// 380 x 190. Local position is the anchor point plus the anchored position: the top left
    /// (-200, 100) plus (5, -5) gives (-195, 95). The rect is measured from the pivot, so a 50 high
    /// child with a top pivot runs from Y -50 to 0.
    /// </summary>
    public static TheoryData<float[], float[], Vector2, Vector2, Vector2, Rect> Cases() => new()
    {
        // anchorMin+Max, pivot, anchored position, size delta -> local position, rect
        { [0.5f, 0.5f, 0.5f, 0.5f], [0.5f, 0.5f], new(10, 20), new(100, 50), new(10, 20), new Rect(-50, -25, 100, 50) },
        { [0, 0, 1, 1], [0.5f, 0.5f], Vector2.Zero, new(-20, -10), Vector2.Zero, new Rect(-190, -95, 380, 190) },
        { [0, 1, 0, 1], [0, 1], new(5, -5), new(50, 50), new(-195, 95), new Rect(0, -50, 50, 50) },
        { [0, 0.5f, 1, 0.5f], [0.5f, 0.5f], new(0, -10), new(0, 30), new(0, -10), new Rect(-200, -15, 400, 30) },
        { [1, 0, 1, 0], [1, 0], new(-10, 10), new(40, 40), new(190, -90), new Rect(-40, 0, 40, 40) },
        // Stretched with a pivot off-centre: the anchored position is measured from the pivot's point between the anchors.
        { [0, 0, 1, 1], [0, 0], new(10, 10), new(-20, -20), new(-190, -90), new Rect(0, 0, 380, 180) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndSizeDeltaPlaceTheRectAgainstItsParent(float[] anchors, float[] pivot, Vector2 anchored, Vector2 sizeDelta, Vector2 local, Rect rect)
    {
        var rt = UIFixture.Rect("child", parent, Vector2.Zero, Vector2.Zero);
        rt.AnchorMin = new Vector2(anchors[0], anchors[1]);
        rt.AnchorMax = new Vector2(anchors[2], anchors[3]);
        rt.Pivot = new Vector2(pivot[0], pivot[1]);
        rt.AnchoredPosition = anchored;
        rt.SizeDelta = sizeDelta;

        Assert.Equal(rect, rt.Rect);
        Assert.Equal(local, new Vector2(rt.LocalPosition.X, rt.LocalPosition.Y));
        // Corner 0 is the bottom left and corner 2 the top right; with no rotation these two fix
        // the whole rectangle.
        var corners = rt.GetWorldCorners();
        // The root canvas is an overlay at one unit per pixel centred on the screen; the parent sits at its centre.
        Assert.Equal(new Vector3(270 + local.X + rect.XMin, 480 + local.Y + rect.YMin, 0), corners[0]);
        Assert.Equal(new Vector3(270 + local.X + rect.XMax, 480 + local.Y + rect.YMax, 0), corners[2]);
    }

    [Fact]
    public void ResizingTheParentMovesAndStretchesChildrenAndPositionsWriteBack()
    {
        // The size delta is negative because the anchors are spread next: the child stays 10
        // smaller than its parent, so 600 x 300 gives 590 x 290.
        var stretched = UIFixture.Rect("fill", parent, Vector2.Zero, new Vector2(-10, -10));
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        var corner = UIFixture.Rect("corner", parent, new Vector2(-5, -5), new Vector2(20, 20));
        corner.AnchorMin = corner.AnchorMax = Vector2.One;

        parent.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(590, 290), stretched.Rect.Size);
        // The anchor, the parent's top right corner, is now at (300, 150), and the offset of (-5,
        // -5) is kept.
        Assert.Equal(new Vector3(295, 145, 0), corner.LocalPosition);

        // Setting the local or world position moves the anchored position relative to the anchors.
        corner.LocalPosition = new Vector3(0, 0, 3);
        Assert.Equal(new Vector2(-300, -150), corner.AnchoredPosition);
        corner.Position = new Vector3(270 + 10, 480 + 20, 0);
        // World (280, 500) is (10, 20) from the parent's centre; less the anchor at (300, 150)
        // that is (-290, -130).
        Assert.Equal(new Vector2(-290, -130), corner.AnchoredPosition);

        // Re-parenting keeps the world position.
        var other = UIFixture.Rect("other", ui.Root, new Vector2(100, 100), new Vector2(50, 50));
        corner.SetParent(other);
        Assert.Equal(new Vector3(280, 500, 0), corner.Position);
    }

    /// <summary>
    /// The expected values fit a reference size of 1080 x 1920. Match 0 takes the width ratio and 1
    /// the height ratio, so 1080 x 1080 gives 1 or 1080 / 1920 = 0.5625. In between, the logarithms
    /// are blended: ratios 2 and 1 at 0.5 give the square root of 2, where a plain average would
    /// give 1.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]
    public void CanvasScalerMatchesWidthOrHeightInLogSpace(int w, int h, float match, float expected)
    {
        var scaler = ui.Canvas.Entity.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(new Vector2(w, h)), 5);
    }

    [Fact]
    public void SafeAreaFitsItsRectToTheScreensSafePart()
    {
        var rt = UIFixture.Rect("safe", ui.Root, new Vector2(5, 5), new Vector2(10, 10));
        Engine.Devices.Screen.State.SafeArea = new Rect(0, 40, 540, 880);
        // The asserts follow without a frame, so the component has to apply the area as it is
        // added, replacing the 10 x 10 size and the offset. That is why the area is set first.
        rt.Entity.AddComponent<SafeArea>();
        Assert.Equal(540f, rt.Rect.Width, 3);
        Assert.Equal(880f, rt.Rect.Height, 3);
        // Centred 40 px above the bottom bar: the rectangle's centre sits 0 from the screen centre (40 + 880 / 2 = 480).
        Assert.Equal(0f, rt.LocalPosition.Y, 3);
        Engine.Devices.Screen.State.SafeArea = new Rect(20, 0, 500, 960);
        // A later change of the area takes effect through a frame.
        ui.Host.RunFrame();
        Assert.Equal(500f, rt.Rect.Width, 3);
        Assert.Equal(960f, rt.Rect.Height, 3);
    }
}
