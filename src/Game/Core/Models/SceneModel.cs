using Game.Core.Constants;

namespace Game.Core.Models;

/// <summary>The current and the previous scene ("s_scene"); written only by the save-all.</summary>
public sealed class SceneModel : SaveModel<SceneSaveData>
{
    public override string GetModelName() => G.DataSaveString.SAVE_SCENE;

    public int CurrentSceneId { get => Data.currentSceneId; set => Data.currentSceneId = value; }
    public int LastSceneId { get => Data.lastSceneId; set => Data.lastSceneId = value; }

    protected override SceneSaveData CreateFirstRunData() => new() { currentSceneId = 1, lastSceneId = 1 };
}
