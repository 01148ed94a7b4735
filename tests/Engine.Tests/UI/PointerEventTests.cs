/*
 * Checks which object receives a pointer event when interface elements, canvases and world
 * colliders overlap, and how clicks, drags and the wheel are told apart. The tests place objects
 * under ui.Root, convert canvas points with UIFixture.Screen, and play input through ui.Tap,
 * ui.Drag or ui.Device followed by a frame. Click handlers append to the shared log, and the
 * asserts compare its whole content, so missing, extra and misordered events show.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using TestSupport;

namespace Engine.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    private readonly UIFixture ui = new();
    /// <summary>
    /// Buttons made with this list append "click " and their name to it. It isn't cleared within a
    /// test, so later asserts include the earlier entries.
    /// </summary>
    private readonly List<string> log = [];

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Button a covers X from -50 to 50 and b from -20 to 80, so X 10 lies on both and X -45 on a
    /// alone.
    /// </summary>
    [Fact]
    public void TheLaterSiblingOfTwoOverlappingButtonsTakesTheClickUntilTheOtherIsMovedLast()
    {
        var a = UIFixture.Button("a", ui.Root, Vector2.Zero, new Vector2(100, 100), log);
        UIFixture.Button("b", ui.Root, new Vector2(30, 0), new Vector2(100, 100), log);
        ui.Tap(UIFixture.Screen(new Vector2(10, 0)));
        a.Transform.SetAsLastSibling();
        ui.Tap(UIFixture.Screen(new Vector2(10, 0)));
        // Outside b, a alone is hit.
        ui.Tap(UIFixture.Screen(new Vector2(-45, 0)));
        Assert.Equal(["click b", "click a", "click a"], log);
    }

    /// <summary>
    /// low is the later sibling and would win by sibling order alone, so the first tap shows that
    /// 3000 beats 1000. After the drop to 500 the same tap goes to lower.
    /// </summary>
    [Fact]
    public void AHigherSortOrderWinsOverSiblingOrder()
    {
        var top = UIFixture.NewCanvas("top", ui.Root, sortingOrder: 3000);
        var low = UIFixture.NewCanvas("low", ui.Root, sortingOrder: 1000);
        UIFixture.Button("upper", top.Transform, Vector2.Zero, new Vector2(100, 100), log);
        UIFixture.Button("lower", low.Transform, Vector2.Zero, new Vector2(100, 100), log);
        ui.Tap(UIFixture.Screen(Vector2.Zero));
        top.SortingOrder = 500;
        ui.Tap(UIFixture.Screen(Vector2.Zero));
        Assert.Equal(["click upper", "click lower"], log);

        // Draw order runs from back to front: at 500 against 1000, upper is drawn first and lower
        // ends on top, which agrees with the second tap.
        var order = CanvasSystem.Current.GraphicsInDrawOrder().Select(g => g.Name).ToList();
        Assert.Equal(["upper", "lower"], order);
    }

    [Fact]
    public void AnActiveBlockerSwallowsClicksForInterfaceAndWorld()
    {
        UIFixture.Button("button", ui.Root, Vector2.Zero, new Vector2(100, 100), log);
        var markCanvas = UIFixture.NewCanvas("UIMark", ui.Root, sortingOrder: 30000);
        var mark = markCanvas.Entity.AddComponent<Image>();
        // The image is fully transparent and must still take the hit: what blocks is the active
        // graphic, not its visibility.
        mark.Color = mark.Color with { A = 0 };
        var es = EventSystem.Current!;

        ui.Tap(UIFixture.Screen(Vector2.Zero));
        // This point is far outside the button, so only the mark can make IsPointerOverGameObject
        // true below.
        ui.Tap(UIFixture.Screen(new Vector2(200, 300)));
        Assert.Empty(log);
        Assert.True(es.IsPointerOverGameObject());

        markCanvas.Entity.SetActive(false);
        ui.Tap(UIFixture.Screen(Vector2.Zero));
        Assert.Equal(["click button"], log);
        ui.Device.MousePosition = UIFixture.Screen(new Vector2(200, 300));
        // What lies under the pointer is worked out during a frame, so the new mouse position
        // needs one before it is queried.
        ui.Host.RunFrame();
        Assert.False(es.IsPointerOverGameObject());
    }

    /// <summary>
    /// The camera sees 10 units of height and the 20 x 20 box fills that view, so the collider lies
    /// behind the button too. The first tap must reach the button alone; the second, 150 from the
    /// centre and outside the 100 wide button, falls through to the box.
    /// </summary>
    [Fact]
    public void WorldCollidersGetThePointerOnlyWhereNoInterfaceElementIsHit()
    {
        var cam = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        var box = new Entity("poster");
        box.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 1);
        box.AddComponent<PointerTrigger>().Add(EventTriggerType.PointerClick).Callback.AddListener(_ => log.Add("world click"));
        UIFixture.Button("button", ui.Root, Vector2.Zero, new Vector2(100, 100), log);

        ui.Tap(UIFixture.Screen(Vector2.Zero));
        ui.Tap(UIFixture.Screen(new Vector2(150, 0)));
        Assert.Equal(["click button", "world click"], log);
        // A world object under the pointer counts here as well, not just interface elements.
        Assert.True(EventSystem.Current!.IsPointerOverGameObject());
    }

    [Fact]
    public void ADragInsideAScrollViewScrollsAndDoesNotClickTheButtonUnderIt()
    {
        // A 300 high view over 1000 high content leaves a scroll range of 700.
        var scroll = UIFixture.ScrollView("view", ui.Root, Vector2.Zero, new Vector2(200, 300), new Vector2(200, 1000));
        var content = scroll.Content!;
        scroll.MovementType = MovementType.Clamped;
        // Without inertia the content stops where the drag leaves it, so exact offsets can be
        // asserted.
        scroll.Inertia = false;
        var item = UIFixture.Button("item", content, new Vector2(0, -50), new Vector2(180, 80), log);
        // Anchored to the content's top centre, the item has its centre 50 below the top of the
        // view, which is 150 - 50 = 100 above the middle.
        item.Transform.As<RectTransform>().AnchorMin = new Vector2(0.5f, 1f);
        item.Transform.As<RectTransform>().AnchorMax = new Vector2(0.5f, 1f);
        ui.Host.RunFrame();

        var itemScreen = UIFixture.Screen(new Vector2(0, 150 - 50));
        ui.Tap(itemScreen);
        Assert.Equal(["click item"], log);

        // A move of 120 turns the press into a drag, so the release adds no click, and the content
        // follows the pointer one to one.
        ui.Drag(itemScreen, itemScreen + new Vector2(0, 120));
        Assert.Equal(["click item"], log);
        Assert.Equal(120f, content.AnchoredPosition.Y, 3);

        // Clamped: dragging far past the end stops at the last row.
        ui.Drag(itemScreen, itemScreen + new Vector2(0, 2000));
        Assert.Equal(700f, content.AnchoredPosition.Y, 3);
        // Normalized position 0 is the end of the content, reached at offset 700.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // The wheel over the view scrolls it and is not turned into a pinch.
        ui.Device.MousePosition = itemScreen;
        ui.Device.Scroll(1);
        ui.Host.RunFrame();
        // A scroll of 1 moves the content back towards its start by one WheelStep.
        Assert.Equal(700f - ScrollRect.WheelStep, content.AnchoredPosition.Y, 3);
        Assert.DoesNotContain(Engine.Devices.Input.For(ui.Host.Host).Touches, t => t.IsSynthetic);
        Assert.Equal(["click item"], log);
    }

    /// <summary>
    /// A move of 6 stays below the drag threshold, so the press still ends as a click even inside a
    /// scroll view.
    /// </summary>
    [Fact]
    public void SmallMovesBelowTheThresholdStillClick()
    {
        var view = UIFixture.Rect("view", ui.Root, Vector2.Zero, new Vector2(200, 300));
        var content = UIFixture.Rect("content", view, Vector2.Zero, new Vector2(200, 1000));
        view.Entity.AddComponent<ScrollRect>().Content = content;
        UIFixture.Button("item", content, Vector2.Zero, new Vector2(180, 80), log);
        ui.Drag(UIFixture.Screen(Vector2.Zero), UIFixture.Screen(new Vector2(0, 6)));
        Assert.Equal(["click item"], log);
    }

    /// <summary>
    /// The icon has an Image to be hit but no handler, so the events climb to the Recorder on the
    /// panel. The pointer starts and ends at X 300, outside the panel's -100 to 100, so that both
    /// the enter and the exit fall within the test.
    /// </summary>
    [Fact]
    public void EnterExitAndPressHooksReachTheNearestHandlerUpTheTree()
    {
        var panel = UIFixture.Rect("panel", ui.Root, Vector2.Zero, new Vector2(200, 200));
        var recorder = panel.Entity.AddComponent<Recorder>();
        recorder.Log = log;
        var icon = UIFixture.Rect("icon", panel, Vector2.Zero, new Vector2(50, 50));
        icon.Entity.AddComponent<Image>();
        ui.Device.MousePosition = UIFixture.Screen(new Vector2(300, 0));
        ui.Host.RunFrame();
        ui.Tap(UIFixture.Screen(Vector2.Zero));
        ui.Device.MousePosition = UIFixture.Screen(new Vector2(300, 0));
        ui.Host.RunFrame();
        Assert.Equal(["PointerEnter", "PointerDown", "PointerUp", "PointerClick", "PointerExit"], log);
    }

    /// <summary>
    /// Replaces Button's pointer methods without calling the base, so an event leaves nothing but a
    /// log line. Handles answers true for any event type, which lets the search up the tree stop
    /// here.
    /// </summary>
    private sealed class Recorder : Button
    {
        /// <summary>
        /// The test swaps in its own list before any input; otherwise the entries would go to this
        /// separate one.
        /// </summary>
        public List<string> Log = [];

        public override bool Handles(EventTriggerType type) => true;

        public override void OnPointerDown(PointerEventData data) => Log.Add("PointerDown");
        public override void OnPointerUp(PointerEventData data) => Log.Add("PointerUp");
        public override void OnPointerClick(PointerEventData data) => Log.Add("PointerClick");
        public override void OnPointerEnter(PointerEventData data) => Log.Add("PointerEnter");
        public override void OnPointerExit(PointerEventData data) => Log.Add("PointerExit");
    }
}

/// <summary>
/// Lets a Transform be narrowed inside a call chain. It is a plain cast: another type throws
/// InvalidCastException, and null stays null.
/// </summary>
internal static class TransformCast
{
    public static T As<T>(this Transform t) where T : Transform => (T)t;
}
