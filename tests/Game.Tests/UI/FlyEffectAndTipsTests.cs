/*
 * Times the flying currency icons, the falling earnings text and the floating tips on a clock the
 * tests move by hand. Each test opens its panel through the UISystem, sends an event or opens a
 * tip, runs frames on scene.Host, and then inspects the objects on screen. FrameStep sets how long
 * a frame lasts and so how finely a moment can be measured. The constructor builds a new scene for
 * each test and runs one frame before the test body; Dispose takes the scene down.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Events;
using Game.UI;

namespace Game.Tests.UI;

public sealed class FlyEffectAndTipsTests : IDisposable
{
    private readonly InterfaceScene scene = new();
    private readonly UISystem ui;

    public FlyEffectAndTipsTests()
    {
        ui = Quorravendel.Interface.GetSystem<UISystem>();
        scene.Host.RunFrame();
    }

    public void Dispose() => scene.Dispose();

    private double Now => scene.Host.Host.Time.TimeAsDouble;

    /// <summary>
    /// Copies are hung beside their template, so the template itself is taken off the count. This
    /// works while their parent holds nothing else.
    /// </summary>
    private static int Copies(Image template) => template.Transform.Parent!.ChildCount - 1;

    [Fact]
    public void Five_coins_start_four_hundredths_of_a_second_apart_and_each_goes_when_it_arrives()
    {
        var fly = ui.Open<UIFlyEffectPanel>()!;
        // Starts are noticed at the end of a frame, so frames of 1 ms are needed for the tolerance
        // of 3 ms below.
        scene.Host.FrameStep = 1.0 / 1000;
        scene.Host.RunFrame();
        var from = new Entity("Source", new RectTransform());
        from.Transform.SetParent(scene.Root, worldPositionStays: false);
        Quorravendel.Interface.SendEvent(new ShowFlyEffectEvent { CurrencyType = CurrencyType.Money, Count = 5, Trans = from.Transform });
        var start = Now;
        var starts = new List<double>();
        // The last coin is due at 0.17 s, well inside the 0.3 s. At most one start is noted per
        // frame, and no copy may leave during the loop, or the count would fall behind.
        while (Now - start < 0.3)
        {
            scene.Host.RunFrame();
            if (Copies(fly.money!) > starts.Count) starts.Add(Now - start);
        }
        Assert.Equal(5, starts.Count);
        // Coin k is due at 0.01 + 0.04k seconds; for k = 4 that is between 0.170 and 0.173.
        for (var k = 0; k < 5; k++) Assert.InRange(starts[k], 0.01 + 0.04 * k, 0.01 + 0.04 * k + 0.003);

        // Each copy fades in, bursts out, flies to the counter (0.65 s) and is gone.
        scene.Host.FrameStep = 1.0 / 64;
        scene.Host.Step(1);
        Assert.Equal(0, Copies(fly.money!));
    }

    [Fact]
    public void The_experience_copy_flies_from_the_panel_centre_without_a_source_and_goes_three_seconds_after_arriving()
    {
        var fly = ui.Open<UIFlyEffectPanel>()!;
        scene.Host.RunFrame();
        Quorravendel.Interface.SendEvent(new ShowFlyEffectEvent { CurrencyType = CurrencyType.Exp, Count = 1 });
        // Child 0 is the template, so the first copy is child 1.
        var copy = fly.exp_!.Transform.Parent!.GetChild(1);
        Near(fly.Transform.Position, copy.Position);
        Assert.False(copy.Entity.GetComponent<Image>()!.Enabled);
        Assert.True(copy.GetChild(0).Entity.ActiveSelf);
        scene.Host.Step(1);
        Near(fly.exp_.Transform.Position, copy.Position);
        scene.Host.Step(2.8);
        // The variable still holds its reference; comparing with == tells whether the engine has
        // destroyed the object, which Assert.Null would not.
        Assert.False(copy == null);
        scene.Host.Step(0.3);
        Assert.True(copy == null);
    }

    [Theory]
    [InlineData(0.1f, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(1f, 1f)]
    public void A_short_spread_is_stretched_to_a_quarter_and_none_stays_none(float length, float stretched)
    {
        // The vector (0.6, 0.8) has length 1, so the product is as long as the parameter. Zero has
        // no direction to stretch along and must come back as zero.
        var v = UIFlyEffectPanel.StretchShort(new Vector2(0.6f, 0.8f) * length);
        Assert.Equal(stretched, v.Length(), 1e-5f);
        EngineRandom.Source = new FixedCircle(new Vector2(0, length));
        // The stretch comes before the radius is applied: a random point of length 0.1 becomes
        // 0.25, and times 1.2 gives 0.3.
        Assert.Equal(stretched * 1.2f, UIFlyEffectPanel.Spread(1.2f).Length(), 1e-5f);
    }

    [Fact]
    public void A_kind_without_its_own_icon_and_no_earlier_request_flies_nothing()
    {
        var fly = ui.Open<UIFlyEffectPanel>()!;
        Quorravendel.Interface.SendEvent(new ShowFlyEffectEvent { CurrencyType = CurrencyType.Power, Count = 3 });
        scene.Host.Step(0.5);
        Assert.Equal(0, Copies(fly.electricity!));
        Assert.Null(fly.flyItem);
        Assert.Empty(scene.Host.Errors);
    }

    [Fact]
    public void A_new_pay_out_puts_the_earnings_back_at_their_start_and_moves_them_again()
    {
        var fly = ui.Open<UIFlyEffectPanel>()!;
        scene.Host.RunFrame();
        var group = fly.earning!.Transform.Parent!;
        // Both positions are noted before the first pay-out moves the group: start in world space,
        // resting in the parent's space. Only the local one survives the resize at the end.
        var start = fly.originMoneyPos;
        var resting = group.LocalPosition;
        Assert.False(group.Entity.ActiveSelf);
        Quorravendel.Interface.SendEvent(new ShowFlyEarningEvent { earningCount = 12.5f });
        Assert.Equal("+12.5", fly.earning.Value);
        Assert.True(group.Entity.ActiveSelf);
        scene.Host.Step(1);
        Assert.True(group.Position.Y < start.Y);
        // Sent while the first text is still on its way, so position and opacity must both be
        // reset.
        Quorravendel.Interface.SendEvent(new ShowFlyEarningEvent { earningCount = 3f });
        Near(start, group.Position);
        Assert.Equal(0f, fly.earning.Color.A);
        scene.Host.Step(1.5);
        Assert.True(group.Entity.ActiveSelf);
        Assert.Equal(1f, fly.earning.Color.A);
        scene.Host.Step(0.6);
        Assert.False(group.Entity.ActiveSelf);
        // The drop is 45 units in the parent's space, so the parent's scale turns it into world
        // units.
        Assert.Equal(start.Y - 45f * group.Parent!.LossyScale.Y, group.Position.Y, 1e-4f);

        // A resized window moves the canvas: the next pay-out still starts by the money counter, not where it once was.
        Engine.Devices.Screen.State.SetSize(1280, 720);
        // The canvas takes up the new size during a frame, so one has to run before the next
        // pay-out.
        scene.Host.RunFrame();
        Quorravendel.Interface.SendEvent(new ShowFlyEarningEvent { earningCount = 1f });
        Near(resting, group.LocalPosition);
        Assert.NotEqual(start, fly.originMoneyPos);
    }

    [Fact]
    public void A_tip_floats_up_and_closes_and_a_second_one_meanwhile_is_not_shown()
    {
        var tip = ui.Open<UITipsPanel>("first")!;
        var y = tip.MoveRoot!.AnchoredPosition.Y;
        Assert.Equal("first", tip.ContentText!.Value);
        scene.Host.Step(0.25);
        // Opening an open tip returns the same panel and leaves its text alone.
        Assert.Same(tip, ui.Open<UITipsPanel>("second"));
        Assert.Equal("first", tip.ContentText.Value);
        Assert.InRange(tip.MoveRoot.AnchoredPosition.Y, y + 1, y + 199);
        scene.Host.Step(0.3);
        Assert.Null(ui.GetPanel<UITipsPanel>());
        // The panel leaves the UISystem first, and its object is destroyed a frame later.
        scene.Host.RunFrame();
        Assert.True(tip == null);
        Assert.False(ui.IsTouchLocked);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, found {actual}");

    /// <summary>
    /// Returns the chosen point for the circle and the lowest value for the rest, so that the
    /// spread can be computed by hand.
    /// </summary>
    private sealed class FixedCircle(Vector2 point) : IRandomSource
    {
        public int Range(int minInclusive, int maxExclusive) => minInclusive;

        public float Range(float minInclusive, float maxInclusive) => minInclusive;

        public float Value => 0f;

        public Vector2 InsideUnitCircle => point;
    }
}
