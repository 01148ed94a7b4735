/*
 * Drives the boss-selection panel with taps and typed text on an interface scene whose two boss
 * blueprints are swapped for a small JSON model. The constructor fetches the user model, opens the
 * panel and steps half a second, so a test body starts with the cards in place. The helpers then
 * find a card and its button by position, and the checks read the user model, the panel manager
 * and the log.
 */
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Game.Core;
using Game.Core.Models;
using Game.UI;
using Game.World.Roles;

namespace Game.Tests.UI;

public sealed class PlayerSelectPanelTests : IDisposable
{
    /// <summary>A boss model of a few parts, one of them hidden.</summary>
    private const string Model = """
        { "name": "BossModel",
          "children": [ { "name": "Rig" },
                        { "name": "Body", "active": false, "children": [ { "name": "Mesh" } ] },
                        { "name": "Hat" } ] }
        """;

    private readonly InterfaceScene scene = new(new Dictionary<string, string>
    {
        ["Entities/Roles/Boss1001.blueprint"] = Model,
        ["Entities/Roles/Boss1002.blueprint"] = Model,
    }, shippedPanels: true);

    private readonly UserModel user;
    private readonly UIPlayerSelectPanel panel;

    public PlayerSelectPanelTests()
    {
        user = Quorravendel.Interface.GetModel<UserModel>()!;
        panel = Quorravendel.Interface.GetSystem<UISystem>().Open<UIPlayerSelectPanel>()!;
        scene.Host.Step(0.5);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Cards follow the order of the bosses: index 0 is 1001 and index 1 is 1002, as the second
    /// test shows by tapping card 1 and reading back "1002".
    /// </summary>
    private RectTransform Card(int i) => (RectTransform)panel.RoleContent!.GetChild(i);

    private RectTransform Select(int i) => (RectTransform)Card(i).Find(UIPlayerSelectPanel.SelectButtonName)!;

    [Fact]
    public void Each_card_holds_its_whole_boss_on_the_interface_layer_with_its_child_1_shown()
    {
        var ui = LayerMask.NameToLayer("UI");
        for (var i = 0; i < 2; i++)
        {
            var model = Card(i).Find(UIPlayerSelectPanel.RoleRootName)!.GetChild(0);
            // Child 1 is "Body", which the blueprint sets inactive, so this holds just when the
            // panel has switched it on.
            Assert.True(model.GetChild(1).Entity.ActiveSelf);
            // The list covers the root, its three children and the nested "Mesh", so setting the
            // layer on the top node alone would fail here.
            Assert.All(new[] { model, model.GetChild(0), model.GetChild(1), model.GetChild(1).GetChild(0), model.GetChild(2) },
                t => Assert.Equal(ui, t.Entity.Layer));
        }
    }

    [Fact]
    public void Confirming_without_a_name_keeps_the_panel_and_chooses_nothing()
    {
        scene.Tap(Select(0));
        Assert.True(panel.Step2Root!.ActiveSelf);
        scene.Host.Step(0.4);
        // Three spaces count as no name: the input is not empty, but nothing is left of it once
        // trimmed.
        scene.Device.Type("   ");
        scene.Host.RunFrame();
        scene.Tap((RectTransform)panel.FinishBtn!.Transform);
        Assert.Contains(scene.Host.Logs, l => l.Message == "名称不符合");
        Assert.Null(user.PlayerRoleID);
        Assert.Same(panel, Quorravendel.Interface.GetSystem<UISystem>().GetPanel<UIPlayerSelectPanel>());
    }

    [Fact]
    public void Choosing_the_second_boss_and_a_name_keeps_both_brings_the_boss_in_and_closes_the_panel()
    {
        new Entity("GameMain").AddComponent<GameMain>();
        scene.Tap(Select(0));
        scene.Host.Step(0.4);
        // Going back after the first boss proves that the later tap on card 1 replaces the earlier
        // choice.
        scene.Tap((RectTransform)panel.step2ReturnBtn!.Transform);
        Assert.False(panel.Step2Root!.ActiveSelf);
        scene.Tap(Select(1));
        scene.Host.Step(0.4);
        // The field has the keyboard as soon as the naming step shows.
        scene.Device.Type("  Mara\u0007 ");
        scene.Host.RunFrame();
        scene.Tap((RectTransform)panel.FinishBtn!.Transform);
        // The typed text carries spaces at both ends and a control character; "Mara" is what
        // remains.
        Assert.Equal(("1002", "Mara"), (user.PlayerRoleID, user.PlayerName));
        Assert.Null(Quorravendel.Interface.GetSystem<UISystem>().GetPanel<UIPlayerSelectPanel>());
        Assert.NotNull(Entity.FindFirst<Boss>());

        // The choice is in the user file at once.
        scene.Host.Restart();
        // The model is fetched again because the `user` field was taken before the restart.
        Assert.Equal("1002", Quorravendel.Interface.GetModel<UserModel>()!.PlayerRoleID);
    }
}
