/*
 * Drives the main panel through the model values and events it listens to, and reads back its
 * texts, icons and storm warning. A change to a user or project value reaches the matching text:
 * clock and earnings at once, currency counters over a short count. Timed behaviour is advanced
 * with the scene host's steps, so a test stops just before and just after a moment of interest.
 * The storm countdown is tested both by calling its per-second refresh directly and by letting the
 * running game drive it. Models and systems come from the static Quorravendel.Interface, which the
 * scene has to set up first.
 */
using System.Globalization;
using Engine.Core;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Config;
using Game.Core.Events;
using Game.Core.Models;
using Game.Core.Systems;
using Game.UI;

namespace Game.Tests.UI;

public sealed class MainPanelTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the scene stands by the time the
    /// constructor asks for the user model and opens the panel.
    /// </summary>
    private readonly InterfaceScene scene = new();
    private readonly UserModel user;
    private readonly UIMainPanel panel;

    public MainPanelTests()
    {
        user = Quorravendel.Interface.GetModel<UserModel>()!;
        panel = Quorravendel.Interface.GetSystem<UISystem>().Open<UIMainPanel>()!;
        scene.Host.RunFrame();
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_counter_counts_to_the_new_balance_and_a_change_while_counting_goes_on_from_the_number_shown()
    {
        user.Money.Value = 100;
        scene.Host.Step(1);
        Assert.Equal("100", panel.moneyText!.Value);

        user.Money.Value = 250;
        // 0.2 seconds ends partway through the count from 100 to 250, which the open range 101 to
        // 249 confirms.
        scene.Host.Step(0.2);
        var shown = long.Parse(panel.moneyText.Value, CultureInfo.InvariantCulture);
        Assert.InRange(shown, 101, 249);
        user.Money.Value = 300;
        scene.Host.RunFrame();
        // Stopped where it was, not finished at 250, and counting on upwards from there.
        var next = long.Parse(panel.moneyText.Value, CultureInfo.InvariantCulture);
        // One frame may move the number only a little: a lower value would mean a restart, and one
        // above 260 a jump towards 300.
        Assert.InRange(next, shown, 260);
        scene.Host.Step(0.5);
        Assert.Equal("300", panel.moneyText.Value);

        user.Gem.Value = 7;
        // The power value is far beyond the 32-bit range, so the counter has to keep its full
        // width from model to text.
        user.Power.Value = 1234567890123;
        scene.Host.Step(0.6);
        Assert.Equal(("7", "1234567890123"), (panel.gemText!.Value, panel.powerText!.Value));
    }

    /// <summary>
    /// Night runs from 00:00 to 05:59. 23:59 still has the day icon, so the choice rests on the
    /// hour being below six and not on darkness in the evening.
    /// </summary>
    [Theory]
    [InlineData(23, 59, "23:59", false)]
    [InlineData(0, 0, "00:00", true)]
    [InlineData(5, 59, "05:59", true)]
    [InlineData(6, 0, "06:00", false)]
    [InlineData(8, 0, "08:00", false)]
    public void The_clock_shows_hours_and_minutes_with_the_night_icon_before_six(int hour, int minute, string text, bool night)
    {
        user.GameTime.Value = new DateTime(1, 1, 2, hour, minute, 0);
        Assert.Equal(text, panel.timeText!.Value);
        Assert.Equal(night, panel.IsNight);
        Assert.Equal(night, panel.iconNight!.ActiveSelf);
        Assert.Equal(!night, panel.iconDay!.ActiveSelf);
    }

    [Fact]
    public void The_earnings_are_written_the_same_under_any_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so "12.5" can appear only if the panel formats
            // independently of the culture. The culture is set before the values because the text
            // is made when they change.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Quorravendel.Interface.GetSystem<ProjectSystem>().AllEarning.Value = 12.5f;
            Assert.Equal("12.5/<size=27>30s</size>", panel.earningText!.Value);
            user.Money.Value = 1234567;
            scene.Host.Step(1);
            Assert.Equal("1234567", panel.moneyText!.Value);
        }
        finally
        {
            // The culture belongs to the thread, which may go on to run other tests, so it is
            // restored even when an assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_level_up_flies_an_experience_icon_and_shows_the_level_before_for_a_second_and_a_half()
    {
        var flights = new List<ShowFlyEffectEvent>();
        Quorravendel.Interface.RegisterEvent<ShowFlyEffectEvent>(flights.Add);
        user.GameLevel.Value = 4;
        Assert.Equal("4", panel.gameLevelText!.Value);
        var from = new Entity("Bar").Transform;
        // The level is already 4 when the effect event arrives. The panel then steps its text back
        // to 3 and asks for the flying icon by sending an event of its own.
        Quorravendel.Interface.SendEvent(new GameLevelUpEffectEvent { FlyTrans = from });
        Assert.Equal((CurrencyType.Exp, 1), (flights.Single().CurrencyType, flights.Single().Count));
        Assert.Same(from, flights.Single().Trans);
        Assert.Equal("3", panel.gameLevelText.Value);
        // 1.4 and then 1.6 seconds after the event lie on either side of the one and a half
        // seconds.
        scene.Host.Step(1.4);
        Assert.Equal("3", panel.gameLevelText.Value);
        scene.Host.Step(0.2);
        Assert.Equal("4", panel.gameLevelText.Value);
    }

    /// <summary>
    /// Each row holds the trigger levels in table order, the game level and the expected choice.
    /// Level 3 reaches neither 5 nor 10 and falls back to the first, 5. For levels 3 and 1 at game
    /// level 2, stopping at the first row out of reach would wrongly give 3.
    /// </summary>
    public static TheoryData<int[], int, int> StormRows => new()
    {
        { [1, 5, 10], 7, 5 },
        { [5, 10], 3, 5 },
        { [10, 20], 30, 20 },
        { [3, 1], 2, 1 },
    };

    [Theory]
    [MemberData(nameof(StormRows))]
    public void The_storm_row_is_the_last_the_level_reaches_or_the_first(int[] levels, int gameLevel, int chosen)
    {
        var rows = levels.Select(l => new DisasterTriggerTemplate { PlayLevel = l }).ToList();
        Assert.Equal(chosen, UIMainPanel.ChooseStormRow(rows, gameLevel)!.PlayLevel);
    }

    /// <summary>
    /// Hours run on past a day, so 90000 seconds is 25 hours and not one day and one hour. The
    /// shorter form leaves out the hours below 3600 seconds and does not pad them above it.
    /// Negative time counts as zero.
    /// </summary>
    [Theory]
    [InlineData(90, "00:01:30", "01:30")]
    [InlineData(3599, "00:59:59", "59:59")]
    [InlineData(3600, "01:00:00", "1:00:00")]
    [InlineData(90000, "25:00:00", "25:00:00")]
    [InlineData(-5, "00:00:00", "00:00")]
    public void Countdowns_count_the_hours_in_full(int seconds, string start, string each)
    {
        Assert.Equal(start, CountdownText.HoursMinutesSeconds(seconds));
        Assert.Equal(each, CountdownText.MinutesSeconds(seconds));
    }

    /// <summary>
    /// The first text uses the padded form and each refresh the shorter one, so 3601 seconds goes
    /// from "01:00:01" to "1:00:00".
    /// </summary>
    [Theory]
    [InlineData(3600, "01:00:00", "59:59")]
    [InlineData(3601, "01:00:01", "1:00:00")]
    [InlineData(90001, "25:00:01", "25:00:00")]
    public void A_long_warning_shows_its_hours_in_full_from_start_to_every_second(int seconds, string start, string afterOne)
    {
        // All rows get the same time, so the result does not depend on which row the player's
        // level picks.
        foreach (var row in DisasterTriggerTemplateData.Instance!.data) row.CountDown = seconds;
        panel.WindstormStartCountDown();
        Assert.Equal(start, panel.warningText!.Value);
        panel.RefreshWindstormCountDown();
        Assert.Equal(afterOne, panel.warningText.Value);
    }

    [Fact]
    public void A_90_second_warning_counts_down_warns_from_60_and_ends_in_the_storm_effect()
    {
        foreach (var row in DisasterTriggerTemplateData.Instance!.data) row.CountDown = 90;
        var main = new Entity("GameMain").AddComponent<GameMain>();
        scene.Host.RunFrame();
        var box = panel.windstormCountDownRoot!;
        Assert.Equal(UIMainPanel.StormBoxHiddenX, box.LocalPosition.X);

        panel.WindstormStartCountDown();
        Assert.Equal("00:01:30", panel.warningText!.Value);
        Assert.True(panel.IsCountingDown);
        // Less than the driver's first second: the box is in, and no second has been counted yet.
        scene.Host.Step(0.75);
        Assert.Equal(UIMainPanel.StormBoxShownX, box.LocalPosition.X);

        var texts = new List<string>();
        // 89 direct refreshes bring the count from 90 to 1. No frame runs inside the loop, so the
        // game's own per-second event cannot add to them. The warning has to come on at exactly
        // 60.
        for (var left = 89; left > 0; left--)
        {
            panel.RefreshWindstormCountDown();
            texts.Add(panel.warningText.Value);
            Assert.Equal(left <= 60, panel.windstormWarning!.ActiveSelf);
        }
        Assert.Equal("01:29", texts[0]);
        Assert.Equal("00:01", texts[^1]);
        Assert.False(panel.effectMask!.Entity.ActiveSelf);

        // The ninetieth refresh ends the countdown without writing "00:00": the last text stays,
        // and the effect mask is switched on instead.
        panel.RefreshWindstormCountDown();
        Assert.False(panel.IsCountingDown);
        Assert.Equal("00:01", panel.warningText.Value);
        Assert.True(panel.effectMask.Entity.ActiveSelf);
        scene.Host.Step(1);
        Assert.Equal(UIMainPanel.StormBoxHiddenX, box.LocalPosition.X);
        // About 5.2 seconds after the end the mask is nearly opaque, and three seconds later it
        // has gone again.
        scene.Host.Step(4.2);
        Assert.True(panel.effectMask.Color.A > 0.9f, $"mask alpha {panel.effectMask.Color.A}");
        scene.Host.Step(3);
        Assert.False(panel.effectMask.Entity.ActiveSelf);
        Assert.True(main != null);
    }

    [Fact]
    public void The_per_second_event_drives_the_countdown_while_it_runs()
    {
        foreach (var row in DisasterTriggerTemplateData.Instance!.data) row.CountDown = 3;
        new Entity("GameMain").AddComponent<GameMain>();
        scene.Host.RunFrame();
        panel.WindstormStartCountDown();
        // Two whole seconds have passed after 2.5, leaving 1 of 3. The further 1.5 seconds take in
        // the third, which ends the countdown; the half-second margins keep the checks away from
        // the tick itself.
        scene.Host.Step(2.5);
        Assert.Equal("00:01", panel.warningText!.Value);
        scene.Host.Step(1.5);
        Assert.False(panel.IsCountingDown);
        Assert.Equal(0, panel.WindstormCountTime);
    }

    [Fact]
    public void Without_storm_rows_the_warning_is_skipped_with_an_error()
    {
        // The rows of every language are emptied, so whichever language is in use there is no row
        // to choose, and the warning must not start.
        foreach (var lang in DisasterTriggerTemplateData.Instance!.msData.Values) lang.Clear();
        panel.WindstormStartCountDown();
        Assert.False(panel.IsCountingDown);
        Assert.Contains(scene.Host.Errors, e => e.Contains("DisasterTriggerTemplateData", StringComparison.Ordinal));
    }
}
