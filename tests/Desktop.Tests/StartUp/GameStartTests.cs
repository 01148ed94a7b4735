using Desktop.AndroidSide;
using Engine.Core;
using Engine.Devices;
using Engine.Scenes;
using Foundation.Persistence;
using Foundation.Time;
using Game.Core;
using Game.Core.Models;
using Game.Core.Systems;
using Game.UI;
using TestSupport;

namespace Desktop.Tests.StartUp;

/// <summary>
/// The executable's start as the player gets it, headless: the shipped first scene, the desktop's Android side, no time
/// server, then the loading scene and the game scene; a quit writes the saves and the next run reads them back.
/// </summary>
public sealed class GameStartTests : IDisposable
{
    private readonly TestHost host = new(DesktopModule.WithDependencies, TestContent.Shipped);

    public void Dispose() => host.Dispose();

    private static readonly string[] SaveFiles = ["s_user", "s_project", "s_room", "s_roleSave", "s_scene", "s_windstormSave"];

    private void StartTheGame()
    {
        TimeSettingAsset.Instance.url = LoopbackHttpServer.RefusingUrl("/tm");
        Assert.True(SceneManager.LoadFirstScene());
        Assert.Equal("ApplicationScene", SceneManager.ActiveScene.Name);
        var scenes = new List<string>();
        SceneManager.SceneLoaded += s => scenes.Add(s.Name);
        // The five seconds' wait for the server clock, the loading scene's, and the frames between.
        host.RunUntil(() => SceneManager.ActiveScene.Name == "GameScene" && Entity.FindAll<UIMainPanel>().Length > 0, maxFrames: 64 * 8);
        Assert.Equal(["LoadingScene", "GameScene"], scenes);
        var ui = Quorravendel.Interface.GetSystem<UISystem>();
        Assert.Same(Entity.FindAll<UIMainPanel>()[0], ui.GetPanel<UIMainPanel>());
        // Until an avatar is chosen, the avatar choice stands in for the boss.
        var chosen = !string.IsNullOrEmpty(Quorravendel.Interface.GetModel<UserModel>()!.PlayerRoleID);
        Assert.Equal(!chosen, ui.GetPanel<UIPlayerSelectPanel>() is not null);
        Assert.Equal(chosen, Quorravendel.Interface.GetSystem<BossSystem>().Boss != null);
    }

    [Fact]
    public void The_first_run_comes_through_the_loading_scene_to_the_game_and_a_quit_saves_what_the_next_run_restores()
    {
        StartTheGame();
        var choice = Quorravendel.Interface.GetSystem<UISystem>().GetPanel<UIPlayerSelectPanel>()!;
        choice.GotoStep2(1);
        choice.nameText!.Text = "Ada";
        choice.Confirm();
        host.Step(10);
        var user = Quorravendel.Interface.GetModel<UserModel>()!;
        var (money, level, online) = (user.Money.Value, user.GameLevel.Value, user.OnlineTime);
        Assert.True(online >= 9, $"online {online}");

        host.Host.ShutDown();
        foreach (var name in SaveFiles) Assert.True(File.Exists(ArchiveManager.RootPath + name + ".dat"), name);

        host.Restart();
        StartTheGame();
        var again = Quorravendel.Interface.GetModel<UserModel>()!;
        Assert.Equal((money, level, "1002", "Ada"), (again.Money.Value, again.GameLevel.Value, again.PlayerRoleID, again.PlayerName));
        Assert.InRange(again.OnlineTime, online, online + 1);
        var model = Quorravendel.Interface.GetModel<SceneModel>()!;
        // The previous run's save-all stored the game scene as current; this run's request moved it to last.
        Assert.Equal((2, 2), (model.LastSceneId, model.CurrentSceneId));
    }

    [Fact]
    public void Escape_and_the_quit_confirmation_end_the_run()
    {
        var keys = new ManualInputDevice();
        Input.SetDevice(host.Host, keys);
        StartTheGame();
        keys.TapKey(KeyCode.Escape);
        host.RunFrames(3);
        var side = host.Host.GetService<DesktopAndroidSide>()!;
        Assert.True(side.Overlay.Current is DialogLayer { IsQuit: true });

        keys.MousePosition = side.Overlay.ButtonScreenPosition("Quit")!.Value;
        keys.LeftButton = true;
        host.RunFrame();
        keys.LeftButton = false;
        host.RunFrames(3);
        Assert.True(host.Host.QuitRequested);
    }
}
