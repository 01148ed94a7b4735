using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Foundation.Architecture;
using Foundation.Persistence;
using Game.Core;
using Game.Core.Commands;
using Game.Core.Config;
using Game.Core.Models;
using Game.Core.Systems;
using Game.Core.Utils;
using Game.World.Roles;
using Game.World.Roles.States;
using TestSupport;

namespace Game.Tests.Core.Simulation;

/// <summary>
/// The shipped game scene and tables on a test host: a test opens rooms and sets the clock through the save before
/// <see cref="LoadGame"/>, which loads the scene and runs its first frame. Frames step by 1/64 s; every animator call
/// is recorded.
/// </summary>
public abstract class SimulationWorld : IDisposable
{
    protected SimulationWorld()
    {
        Host = new TestHost(GameModule.WithDependencies, TestContent.Shipped);
        Animators = AnimatorCallLog.Install(Host.Host);
        // The player has chosen an avatar and it is mid-morning: staff go to work and storms may come.
        User.PlayerRoleID = "1001";
        User.PlayerName = "Tester";
        User.GameTime.Value = new DateTime(1, 1, 1, 10, 0, 0);
    }

    protected TestHost Host { get; }

    protected AnimatorCallLog Animators { get; }

    protected static Quorravendel Game => Quorravendel.Interface;

    protected static UserModel User => Game.GetModel<UserModel>()!;

    protected static StaffSystem Staff => Game.GetSystem<StaffSystem>();

    protected static PlaneSystem Planes => Game.GetSystem<PlaneSystem>();

    protected static WindstormSystem Storm => Game.GetSystem<WindstormSystem>();

    protected static RoomSystem Rooms => Game.GetSystem<RoomSystem>();

    protected static ProjectSystem Projects => Game.GetSystem<ProjectSystem>();

    protected static int Frame => Engine.Core.Host.Current.Time.FrameCount;

    /// <summary>Opens a theatre room with every piece of its equipment at level 1 (its table list may be cut to <paramref name="only"/>).</summary>
    protected static void OpenRoom(int roomId, params int[] only)
    {
        Rooms.UnlockRoom(roomId);
        var row = RoomTemplateData.Instance!.Tem(ConfigLists.Key(roomId))!;
        foreach (var equipId in ConfigLists.Ints(row.Equipments))
            if (only.Length == 0 || only.Contains(equipId)) Rooms.SetRoomEquipLevel(roomId, equipId, Math.Max(1, Rooms.GetEquipmentLevel(roomId, equipId)));
    }

    /// <summary>Loads the game scene and runs its first frame, in which the scene driver starts the game.</summary>
    protected void LoadGame()
    {
        Assert.True(SceneManager.LoadFirstScene(SceneManager.GetBuildIndex("GameScene")));
        Host.RunFrame();
    }

    /// <summary>
    /// Writes every save, then starts a new process over the same folders and loads the game scene again;
    /// <paramref name="beforeLoad"/> runs on the new process before the scene loads.
    /// </summary>
    protected void Restart(Action? beforeLoad = null)
    {
        GameUtil.SaveAllGameData();
        RestartAfterKill(beforeLoad);
    }

    /// <summary>The process is killed and started again: the new one reads only what was written along the way.</summary>
    protected void RestartAfterKill(Action? beforeLoad = null)
    {
        Host.Restart();
        AnimatorCallLog.Install(Host.Host);
        beforeLoad?.Invoke();
        LoadGame();
    }

    /// <summary>Signs a project in a room at its price, as the contract panel does.</summary>
    protected static void Sign(int roomId, int projectId)
    {
        var price = ProjectLevelTemplateData.Instance!.Tem(ProjectTemplateData.Instance!.Tem(ConfigLists.Key(projectId))!.LevelId)!.HirePrice;
        User.Money.Value = Math.Max(User.Money.Value, price);
        Game.SendCommand(new SignInProjectContractCmd(roomId, projectId, price, false));
    }

    /// <summary>Runs frames until every staff member the room's plane brings has stepped out and the plane is gone.</summary>
    protected void LandEveryone() => Host.RunUntil(() => Staff.SpawnQueue.Count == 0 && Planes.GetRunningPlaneData() is null && Planes.WaitingPlanes.Count == 0, 4000);

    /// <summary>The record as its save file holds it.</summary>
    protected static T Stored<T>(string saveName) where T : class => Game.GetUtility<IPersistentFile>()!.Read<T>(saveName)!;

    /// <summary>Records every event of a type sent through the architecture.</summary>
    protected static List<T> Listen<T>()
    {
        var heard = new List<T>();
        Game.RegisterEvent<T>(heard.Add);
        return heard;
    }

    /// <summary>Integer draws from a script, in order; other draws (and draws past the script) come from a seeded source.</summary>
    protected sealed class ScriptedDraws(params int[] script) : IRandomSource
    {
        private readonly Queue<int> queue = new(script);
        private readonly RandomSource rest = new(1);

        public int Taken { get; private set; }

        public int Range(int minInclusive, int maxExclusive)
        {
            Taken++;
            return queue.Count > 0 ? queue.Dequeue() : rest.Range(minInclusive, maxExclusive);
        }

        public float Range(float minInclusive, float maxInclusive) => rest.Range(minInclusive, maxInclusive);

        public float Value => rest.Value;

        public Vector2 InsideUnitCircle => rest.InsideUnitCircle;
    }

    /// <summary>The number of barriers the next storm may put up.</summary>
    protected static void Budget(int blocks) => GlobalTemplateData.Instance!.Tem("Scene1BlockCount")!.g_num = blocks;

    /// <summary>Signs the room with a project whose consoles work the oil field (plant 1) or the greenhouse (plant 5) and lands its staff.</summary>
    protected void Crew(int roomId, bool oil)
    {
        Sign(roomId, oil ? 0 : 1);
        LandEveryone();
    }

    /// <summary>The room's carriers, counted as out at work.</summary>
    protected static List<AbstractFsmRole> Outdoor(int roomId)
    {
        var out_ = Staff.GetRoomRoles(roomId).Where(r => r.GetRoleWorkType() != RoleWorkType.InRoom).ToList();
        foreach (var role in out_) role.FsmData.IsOutRoom = true;
        return out_;
    }

    /// <summary>A storm now, its block draws taken from <paramref name="draws"/>.</summary>
    protected static void Blow(params int[] draws) => StormWith(new ScriptedDraws(draws));

    protected static ScriptedDraws StormWith(ScriptedDraws draws)
    {
        EngineRandom.Source = draws;
        Storm.CreatWindstorm();
        return draws;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
