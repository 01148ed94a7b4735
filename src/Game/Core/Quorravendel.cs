using Foundation.Architecture;
using Foundation.Persistence;
using Game.Core.Models;
using Game.Core.Systems;

namespace Game.Core;

/// <summary>
/// The game's architecture. The registration order is the initialisation order: each system finds the models
/// registered before it, and every save file is read here, before any game scene exists.
/// </summary>
public sealed class Quorravendel : Architecture<Quorravendel>
{
    protected override void Init()
    {
        var paths = new ArchivePathProvider();
        RegisterUtility<IPrefs>(new FilePrefs(paths));
        RegisterUtility<IPersistentFile>(new PersistentFile(paths));
        RegisterSystem(new ArchiveManager());
        RegisterModel(new SceneModel());
        RegisterModel(new WindstormSaveModel());
        RegisterModel(new UserModel());
        RegisterSystem(new UserDataSystem());
        RegisterModel(new ProjectModel());
        RegisterSystem(new ProjectSystem());
        RegisterModel(new RoomModel());
        RegisterSystem(new RoomSystem());
        RegisterModel(new RoleSaveModel());
    }

    public void DeleteTestData()
    {
    }
}
