/*
 * Tests the pointer relay attached to an element and the graphic built on the same event entry,
 * which snaps to the edges of its parent. Events arrive in two ways: directly through
 * OnPointerEvent, or from simulated mouse state that takes effect when the host is stepped.
 * Presses, delayed clicks and snapping depend on time or frames, so the order of the steps and
 * asserts matters.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.UI;
using Foundation.UI;
using Foundation.Utilities;
using TestSupport;

namespace Foundation.Tests.UI;

public sealed class PointerRelayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees the elements or
    /// tweens of another.
    /// </summary>
    private readonly UIFixture ui = new(FoundationModule.WithDependencies);

    public void Dispose() => ui.Dispose();

    [Fact]
    public void The_relay_is_made_once_per_element_and_anew_after_removal()
    {
        var e = new Entity("button");
        var first = EventTriggerListener.Get(e);
        Assert.Same(first, EventTriggerListener.Get(e));
        EventTriggerListener.Remove(e);
        Assert.NotSame(first, EventTriggerListener.Get(e));
    }

    [Fact]
    public void Each_event_reaches_its_callback_and_a_click_raises_the_engine_click_too()
    {
        var e = new Entity("button");
        var calls = new List<string>();
        var relay = EventTriggerListener.Get(e);
        relay.OnClick += (who, _) => calls.Add("click " + who.Name);
        relay.OnDragging += (_, d) => calls.Add("drag " + d.Delta.X);
        relay.OnEngineClick.AddListener(() => calls.Add("engine click"));
        relay.OnPointerEvent(EventTriggerType.PointerClick, new PointerEventData());
        relay.OnPointerEvent(EventTriggerType.Drag, new PointerEventData { Delta = new Vector2(4, 0) });
        // No callback is set for the release, so the list must still hold three entries; a release
        // alone must not count as a click.
        relay.OnPointerEvent(EventTriggerType.PointerUp, new PointerEventData());
        Assert.Equal(["click button", "engine click", "drag 4"], calls);
    }

    [Fact]
    public void A_pressed_button_shrinks_and_its_click_runs_when_the_release_tween_ends()
    {
        var e = UIFixture.Rect("button", ui.Root, Vector2.Zero, new Vector2(100, 100)).Entity;
        e.AddComponent<Image>();
        var clicks = 0;
        e.OnUpClick((_, _) => clicks++, doScale: true);

        // The element is centred on the same zero point and is 100 wide and high, so the press
        // lands inside it.
        ui.Device.MousePosition = UIFixture.Screen(Vector2.Zero);
        ui.Device.LeftButton = true;
        ui.Host.Step(0.15);
        Assert.True(e.Transform.LocalScale.X < 0.85f);
        ui.Device.LeftButton = false;
        // The click is held back: it has not run 0.1 s after the release, but has run once by 0.3
        // s, when the scale is back at 1.
        ui.Host.Step(0.1);
        Assert.Equal(0, clicks);
        ui.Host.Step(0.2);
        Assert.Equal(1, clicks);
        Assert.Equal(1f, e.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_release_while_another_button_is_still_tweening_drops_the_click()
    {
        var a = new Entity("a");
        var b = new Entity("b");
        var clicks = new List<string>();
        a.OnUpClick((who, _) => clicks.Add(who.Name), doScale: false);
        b.OnUpClick((who, _) => clicks.Add(who.Name), doScale: true);
        EventTriggerListener.Get(a).OnPointerEvent(EventTriggerType.PointerUp, new PointerEventData());
        ui.Host.Step(0.1);
        // The press on b comes 0.1 s after the release on a. The 0.5 s that follow exceed the 0.3
        // s within which the click in the test above ran, so an empty list means that the click on
        // a was dropped and is not just late.
        EventTriggerListener.Get(b).OnPointerEvent(EventTriggerType.PointerDown, new PointerEventData());
        ui.Host.Step(0.5);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Builds a parent 100 wide and high with the graphic at the given offset from its centre, so
    /// the edges lie at -50 and 50 on both axes.
    /// </summary>
    private static (FloatingGraphic Graphic, RectTransform Rect) Floating(Vector2 at)
    {
        var parent = new Entity("parent", new RectTransform());
        var parentRect = (RectTransform)parent.Transform;
        parentRect.SizeDelta = new Vector2(100, 100);
        var child = new Entity("floating", new RectTransform());
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = (RectTransform)child.Transform;
        rect.AnchoredPosition = at;
        return (child.AddComponent<FloatingGraphic>(), rect);
    }

    /// <summary>
    /// Only the coordinate towards the nearest edge changes. From (40, 10) the right edge is 10
    /// away and the upper one 40, so x becomes 50 and y stays 10. At (0, 0) all four are 50 away
    /// and left wins.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -50, 0, "left")]
    [InlineData(40, 10, 50, 10, "right")]
    [InlineData(10, 45, 10, 50, "up")]
    [InlineData(-10, -45, -10, -50, "down")]
    public void A_floating_element_snaps_to_the_nearest_edge_a_frame_later(float x, float y, float tx, float ty, string edge)
    {
        var (graphic, rect) = Floating(new Vector2(x, y));
        var heard = new List<string>();
        graphic.OnAdhereLeft = _ => heard.Add("left");
        graphic.OnAdhereRight = _ => heard.Add("right");
        graphic.OnAdhereUp = _ => heard.Add("up");
        graphic.OnAdhereDown = _ => heard.Add("down");
        // The first frame must leave the position alone; the snap and its callback belong to the
        // second.
        ui.Host.RunFrame();
        Assert.Equal(new Vector2(x, y), rect.AnchoredPosition);
        ui.Host.RunFrame();
        Assert.Equal(new Vector2(tx, ty), rect.AnchoredPosition);
        Assert.Equal([edge], heard);
    }

    [Fact]
    public void A_drag_moves_the_element_by_its_delta_over_the_canvas_scale()
    {
        // The graphic starts on the left edge and gets two frames, so the first snap is over
        // before the drag is measured.
        var (graphic, rect) = Floating(new Vector2(-50, 0));
        var canvas = rect.Root.Entity.AddComponent<Canvas>();
        canvas.ScaleFactor = 2;
        ui.Host.RunFrames(2);
        var before = rect.AnchoredPosition;
        graphic.OnPointerEvent(EventTriggerType.Drag, new PointerEventData { Delta = Vector2.Zero });
        Assert.Equal(before, rect.AnchoredPosition);
        // The delta is in screen units and is divided by the scale: 10 / 2 moves the element by 5.
        graphic.OnPointerEvent(EventTriggerType.Drag, new PointerEventData { Delta = new Vector2(10, 0) });
        Assert.Equal(before + new Vector2(5, 0), rect.AnchoredPosition);
    }
}
