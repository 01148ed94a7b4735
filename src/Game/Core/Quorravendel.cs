using Foundation.Architecture;
using Foundation.Persistence;
using Game.Core.Config;
using Game.Core.Models;
using Game.Core.Systems;
using Platform.PromoVideo;

namespace Game.Core;

/// <summary>
/// The game's architecture. The registration order is the initialisation order: each system finds the models
/// registered before it, and every save file is read here, before any game scene exists.
/// </summary>
public sealed class Quorravendel : Architecture<Quorravendel>
{
    protected override void Init()
    {
        // The first-run records and the room set-up below read the tables, and the game reads fields of its lookups at
        // once: a table that does not ship stops the start here, by name, rather than as a null deep in play.
        GameTables.LoadAll();
        var paths = new ArchivePathProvider();
        RegisterUtility<IPrefs>(new FilePrefs(paths));
        RegisterUtility<IPersistentFile>(new PersistentFile(paths));
        RegisterSystem(new ArchiveManager());
        RegisterSystem(new UAVideoUISystem());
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
