/*
 * Tests the panel manager with recording panels: sorting orders, the touch lock, stacking,
 * callbacks and closing. The constructor clears the shared record, builds a scene with four
 * blueprints and then initialises a manager of its own. A test opens or closes panels, lets the
 * effects run by stepping the scene, and compares the recorded lines. Stepping less than a full
 * second stops in the middle of a transition, where the lock and the order of events can be seen.
 */
using System.Numerics;
using Engine.UI;
using Foundation.Architecture;
using Game.UI;

namespace Game.Tests.UI;

public sealed class UISystemTests : IDisposable
{
    private readonly InterfaceScene scene;
    /// <summary>
    /// This manager is created here and not taken from the architecture, so the constructor must
    /// call Init itself, after the scene exists.
    /// </summary>
    private readonly UISystem ui = new();

    public UISystemTests()
    {
        // The record is static and would otherwise still hold the lines of the test before.
        RecordingPanel.Record.Clear();
        // A and B are stacked, C is not, and Top sits on the higher layer without effects.
        // MissingPanel is left out on purpose, so that opening it fails.
        scene = new InterfaceScene(new Dictionary<string, string>
        {
            ["UI/Blueprint/APanel.blueprint"] = RecordingPanel.Blueprint<APanel>(stack: true, open: UIAnimType.MoveBottomToTop, exit: UIAnimType.MoveTopToBottom, fade: true),
            ["UI/Blueprint/BPanel.blueprint"] = RecordingPanel.Blueprint<BPanel>(stack: true, open: UIAnimType.ScaleZeroToOne, exit: UIAnimType.ScaleOneToZero),
            ["UI/Blueprint/CPanel.blueprint"] = RecordingPanel.Blueprint<CPanel>(open: UIAnimType.ScaleZeroToOne, exit: UIAnimType.ScaleOneToZero),
            ["UI/Blueprint/TopPanel.blueprint"] = RecordingPanel.Blueprint<TopPanel>(layer: UILayer.Top),
        });
        ui.Init(EStartType.START);
    }

    public void Dispose() => scene.Dispose();

    private static List<string> Record => RecordingPanel.Record;

    /// <summary>
    /// One second is longer than an exit followed by an open effect, so pending callbacks and
    /// destruction are done afterwards.
    /// </summary>
    private void Settle() => scene.Host.Step(1);

    [Fact]
    public void Each_layer_hands_out_its_highest_order_plus_100_and_freed_orders_below_the_highest_stay_unused()
    {
        // Asking for an order already reserves it, even without a panel: Normal gives 3100 and
        // then 3200, so the panel opened below gets 3300.
        Assert.Equal([3100, 3200], new[] { ui.GetSortLayer(UILayer.Normal), ui.GetSortLayer(UILayer.Normal) });
        Assert.Equal(9100, ui.GetSortLayer(UILayer.Top));

        var first = ui.Open<CPanel>()!;
        var top = ui.Open<TopPanel>()!;
        Assert.Equal((3300, 9200), (first.sortingLayer, top.sortingLayer));
        Assert.Equal(3300, first.GetComponent<Canvas>()!.SortingOrder);
        Assert.True(first.GetComponent<Canvas>()!.OverrideSorting);
        Assert.NotNull(first.GetComponent<GraphicRaycaster>());

        Settle();
        ui.ClosePanel(first, null);
        Settle();
        // 3300 was the highest: the next Normal panel takes it again.
        Assert.Equal(3300, ui.Open<CPanel>()!.sortingLayer);
    }

    [Fact]
    public void A_closed_order_in_the_middle_is_passed_over_while_a_higher_one_is_in_use()
    {
        var c = ui.Open<CPanel>()!;
        Assert.Equal(3100, c.sortingLayer);
        // This reserves 3200 above the panel's 3100. After the panel closes, 3200 is still the
        // highest, so the next order is 3200 + 100 = 3300 and not the freed 3100.
        Assert.Equal(3200, ui.GetSortLayer(UILayer.Normal));
        Settle();
        ui.ClosePanel(c, null);
        Settle();
        Assert.Equal(3300, ui.Open<CPanel>()!.sortingLayer);
    }

    [Fact]
    public void A_normal_panel_locks_touch_while_it_opens_and_closes_and_is_destroyed_after_its_close_callback_and_unlock()
    {
        var opened = new List<string>();
        var panel = ui.Open<CPanel>("data", () => opened.Add($"callback locked={ui.IsTouchLocked}"))!;
        Assert.True(ui.IsTouchLocked);
        // "shown" comes first because the entity becomes active as it is made, before the manager
        // calls OnInit and OnOpen.
        Assert.Equal(["C shown", "C init data", "C open"], Record);
        Assert.Same(panel, ui.GetPanel<CPanel>());
        Settle();
        Assert.Equal(["callback locked=True"], opened);
        Assert.False(ui.IsTouchLocked);

        Record.Clear();
        ui.ClosePanel(panel, () => Record.Add($"finish locked={ui.IsTouchLocked}"));
        // The panel no longer counts as open as soon as closing starts, although its object lives
        // on until the exit effect ends.
        Assert.Null(ui.GetPanel<CPanel>());
        Assert.True(ui.IsTouchLocked);
        // Five frames are too few for the exit effect, so the record may hold nothing beyond the
        // close itself.
        scene.Host.RunFrames(5);
        Assert.Equal(["C close"], Record);
        Settle();
        // The finish callback runs while touch is still locked and before the object is hidden and
        // destroyed.
        Assert.Equal(["C close", "finish locked=True", "C hidden", "C destroyed"], Record);
        Assert.False(ui.IsTouchLocked);
        Assert.True(panel == null);
    }

