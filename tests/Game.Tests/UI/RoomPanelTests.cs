/*
 * Exercises the room panel on the game scene by opening it with a command for a room and a piece
 * of equipment, tapping it, and comparing the shown texts with the wallet and the room data. The
 * wallet, open and tap helpers are inherited, while the ones here look up list items by id and
 * read texts and angles. Most tests set the wallet or contract before they open the panel, then
 * tap and check. The tests also follow one panel instance as it turns into the power room, and
 * watch the camera and the preview in the room.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Foundation.Architecture;
using Game.Core.Commands;
using Game.Core.Events;
using Game.UI;
using Game.World.Rooms;
using Game.World.View;

namespace Game.Tests.UI;

/// <summary>The room panel on the shipped game scene, driven by taps: a new base with 600 money, 50 gems and 40 power.</summary>
public sealed class RoomPanelTests : GamePanelScene
{
    /// <summary>
    /// List items are named by equipment id, written in the invariant culture so that the lookup
    /// does not depend on the machine's settings. An id that is not listed fails the test with a
    /// null reference.
    /// </summary>
    private static Entity Item(UIRoomPanel panel, int equipId) => panel.equipListRoot!.Find(equipId.ToString(System.Globalization.CultureInfo.InvariantCulture))!.Entity;

    private static string Text(Transform? node) => node!.Entity.GetComponent<Text>()!.Value;

    /// <summary>
    /// Inactive children are left out, because the list may still hold items that the present room
    /// does not show.
    /// </summary>
    private static IEnumerable<string> ShownItems(UIRoomPanel panel) =>
        panel.equipListRoot!.Children.Where(c => c.Entity.ActiveSelf).Select(c => c.Entity.Name);

    [Fact]
    public void Buying_and_upgrading_a_desk_pays_its_price_and_power_and_shows_its_new_level()
    {
        Wallet(600, 50, 40);
        var panel = Open<UIRoomPanel>(new OpenUIRoomPanelCmd(104, 1042));
        Assert.Equal(("50", "1"), (Text(panel.facilityButtonRoot!.Find("Text_Cost")), Text(panel.facilityButtonRoot.Find("Power/Text_Number"))));
        Assert.True(Item(panel, 1042).Transform.Find("tabAdd")!.Entity.ActiveSelf);

        Tap(panel.facilityButtonRoot);

        Assert.Equal(1, Rooms.GetEquipmentLevel(104, 1042));
        // One purchase at 50 money and 1 power: 600 - 50 = 550 and 40 - 1 = 39.
        Assert.Equal((550L, 39L), (User.Money.Value, User.Power.Value));
        Assert.Equal("1", Text(Item(panel, 1042).Transform.Find("tabUpdate/Text_level")));
        Assert.False(Item(panel, 1042).Transform.Find("tabAdd")!.Entity.ActiveSelf);
        // The selection shows the next step: the first upgrade also costs the first price, and one more power.
        Assert.Equal(("LV.1", "50", "1"), (Text(panel.facilityPanel!.Find("FacilityPanel/Icon/Text_Level")),
            Text(panel.facilityButtonRoot.Find("Text_Cost")), Text(panel.facilityButtonRoot.Find("Power/Text_Number"))));

        Tap(panel.facilityButtonRoot);
        // The upgrade takes the same again: 550 - 50 = 500 and 39 - 1 = 38, now at level 2.
        Assert.Equal((2, 500L, 38L), (Rooms.GetEquipmentLevel(104, 1042), User.Money.Value, User.Power.Value));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Short_money_greys_the_button_and_a_tap_only_shows_the_tip()
    {
        // 49 is one short of the desk's price of 50, while power is ample, so money alone is what
        // stops the purchase.
        Wallet(49, 50, 40);
        var panel = Open<UIRoomPanel>(new OpenUIRoomPanelCmd(104, 1042));
        // The grey look shows as a material set on the button's image.
        Assert.NotNull(panel.facilityButtonRoot!.Entity.GetComponent<Image>()!.Material);

        Tap(panel.facilityButtonRoot);

        Assert.Equal("Not enough money!", Tip);
        Assert.Equal((0, 49L, 40L), (Rooms.GetEquipmentLevel(104, 1042), User.Money.Value, User.Power.Value));
    }

    [Fact]
    public void Short_power_offers_the_power_room_which_the_panel_turns_into()
    {
        // Here money is ample and power is zero, the reverse of the short-money case.
        Wallet(600, 50, 0);
        var panel = Open<UIRoomPanel>(new OpenUIRoomPanelCmd(104, 1042));
        Assert.True(panel.needPowerButton!.Entity.ActiveSelf);

        Tap(panel.facilityButtonRoot!);
        Assert.Equal((0, 600L), (Rooms.GetEquipmentLevel(104, 1042), User.Money.Value));

        Tap(panel.needPowerButton);
        // The same instance is shown with other contents; no second panel is opened on top.
        Assert.Same(panel, Ui.GetPanel<UIRoomPanel>());
        Assert.Equal(["1301", "1302"], ShownItems(panel));
        Assert.True(Item(panel, 1301).Transform.Find("Select")!.Entity.ActiveSelf);
        Assert.True(panel.powerPanel!.ActiveSelf);
        Assert.False(panel.contactPanel!.ActiveSelf);
    }

    /// <summary>
    /// The second argument is tried as a place and as an id. In room 104, place 0 gives 1041 and
    /// place 2 gives 1043; 1301 is matched as an id in room 102; 999 fits neither, so nothing is
    /// selected.
    /// </summary>
    [Theory]
    [InlineData(104, 0, "1041")]
    [InlineData(104, 2, "1043")]
    [InlineData(102, 1301, "1301")]
    [InlineData(104, 999, null)]
    public void The_item_named_by_place_or_id_is_selected(int roomId, int equipmentId, string? selected)
    {
        var panel = Open<UIRoomPanel>(new OpenUIRoomPanelCmd(roomId, equipmentId));
        // Collecting the marked items in a list also catches two being selected at once.
        var marked = panel.equipListRoot!.Children.Where(c => c.Find("Select")!.Entity.ActiveSelf).Select(c => c.Entity.Name);
        Assert.Equal(selected is null ? [] : [selected], marked);
    }

    [Fact]
    public void The_power_button_turns_an_open_panel_into_the_power_room_with_one_listener_each()
    {
        var panel = Open<UIRoomPanel>(new OpenUIRoomPanelCmd(104, 0));
        Tap(Ui.GetPanel<UIMainPanel>()!.powerAddBtn!);
        Scene.Host.Step(Settle);

        Assert.Same(panel, Ui.GetPanel<UIRoomPanel>());
        Assert.Equal(["1301", "1302"], ShownItems(panel));
        Assert.False(panel.tab1!.Entity.ActiveSelf);
        var effects = new List<GameLevelUpEffectEvent>();
        Game.RegisterEvent<GameLevelUpEffectEvent>(effects.Add);
        Game.SendEvent(new OnEquipLevelUpGameLevel());
        // The room was switched inside one open panel. Had the switch registered its listener a
        // second time, two effects would arrive and Assert.Single would fail.
        Assert.Same(panel.topPanel!.Find("Scrollbar/Handle"), Assert.Single(effects).FlyTrans);

        // The gauge follows the balance: 70 of 100 in use turns the needle to -36 degrees.
        User.UsedPower.Value = 70;
        User.Power.Value = 30;
        // Time is needed for the needle to travel to its new angle before it is read.
        Scene.Host.Step(0.6);
        Assert.Equal("70%", panel.curPowerPer!.Value);
        // The share is used / (used + free) = 70 / (70 + 30) = 70%. The angle fits 90 - 180 ×
        // share: 90 - 126 = -36.
        Assert.Equal(-36f, Angle(panel.powerPointer!), 2);
        Assert.False(panel.powerWarning!.ActiveSelf);
        // With nothing free the share becomes 70 / 70 = 100%, so the needle ends at 90 - 180 = -90
        // and the warning comes on.
        User.Power.Value = 0;
        Scene.Host.Step(0.6);
        Assert.Equal(("100%", -90f, true), (panel.curPowerPer.Value, Angle(panel.powerPointer!), panel.powerWarning.ActiveSelf));
    }

    [Fact]
    public void A_room_without_gauge_or_contract_widens_its_list_and_sets_the_header_on_the_taller_page()
    {
        var panel = Open<UIRoomPanel>(new OpenUIRoomPanelCmd(103, 0));
        var list = (RectTransform)panel.equipListRoot!.Parent!;
        var page = (RectTransform)panel.page1!.Transform;
        Assert.Equal(UIRoomPanel.WideListSize, list.SizeDelta);
        Assert.Equal(new Vector2(0, page.Rect.Height), ((RectTransform)panel.topPanel!.Parent!).AnchoredPosition);
        Assert.False(panel.contactPanel!.ActiveSelf);

        // The power shortcut starts again from the blueprint's layout.
        Tap(Ui.GetPanel<UIMainPanel>()!.powerAddBtn!);
        // The same list object is measured again, so a width left over from room 103 would show up
        // here.
        Assert.NotEqual(UIRoomPanel.WideListSize, list.SizeDelta);
    }

    [Fact]
    public void The_demand_page_shows_what_the_contract_asks_for_on_the_room_s_own_equipment()
    {
        // The contract has to be in place before the panel opens, since the demand tab is expected
        // to show right away.
        Projects.CommitContract(104, 0);
        var panel = Open<UIRoomPanel>(new OpenUIRoomPanelCmd(104, 0));
        Assert.True(panel.tab2!.Entity.ActiveSelf);

        Tap(panel.tab2);

        Assert.True(panel.page2!.ActiveSelf);
        Assert.False(panel.page1!.ActiveSelf);
        var entries = panel.equipList!.Children.Where(c => c.Entity.ActiveSelf).Select(c => c.Entity.GetComponent<UIEquipItem>()!).ToList();
        var room = RoomListController.FindRoom<ProjectRoomController>(104)!;
        // The guide project asks for desks and consoles at level 1.
        Assert.Equal([(room.GetMinEquipIdByType(1), "1"), (room.GetMinEquipIdByType(2), "1")], entries.Select(e => (e.equipId, e.targetLevelText!.Value)));
        // Both pages must use the same sprite object for a piece of equipment, not just a similar
        // picture.
        Assert.Same(Item(panel, entries[0].equipId).Transform.Find("Icon")!.Entity.GetComponent<Image>()!.Sprite, entries[0].equipIcon!.Sprite);
    }

    [Fact]
    public void Selecting_equipment_not_bought_previews_it_in_green_and_closing_zooms_back_and_clears_it()
    {
        var camera = CameraController.Instance!.MoveRoot!;
        // The camera size is kept from before the panel opens, to compare with it after closing.
        var before = camera.OrthographicSize;
        var panel = Open<UIRoomPanel>(new OpenUIRoomPanelCmd(104, 1042));
        Scene.Host.Step(0.5);

        var preview = panel.preCreate!;
        Assert.Equal(RoomListController.GetEquipPosition(104, 1042), preview.Transform.Position);
        Assert.All(preview.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(UIRoomPanel.PreviewColor, r.Material.Color));
        Assert.Equal(CameraFocusEquipCmd.FocusSize, camera.OrthographicSize);

        Tap(Item(panel, 1041));
        // The local variable still refers to the old object, so this is true because the engine
        // compares destroyed objects as equal to null. The next line checks that the panel has
        // dropped its own reference as well.
        Assert.True(preview == null);
        Assert.Null(panel.preCreate);

        // A tap above the sheet, on the shade over the room, closes the panel.
        var tab = InterfaceScene.ScreenOf((RectTransform)panel.tab1!.Transform);
        Scene.Tap(tab + new Vector2(0, 120));
        Scene.Host.Step(0.6);
        Assert.Null(Ui.GetPanel<UIRoomPanel>());
        Assert.Equal(before, camera.OrthographicSize);
    }

    /// <summary>
    /// Turns an Euler angle of 0 to 360 degrees into a signed one, so that tests can state the
    /// needle's lean: 324 becomes -36 and 270 becomes -90, while 180 stays as it is.
    /// </summary>
    private static float Angle(Transform t)
    {
        var z = t.LocalEulerAngles.Z % 360;
        return z > 180 ? z - 360 : z;
    }
}
