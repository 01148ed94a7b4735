using Engine.Core;

namespace Foundation.Persistence;

/// <summary>
/// The scene component the archive transfers run on. It does not survive a scene load, so loading another scene ends
/// the transfers that are running.
/// </summary>
public sealed class GameDataHost : Behaviour
{
    private static GameDataHost? _instance;

    static GameDataHost() => Host.RegisterProcessReset(() => _instance = null);

    /// <summary>The host, made on an entity "GameHost" of the active scene when there is none.</summary>
    public static GameDataHost Instance
    {
        get
        {
            if (_instance == null) _instance = new Entity("GameHost").AddComponent<GameDataHost>();
            return _instance!;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
