using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Game.Core;
using Game.Core.Models;
using Game.UI;
using TestSupport;

namespace Game.Tests.UI;

/// <summary>The shipped game scene brings its panels up over its own interface root, as a returning player sees it.</summary>
public sealed class GameScenePanelsTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Shipped);

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_scene_driver_opens_the_follow_main_and_reward_panels_under_the_lock()
    {
        // An avatar is chosen: on the first start the avatar choice would open over these, under its own lock.
        Quorravendel.Interface.GetModel<UserModel>()!.PlayerRoleID = "1001";
        Assert.True(SceneManager.LoadFirstScene(SceneManager.GetBuildIndex("GameScene")));
        host.RunFrames(3);
        var ui = Quorravendel.Interface.GetSystem<UISystem>();
        var follow = ui.GetPanel<UIFollowPanel>()!;
        var main = ui.GetPanel<UIMainPanel>()!;
        var fly = ui.GetPanel<UIFlyEffectPanel>()!;
        Assert.Equal((3100, 7100, 9100), (follow.sortingLayer, main.sortingLayer, fly.sortingLayer));
        Assert.All(new BasePanel[] { follow, main, fly }, p => Assert.Same(ui.UIRoot, p.Transform.Parent));
        Assert.NotNull(ui.UICamera);

        var mark = ui.UIRoot!.Find("UIMark")!.Entity.GetComponent<Canvas>()!;
        Assert.True(mark.OverrideSorting && mark.SortingOrder > fly.sortingLayer);
        Assert.False(ui.IsTouchLocked);

        var user = Quorravendel.Interface.GetModel<UserModel>()!;
        Assert.Equal(user.Money.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), main.moneyText!.Value);
        Assert.DoesNotContain(host.Errors, e => e.Contains("UI", StringComparison.Ordinal));
    }
}
