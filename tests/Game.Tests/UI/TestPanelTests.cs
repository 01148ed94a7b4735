/*
 * Taps through the two developer panels and checks what they change in the wallet, the time scale,
 * the camera and the staff. Each test makes and disposes its own scene, since the camera and crew
 * tests need the full game scene and the wallet test does not. A frame is run after opening and
 * before the first tap.
 */
using Engine.UI;
using Game.Core;
using Game.Core.Models;
using Game.UI;

namespace Game.Tests.UI;

public sealed class TestPanelTests
{
    [Fact]
    public void The_developer_panel_fills_and_empties_the_wallet_speeds_time_and_closes_on_its_mask()
    {
        using var scene = new InterfaceScene();
        var ui = Quorravendel.Interface.GetSystem<UISystem>();
        var panel = ui.Open<UITestPanel>()!;
        scene.Host.RunFrame();
        var user = Quorravendel.Interface.GetModel<UserModel>()!;
        // The starting balance is remembered because the first button adds to it, whereas GemBtn
        // later sets money, gems and power to zero.
        var (money, gem) = (user.Money.Value, user.Gem.Value);
        scene.Tap((RectTransform)panel.MoneyBtn!.Transform);
        Assert.Equal((money + 9_999_999, gem + 99_999), (user.Money.Value, user.Gem.Value));
        scene.Tap((RectTransform)panel.TimeAdd!.Transform);
        Assert.Equal(5f, scene.Host.Host.Time.TimeScale);
        scene.Tap((RectTransform)panel.TimeSub!.Transform);
        Assert.Equal(1f, scene.Host.Host.Time.TimeScale);
        scene.Tap((RectTransform)panel.GemBtn!.Transform);
        Assert.Equal((0L, 0L, 0L), (user.Money.Value, user.Gem.Value, user.Power.Value));

        // A point near the corner of the screen falls on the mask and not on a button.
        scene.Tap(new System.Numerics.Vector2(20, 20));
        Assert.Null(ui.GetPanel<UITestPanel>());
    }

    [Fact]
    public void The_developer_panel_shows_the_camera_zoom_tuning_and_sets_it_leaving_a_value_that_is_no_number()
    {
        using var scene = new InterfaceScene(gameScene: true);
        var camera = Game.World.View.CameraController.Instance!;
        var panel = Quorravendel.Interface.GetSystem<UISystem>().Open<UITestPanel>()!;
        scene.Host.RunFrame();
        // Finds an input field by the name of its node, which is also the name of the tuning
        // value.
        Engine.UI.Controls.InputField Field(string name) => panel.Transform.Find(UITestPanel.ItemPath + name)!.Entity.GetComponent<Engine.UI.Controls.InputField>()!;
        Assert.Equal(camera.SpeedSizeRange.X.ToString(System.Globalization.CultureInfo.InvariantCulture), Field("rangeA").Text);
        var before = camera.SpeedVelocity;
        // Three rows are edited but a single Submit is tapped, so that one button applies the
        // whole form. "fast" cannot be parsed: its value stays as it was and a warning quotes the
        // text, while the rows around it still take effect.
        Field("rangeA").Text = "12.5";
        Field("VolocityA").Text = "fast";
        Field("Speed").Text = "0.75";
        scene.Tap((RectTransform)panel.Transform.Find(UITestPanel.ItemPath + "rangeA/Submit")!);
        Assert.Equal(12.5f, camera.SpeedSizeRange.X);
        Assert.Equal(before, camera.SpeedVelocity);
        // One number fills both components: "0.75" gives (0.75, 0.75).
        Assert.Equal(new System.Numerics.Vector2(0.75f), camera.Speed);
        Assert.Contains(scene.Host.Warnings, w => w.Contains("\"fast\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_crew_panel_hires_studio_104_its_crew_from_either_button(bool sign)
    {
        using var scene = new InterfaceScene(gameScene: true);
        var panel = Quorravendel.Interface.GetSystem<UISystem>().Open<UITestRolePanel>()!;
        scene.Host.RunFrame();
        var staff = Quorravendel.Interface.GetModel<RoleSaveModel>()!.RoleSave;
        // Room 104 must start without staff, or the check after the tap would prove nothing. The
        // same list is read again, so hiring has to change it in place.
        Assert.DoesNotContain(staff, r => r.roomID == UITestRolePanel.TestRoomId);
        scene.Tap((RectTransform)(sign ? panel.signBtn! : panel.signOffBtn!).Transform);
        Assert.Contains(staff, r => r.roomID == UITestRolePanel.TestRoomId);
    }
}
