using Engine.Scenes;
using Foundation.Architecture;
using Game.Core.Models;

namespace Game.Core.Systems;

/// <summary>The scenes of the build, by build index.</summary>
public enum SceneName
{
    ApplicationScene = 0,
    LoadingScene = 1,
    GameScene = 2,
}

/// <summary>
/// Switches scenes through the loading scene: the scene model remembers the previous and the requested scene, and the
/// loading scene then loads the requested one. Not registered by the architecture; its first lookup makes it.
/// </summary>
public sealed class SceneSystem : AbstractSystem
{
    public const string LoadingSceneName = nameof(SceneName.LoadingScene);

    protected override void OnInit()
    {
    }

    public void LoadGame(SceneName scene) => LoadScene((int)scene);

    public void LoadGame(int scene) => LoadScene(scene);

    public void LoadScene(int id)
    {
        SetSceneData(id);
        SceneManager.LoadScene(LoadingSceneName);
    }

    /// <summary>Remembers the scene being left and the one asked for; written only by the save-all.</summary>
    public void SetSceneData(int id)
    {
        var model = this.GetModel<SceneModel>()!;
        model.LastSceneId = model.CurrentSceneId;
        model.CurrentSceneId = id;
    }
}
