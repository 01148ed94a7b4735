using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Game.Core;
using Game.Core.Models;
using Game.Core.Systems;
using Game.Core.Utils;
using TestSupport;

namespace Game.Tests.Core.StartUp;

/// <summary>The way into a scene: the scene model's ids, then the loading scene's bar, background load and activation.</summary>
public sealed class SceneLoadingTests : IDisposable
{
    private readonly TestHost host = new(GameModule.WithDependencies, TestContent.Own);

    public SceneLoadingTests() => StartContent.Write(host);

    public void Dispose() => host.Dispose();

    private static SceneSystem Scenes => Quorravendel.Interface.GetSystem<SceneSystem>();

    private static string Active => SceneManager.ActiveScene.Name;

    /// <summary>How much of its track the bar's fill covers.</summary>
    private static float Bar()
    {
        var track = (RectTransform)Entity.Find("LoadingCanvas")!.Transform.Find("Backdrop/SliderBg")!;
        return ((RectTransform)track.Find("SliderFill")!).Rect.Width / track.Rect.Width;
    }

    /// <summary>
    /// Runs frames from the request until the loading scene has gone, recording each frame's time since the loading
    /// scene started and its bar; <paramref name="during"/> runs once the loading scene has started.
    /// </summary>
    private List<(double T, float Bar)> Load(Action? during = null)
    {
        Scenes.LoadGame(SceneName.GameScene);
        host.RunUntil(() => Entity.FindAll<LoadingScene>().Length > 0);
        var start = host.Host.Time.Time;
        during?.Invoke();
        var frames = new List<(double, float)>();
        while (Entity.FindAll<LoadingScene>().Length > 0)
        {
            frames.Add((host.Host.Time.Time - start, Bar()));
            host.RunFrame();
            Assert.True(frames.Count < 1000, "the loading scene never ended");
        }
        frames.Add((host.Host.Time.Time - start, float.NaN));
        return frames;
    }

    private const double Frame = TestHost.DefaultStep;

    [Fact]
    public void On_a_first_run_the_game_scene_is_remembered_and_the_loading_scene_brings_it_in()
    {
        Scenes.LoadGame(SceneName.GameScene);
        var model = Quorravendel.Interface.GetModel<SceneModel>()!;
        Assert.Equal((1, 2), (model.LastSceneId, model.CurrentSceneId));
        host.RunFrame();
        Assert.Equal("LoadingScene", Active);
        host.Step(1);
        Assert.Equal(StartContent.Target, Active);
        Assert.Empty(Entity.FindAll<LoadingScene>());
    }

    [Fact]
    public void A_quick_load_waits_half_a_second_then_completes_the_bar_in_a_tenth()
    {
        var frames = Load();
        Assert.Equal(0.9f * 0.5f / 2f, frames.Last(f => f.T <= 0.5).Bar, 0.01f);
        var full = frames.First(f => f.Bar >= 1f).T;
        Assert.InRange(full, 0.6, 0.6 + 3 * Frame);
        Assert.InRange(frames[^1].T, full, full + 2 * Frame);
        Assert.Equal(StartContent.Target, Active);
    }

    [Fact]
    public void A_three_second_load_holds_the_bar_at_nine_tenths_until_it_is_ready()
    {
        SceneLoadOperation? blocker = null;
        // A held load ahead of the target in the queue keeps it from being read until the blocker is let go at 3 s.
        var frames = Load(() =>
        {
            blocker = SceneManager.LoadSceneAsync(StartContent.Blocker, LoadSceneMode.Additive)!;
            blocker.AllowSceneActivation = false;
            GameUtil.DelayCall(3f, () => blocker.AllowSceneActivation = true);
        });
        Assert.Equal(0.9f, frames.First(f => f.T >= 2.0).Bar, 0.001f);
        Assert.Equal(0.9f, frames.Last(f => f.T <= 3.0).Bar, 0.001f);
        var full = frames.First(f => f.Bar >= 1f).T;
        Assert.InRange(full, 3.1, 3.1 + 3 * Frame);
        Assert.InRange(frames[^1].T, full, full + 2 * Frame);
        Assert.Equal(StartContent.Target, Active);
    }

    [Fact]
    public void The_loading_scene_loads_the_scene_of_the_last_request()
    {
        Load(() => Scenes.SetSceneData(3));
        Assert.Equal(StartContent.Blocker, Active);
    }

    [Fact]
    public void A_scene_id_with_no_scene_stops_the_loading_scene_with_an_error()
    {
        Scenes.LoadGame(7);
        host.Step(3);
        Assert.Equal("LoadingScene", Active);
        Assert.False(SceneManager.IsLoading);
        Assert.Contains(host.Errors, e => e.Contains("scene 7 is not in the build", StringComparison.Ordinal));
    }
}
