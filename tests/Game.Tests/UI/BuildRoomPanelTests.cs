/*
 * Drives the building panel as a player does, by opening it for a room and tapping its buttons,
 * then checks the wallet, the room's state and whether the panel is still open. The tests cover
 * paying to start a construction, being short of money or power, finishing early for gems, and a
 * room that is already open. Wallet sets the balances first, and a step of Settle follows a
 * successful tap before the closed panel is checked.
 */
using Engine.UI;
using Game.Core.Commands;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Models;
using Game.UI;
using Game.World.Rooms;
using Game.World.View;

namespace Game.Tests.UI;

/// <summary>The building panel on the shipped game scene: studio two (room 105) costs 700 money and 10 power and takes 60 s.</summary>
public sealed class BuildRoomPanelTests : GamePanelScene
{
    private const int Studio = 105;

    [Fact]
    public void A_locked_studio_is_built_with_exactly_its_money_and_power()
    {
        // The arguments are money, gems and power, in that order; this is exactly the price, so
        // the balances must end at zero.
        Wallet(700, 50, 10);
        var panel = Open<UIBuildRoomPanel>(new OpenUIBuildRoomPanel(Studio));
        Assert.Equal(("700", "10", "60"), (panel.btn_build!.Transform.Find("Text_Number")!.Entity.GetComponent<Text>()!.Value,
            panel.text_needElectricity!.Value, panel.text_needTime!.Value));
        // The gem button belongs to a construction under way, and none has started yet.
        Assert.False(panel.diamonBtn!.Entity.ActiveSelf);

        Tap(panel.btn_build);
        Scene.Host.Step(Settle);

        // Money is spent, while power moves from free to used: 10 - 10 = 0 free and 10 used.
        Assert.Equal((0L, 0L, 10L), (User.Money.Value, User.Power.Value, User.UsedPower.Value));
        Assert.Equal(G.RoomState.Build, Rooms.GetRoomState(Studio));
        Assert.True(RoomListController.FindRoom<BaseRoomController>(Studio)!.lockTime!.ActiveSelf);
        Assert.Null(Ui.GetPanel<UIBuildRoomPanel>());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_tap_on_the_countdown_over_a_studio_being_built_opens_its_building_panel()
    {
        Wallet(700, 50, 10);
        Tap(Open<UIBuildRoomPanel>(new OpenUIBuildRoomPanel(Studio)).btn_build!);
        // Brings the studio into view, so that the countdown over it has a screen position to tap.
        CameraController.Instance!.MoveToTargetPos(RoomListController.GetRoom<BaseRoomController>(Studio)!.Transform.Position, 0, null);
        Scene.Host.Step(1);
        var countdown = Ui.GetPanel<UIFollowPanel>()!.BuildFollows[Studio];

        // Taps a point on the screen instead of a given button, so whatever lies there has to
        // receive the tap and open the panel.
        Scene.Tap(InterfaceScene.ScreenOf(countdown.followRoot!));
        Scene.Host.Step(Settle);

        var panel = Ui.GetPanel<UIBuildRoomPanel>();
        Assert.True(panel is not null, "the countdown took the tap and nothing opened");
        Assert.True(panel.diamonBtn!.Entity.ActiveSelf);
    }

    /// <summary>
    /// Each row is one unit short of a single price, 699 of 700 money or 9 of 10 power, with enough
    /// of the other, so the tip shows which check refused.
    /// </summary>
    [Theory]
    [InlineData(699, 10, "Not enough money!")]
    [InlineData(700, 9, "Not enough power!")]
    public void A_short_balance_shows_its_tip_and_builds_nothing(long money, long power, string tip)
    {
        Wallet(money, 50, power);
        var panel = Open<UIBuildRoomPanel>(new OpenUIBuildRoomPanel(Studio));

        Tap(panel.btn_build!);

        Assert.Equal(tip, Tip);
        Assert.Equal((money, power, G.RoomState.Lock), (User.Money.Value, User.Power.Value, Rooms.GetRoomState(Studio)));
        Assert.Same(panel, Ui.GetPanel<UIBuildRoomPanel>());
    }

    [Fact]
    public void A_construction_is_finished_for_the_gems_it_shows_and_too_few_gems_keep_it_going()
    {
        // Started directly on the room system, so the wallet set afterwards only has to matter for
        // the gems.
        Rooms.BuildRoom(Studio);
        Wallet(0, 5, 0);
        var panel = Open<UIBuildRoomPanel>(new OpenUIBuildRoomPanel(Studio));
        // The price and the countdown text both follow from the seconds left, so the expected
        // values are worked out from the same model value.
        var left = Game.GetModel<RoomModel>()!.RoomInfos[Studio].unlockTime.Value;
        Assert.Equal(UIBuildRoomPanel.FinishPrice(left).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.diamon_text!.Value);
        Assert.Equal(CountdownText.HoursMinutesSeconds(left), panel.updateTime_text!.Value);
        Assert.False(panel.btn_build!.Entity.ActiveSelf);

        Tap(panel.diamonBtn!);
        Assert.Equal("Not enough gems!", Tip);
        Assert.Equal((5L, G.RoomState.Build), (User.Gem.Value, Rooms.GetRoomState(Studio)));

        // Priced again from the time left now, which may be less than when the panel opened; the
        // exact amount must leave 0 gems.
        User.Gem.Value = UIBuildRoomPanel.FinishPrice(Game.GetModel<RoomModel>()!.RoomInfos[Studio].unlockTime.Value);
        Tap(panel.diamonBtn!);
        Scene.Host.Step(Settle);

        Assert.Equal((0L, G.RoomState.Unlock), (User.Gem.Value, Rooms.GetRoomState(Studio)));
        Assert.Null(Ui.GetPanel<UIBuildRoomPanel>());
        // Paid for and written at once: the next start finds the studio open.
        Scene.Host.Restart();
        Assert.Equal(G.RoomState.Unlock, Rooms.GetRoomState(Studio));
    }

    [Fact]
    public void An_open_room_is_never_offered_to_be_built_again()
    {
        var panel = Open<UIBuildRoomPanel>(new OpenUIBuildRoomPanel(104));
        Assert.False(panel.btn_build!.Entity.ActiveSelf);
        Assert.False(panel.diamonBtn!.Entity.ActiveSelf);

        // The button is hidden, so the handler is called directly: it too must leave the open room
        // unlocked and its equipment 1041 at level 1.
        panel.OnClickBuild(RoomTemplateData.Instance!.Tem("104")!);
        Assert.Equal(G.RoomState.Unlock, Rooms.GetRoomState(104));
        Assert.Equal(1, Rooms.GetEquipmentLevel(104, 1041));
    }
}