    [Fact]
    public void Opening_an_open_class_gives_the_same_panel_without_init_and_drops_the_callback()
    {
        var panel = ui.Open<CPanel>()!;
        Settle();
        Record.Clear();
        var called = false;
        Assert.Same(panel, ui.Open<CPanel>("new", () => called = true));
        // No effect starts for a panel that is already open, so there must be no lock either;
        // nothing would come later to release it.
        Assert.False(ui.IsTouchLocked);
        Settle();
        Assert.False(called);
        Assert.Empty(Record);
    }

    [Fact]
    public void A_stacked_panel_over_another_hides_it_first_and_closing_it_shows_the_first_again_as_it_rested()
    {
        var calls = new List<string>();
        var a = ui.Open<APanel>(null, () => calls.Add("A opened"))!;
        var box = a.animNote!;
        var group = box.Entity.GetComponent<CanvasGroup>()!;
        Settle();
        // This is the box's resting place from the blueprint. It is noted here because the exit
        // effect moves and fades the box, and reopening must undo both.
        Assert.Equal(new Vector2(0, 100), box.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);

        Record.Clear();
        var b = ui.Open<BPanel>(null, () => calls.Add("B opened"))!;
        Settle();
        // A plays its exit and hides before B shows and plays its open effect.
        Assert.Equal(["B shown", "B init ", "B hidden", "A close", "A hidden", "B shown", "B open"], Record);
        Assert.Equal(["A opened", "B opened"], calls);
        // The exit effect leaves the box 300 below its resting place and fully transparent.
        Assert.Equal(new Vector2(0, -200), box.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);

        Record.Clear();
        ui.ClosePanel(b, null);
        // 0.4 seconds falls between the end of B's exit and the end of A's open effect; a full
        // Settle would run past both.
        scene.Host.Step(0.4);
        // B's exit has ended (its entity goes at the end of that frame) and A is playing its open effect, still locked.
        Assert.Equal(["B close", "A shown", "A open", "B hidden", "B destroyed"], Record);
        Assert.True(ui.IsTouchLocked);
        Settle();
        // A's first open callback runs again once its open effect has ended, and it is back where and as it rested.
        Assert.Equal(["A opened", "B opened", "A opened"], calls);
        Assert.False(ui.IsTouchLocked);
        Assert.Equal(new Vector2(0, 100), box.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);
        Assert.Same(a, ui.GetPanel<APanel>());
    }

    [Fact]
    public void Closing_a_hidden_stacked_panel_removes_only_its_own_entry()
    {
        var a = ui.Open<APanel>()!;
        Settle();
        var b = ui.Open<BPanel>()!;
        Settle();
        Record.Clear();
        ui.ClosePanel(a, null);
        Settle();
        // A was already hidden under B, so its close records no "A hidden" and goes straight to
        // destruction.
        Assert.Equal(["A close", "A destroyed"], Record);
        Assert.True(b.Entity.ActiveSelf);

        Record.Clear();
        ui.ClosePanel(b, null);
        Settle();
        // A's entry left the stack with it, so closing B must not try to show A again: no "A
        // shown" appears and no error is logged.
        Assert.Equal(["B close", "B hidden", "B destroyed"], Record);
        Assert.False(ui.IsTouchLocked);
        Assert.Empty(scene.Host.Errors);
    }

    [Fact]
    public void A_close_of_a_panel_that_is_already_closing_is_ignored()
    {
        var c = ui.Open<CPanel>()!;
        Settle();
        Record.Clear();
        var finished = 0;
        ui.ClosePanel(c, () => finished++);
        // The second call is dropped along with its callback; otherwise the counter would reach 2.
        ui.ClosePanel(c, () => finished++);
        Settle();
        Assert.Equal(1, finished);
        Assert.Equal(["C close", "C hidden", "C destroyed"], Record);
    }

    [Fact]
    public void A_panel_without_a_blueprint_is_not_made_and_leaves_touch_unlocked()
    {
        Assert.Null(ui.Open<MissingPanel>());
        // A failed open must release the lock, since no open effect will end and do it.
        Assert.False(ui.IsTouchLocked);
        Assert.Contains(scene.Host.Errors, e => e.Contains("UI/Blueprint/MissingPanel", StringComparison.Ordinal));
        Assert.Null(ui.GetPanel<MissingPanel>());
    }

    [Fact]
    public void The_lock_is_one_state_and_swallows_taps_over_every_panel()
    {
        var top = ui.Open<TopPanel>()!;
        Settle();
        var clicks = 0;
        var button = top.animNote!.Entity.GetComponent<MyButton>()!;
        button.OnClick.AddListener(() => clicks++);
        // Locking twice and unlocking once leaves touch free, which shows that the lock is a flag
        // and not a counter.
        ui.LockTouch();
        ui.LockTouch();
        scene.Tap(top.animNote);
        Assert.Equal(0, clicks);
        ui.UnlockTouch();
        Assert.False(ui.IsTouchLocked);
        scene.Tap(top.animNote);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_panel_whose_scene_was_unloaded_counts_as_closed()
    {
        var c = ui.Open<CPanel>()!;
        Settle();
        // The entity is destroyed behind the manager's back, without ClosePanel, as happens when a
        // scene goes away. The manager must then treat its stored reference as empty and build a
        // new panel.
        Engine.Core.EngineObject.DestroyImmediate(c.Entity);
        Assert.Null(ui.GetPanel<CPanel>());
        Assert.NotSame(c, ui.Open<CPanel>());
    }
}
