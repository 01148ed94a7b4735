using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Game.Core;
using Game.Core.Systems;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;
using TestSupport;

namespace Game.Tests.World.Roles;

/// <summary>
/// The shipped game scene and tables with staff hired by the test: their states walk the scene's navigation grid,
/// pass its doors and cabins and use its rooms; the staff system ticks them every frame, as in the game.
/// </summary>
public abstract class StaffWorld : IDisposable
{
    protected StaffWorld() => Host = new TestHost(GameModule.WithDependencies, TestContent.Shipped);

    protected TestHost Host { get; }

    protected static Quorravendel Game => Quorravendel.Interface;

    protected static StaffSystem Staffs => Game.GetSystem<StaffSystem>();

    protected static TimeSystem Clock => Game.GetSystem<TimeSystem>();

    protected static ToiletRoomController ToiletRoom => RoomListController.GetRoom<ToiletRoomController>(103)!;

    protected static ProjectRoomController Studio(int roomId = 104) => RoomListController.GetRoom<ProjectRoomController>(roomId)!;

    // The start-up's time fetch finds no server on a test machine; that report is not the staff's.
    protected IEnumerable<string> Errors => Host.Errors.Where(e => !e.StartsWith("TIME_SYNC_FAILED:", StringComparison.Ordinal));

    /// <summary>
    /// Opens the game scene at <paramref name="hour"/>:00 with room 104 fully built and <paramref name="toilets"/>
    /// toilets in room 103.
    /// </summary>
    protected void Load(int hour = 12, int toilets = 1)
    {
        Game.GetSystem<UserDataSystem>().SetGameTime(new DateTime(1, 1, 1, hour, 0, 0));
        var rooms = Game.GetSystem<RoomSystem>();
        foreach (var equip in new[] { 1041, 1042, 1043, 1044, 1045, 1046 }) rooms.SetRoomEquipLevel(104, equip, 1);
        foreach (var toilet in new[] { 1201, 1204, 1205 }.Take(toilets)) rooms.SetRoomEquipLevel(103, toilet, 1);
        Assert.True(SceneManager.LoadFirstScene(SceneManager.GetBuildIndex("GameScene")));
        Host.RunFrame();
    }

    /// <summary>A staff member of room 104 on the next free work slot and bed, placed by the staff system.</summary>
    protected static Staff Hire(RoleWorkType type = RoleWorkType.InRoom, bool byPlane = false, int roomId = 104)
    {
        var room = Studio(roomId);
        var slot = room.GetFreeWorkPosIndex(out var equip) ?? throw new InvalidOperationException("No free work slot.");
        var bed = room.GetFreeSleepPosIndex() ?? throw new InvalidOperationException("No free bed.");
        var data = new StaffData
        {
            RoleId = "2001", RoomId = roomId, EquipId = equip, WorkPosIndex = slot, SleepPosIndex = bed, RoleWorkType = type,
            PlaneCreat = byPlane,
        };
        return (Staff)(Staffs.CreatRoomStaff(data) ?? throw new InvalidOperationException("The staff member was not placed."));
    }

    protected static BaseStaffStateArray Set(AbstractFsmRole role) => (BaseStaffStateArray)role.currentStateArray!;

    /// <summary>Runs frames until the role is in <paramref name="state"/>; fails after <paramref name="seconds"/> of game time.</summary>
    protected void RunUntilIn(AbstractFsmRole role, AbstractState state, double seconds = 60)
    {
        var frames = (int)(seconds / Host.FrameStep);
        for (var i = 0; i < frames && role.CurrentState != state; i++) Host.RunFrame();
        Assert.True(role.CurrentState == state, $"{role.Name} is in {role.CurrentState?.GetType().Name}, not {state.GetType().Name}.");
    }

    /// <summary>Puts the role straight into <paramref name="state"/> (its current state's exit runs, as in a change).</summary>
    protected static void Enter(AbstractFsmRole role, AbstractState state)
    {
        role.CurrentState?.OnExitState(role);
        role.CurrentState = state;
        state.OnEnterState(role);
    }

    /// <summary>Float draws from a script (the last one repeats), integer draws at their lowest.</summary>
    protected sealed class Draws(params float[] floats) : IRandomSource
    {
        private readonly Queue<float> queue = new(floats);
        private readonly float last = floats.Length > 0 ? floats[^1] : 0f;

        public int Range(int minInclusive, int maxExclusive) => minInclusive;

        public float Range(float minInclusive, float maxInclusive) => queue.TryDequeue(out var f) ? f : last;

        public float Value => Range(0f, 1f);

        public Vector2 InsideUnitCircle => Vector2.Zero;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
