/*
 * Checks how a panel plays its opening and closing motion: scale, movement, fade, and the moment
 * the callback is run. Tests build a bare panel through one helper, call OnOpen or OnClose on it,
 * advance the scene's host by frames or seconds, and then read scale, position and alpha from the
 * animated child. Time comes from that host, so durations can be checked to within a frame or two.
 * xUnit makes a new instance for every test case, so no scene is shared between them.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.UI;

namespace Game.Tests.UI;

public sealed class BasePanelTests : IDisposable
{
    private readonly InterfaceScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Builds a panel with a child box as its animated node, so the tests read scale, position and
    /// CanvasGroup from the box and not from the panel's own entity. One flag sets both the open
    /// and the exit effect.
    /// </summary>
    private CPanel Panel(UIAnimType open, UIAnimType exit, bool fade, bool effects = true)
    {
        var e = new Entity("Panel", new RectTransform());
        e.Transform.SetParent(scene.Root, worldPositionStays: false);
        var box = new Entity("Box", new RectTransform());
        box.Transform.SetParent(e.Transform, worldPositionStays: false);
        var panel = e.AddComponent<CPanel>();
        panel.animNote = (RectTransform)box.Transform;
        panel.openAnimType = open;
        panel.exitAnimType = exit;
        panel.showFadeEffect = fade;
        panel.showOpenEffect = panel.showExitEffect = effects;
        return panel;
    }

    /// <summary>
    /// The rows cover effects switched off, the kind None, and a value cast from 7 with no fade; in
    /// the last the group is not checked.
    /// </summary>
    [Theory]
    [InlineData(false, UIAnimType.ScaleZeroToOne, true)]
    [InlineData(true, UIAnimType.None, true)]
    [InlineData(true, (UIAnimType)7, false)]
    public void Without_a_motion_the_open_callback_runs_inside_the_call(bool effects, UIAnimType kind, bool fade)
    {
        var panel = Panel(kind, kind, fade, effects);
        var called = false;
        panel.OnOpen(() => called = true);
        Assert.True(called);
        // No effect at all means no fade either.
        if (!effects || kind == UIAnimType.None) Assert.Null(panel.animNote!.Entity.GetComponent<CanvasGroup>());
    }

    [Fact]
    public void Scale_zero_to_one_with_a_fade_overshoots_fades_in_and_calls_back_when_the_motion_ends()
    {
        var panel = Panel(UIAnimType.ScaleZeroToOne, UIAnimType.ScaleOneToZero, fade: true);
        var node = panel.animNote!;
        // Negative means not called yet; the loop below runs until the callback stores a host
        // time.
        var calledAt = -1.0;
        panel.OnOpen(() => calledAt = scene.Host.Host.Time.TimeAsDouble);
        var group = node.Entity.GetComponent<CanvasGroup>()!;
        // Read before any frame has run, so the call itself must set the starting scale and alpha.
        Assert.Equal((Vector3.Zero, 0f), (node.LocalScale, group.Alpha));
        var start = scene.Host.Host.Time.TimeAsDouble;
        var peak = 0f;
        var alphaAt = -1.0;
        while (calledAt < 0)
        {
            scene.Host.RunFrame();
            peak = MathF.Max(peak, node.LocalScale.X);
            if (alphaAt < 0 && group.Alpha >= 1f) alphaAt = scene.Host.Host.Time.TimeAsDouble - start;
        }
        // The scale must pass 1 on the way, although it rests at exactly 1 afterwards.
        Assert.True(peak > 1.01f, $"peak {peak}");
        Assert.Equal(Vector3.One, node.LocalScale);
        // Tweens move from the frame after they are made.
        Assert.InRange(calledAt - start, 0.3, 0.3 + 2 * scene.Host.FrameStep);
        // The fade is complete at 0.25 s, ahead of the motion's 0.3 s.
        Assert.InRange(alphaAt, 0.25, 0.25 + 2 * scene.Host.FrameStep);
    }

    /// <summary>
    /// Closing fades out to 0 when the exit kind differs from the open kind. In the third row both
    /// are the same, so even a close ends at alpha 1.
    /// </summary>
    [Theory]
    [InlineData(UIAnimType.ScaleZeroToOne, UIAnimType.ScaleOneToZero, false, 0f)]
    [InlineData(UIAnimType.ScaleZeroToOne, UIAnimType.ScaleOneToZero, true, 1f)]
    [InlineData(UIAnimType.MoveBottomToTop, UIAnimType.MoveBottomToTop, false, 1f)]
    public void The_fade_goes_in_whenever_the_kind_played_is_the_open_kind(UIAnimType open, UIAnimType exit, bool opening, float alphaAfter)
    {
        var panel = Panel(open, exit, fade: true);
        if (opening) panel.OnOpen(null);
        else panel.OnClose(null);
        scene.Host.Step(0.5);
        Assert.Equal(alphaAfter, panel.animNote!.Entity.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void The_move_kinds_rise_300_units_into_place_and_sink_300_units_out_of_it()
    {
        var panel = Panel(UIAnimType.MoveBottomToTop, UIAnimType.MoveTopToBottom, fade: false);
        var node = panel.animNote!;
        // Set before OnInit, so 50 is the resting height: 50 - 300 = -250 is where the opening
        // starts and the exit ends.
        node.AnchoredPosition = new Vector2(0, 50);
        panel.OnInit(null);
        panel.OnOpen(null);
        Assert.Equal(-250f, node.AnchoredPosition.Y);
        scene.Host.Step(0.5);
        Assert.Equal(50f, node.AnchoredPosition.Y);
        panel.OnClose(null);
        scene.Host.Step(0.5);
        Assert.Equal(-250f, node.AnchoredPosition.Y);
        // Opened again, it starts from its resting place, not from where the exit left it.
        panel.OnOpen(null);
        Assert.Equal(-250f, node.AnchoredPosition.Y);
        scene.Host.Step(0.5);
        Assert.Equal(50f, node.AnchoredPosition.Y);
    }
}
