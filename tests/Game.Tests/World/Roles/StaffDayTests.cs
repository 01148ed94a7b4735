using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Game.Core.Models;
using Game.Core.Systems;
using Game.Tests.Core.Simulation;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;
using Game.World.Triggers;

namespace Game.Tests.World.Roles;

/// <summary>One whole game day of hired staff on the game scene, from their landing to the next morning.</summary>
public sealed class StaffDayTests : SimulationWorld
{
    /// <summary>What one staff member did, state by state, with the game time of each change.</summary>
    private sealed class Diary(AbstractFsmRole role)
    {
        public AbstractFsmRole Role { get; } = role;

        public CanToiletingStateArray Set { get; } = (CanToiletingStateArray)role.currentStateArray!;

        public List<(DateTime At, AbstractState State)> Changes { get; } = [];

        public int Visits => Changes.Count(c => c.State == Set._toileting);

        public bool Queued => Changes.Any(c => c.State == Set._gotoToiletQueue);

        /// <summary>The first time after <paramref name="from"/> that the role entered <paramref name="state"/>.</summary>
        public DateTime? First(AbstractState state, DateTime from) =>
            Changes.Where(c => c.State == state && c.At >= from).Select(c => (DateTime?)c.At).FirstOrDefault();

        public void Note(DateTime now)
        {
            if (Changes.Count == 0 || Changes[^1].State != Role.CurrentState) Changes.Add((now, Role.CurrentState!));
        }
    }

    private static DateTime Day(int day, int hour, int minute = 0) => new(1, 1, day, hour, minute, 0);

    private static TimeSystem Clock => Game.GetSystem<TimeSystem>();

    [Fact]
    public void Hired_staff_work_visit_the_toilet_sleep_in_their_own_beds_and_get_up_through_one_game_day()
    {
        EngineRandom.InitState(24);
        // Signed at dawn: the staff land and run to bed, go to work at 08:00, to bed at midnight and up again at 08:00.
        User.GameTime.Value = Day(1, 6, 30);
        Game.GetModel<WindstormSaveModel>()!.Data.windstormCountDown = 1e7f;
        // Studios with workbenches only, so every one hired works inside; the base's one toilet makes them queue.
        OpenRoom(104, 1041, 1042);
        Rooms.SetRoomEquipLevel(104, 1043, 0);
        OpenRoom(105, 1051, 1052, 1053);
        LoadGame();
        Sign(104, 0);
        Sign(105, 3);
        LandEveryone();
        var diaries = Staff.AllStaff.Select(r => new Diary(r)).ToList();
        Assert.Equal(5, diaries.Count);
        Assert.All(diaries, d => Assert.Equal(RoleWorkType.InRoom, d.Role.GetRoleWorkType()));
        var doors = Entity.FindAll<AutoDoor>().ToList();
        Animators.Clear();
        var beds = new Dictionary<AbstractFsmRole, Vector3>();

        while (Clock.NowGameTime < Day(2, 8, 10))
        {
            Host.RunFrame();
            foreach (var d in diaries) d.Note(Clock.NowGameTime);
            if (Clock.NowGameTime == Day(2, 7, 59) && beds.Count == 0)
                foreach (var d in diaries) beds[d.Role] = d.Role.Transform.Position;
        }

        foreach (var d in diaries)
        {
            var who = $"{d.Role.Name} of room {d.Role.GetRoomId()}";
            Assert.True(d.First(d.Set.Sleeping, Day(1, 6, 30)) < Day(1, 8), $"{who} did not sleep before its first morning.");
            Assert.True(d.First(d.Set.Working, Day(1, 8)) < Day(1, 8, 5), $"{who} was not at work soon after 08:00.");
            Assert.True(d.Visits >= 1, $"{who} never went to the toilet.");
            // A visit under way at midnight, and the walk back to the bench, come first: a night minute is half a second.
            Assert.True(d.First(d.Set.GotoBed, Day(2, 0)) < Day(2, 2), $"{who} did not set off for bed after midnight: " + Around(d, Day(1, 23, 40)));
            Assert.True(d.First(d.Set.Sleeping, Day(2, 0)) < Day(2, 3), $"{who} was not asleep by 03:00.");
            Assert.Equal(Studio(d.Role).GetSleepLiePos(d.Role.GetSleepPosIndex()).Position, beds[d.Role]);
            Assert.True(d.First(d.Set.Getup, Day(2, 8)) < Day(2, 8, 1), $"{who} did not get up at 08:00.");
            Assert.True(d.First(d.Set.Working, Day(2, 8)) < Day(2, 8, 10), $"{who} was not back at work.");
            // Nobody is left on a walk: each is at its bench, or on a visit that began at work.
            Assert.True(d.Role.CurrentState == d.Set.Working || IsVisit(d), $"{who} ended in {d.Role.CurrentState!.GetType().Name}.");
        }
        Assert.Equal(5, beds.Values.Distinct().Count());
        Assert.Contains(diaries, d => d.Queued);

        // Every visit closed its cabin behind the user and opened it when it ended (the greenhouse doors share the
        // cabins' names, but no worker of a studio passes them); every other door is shut again.
        var visits = diaries.Sum(d => d.Visits);
        var cabins = doors.OfType<ToiletAutoDoor>().Select(c => c.animator!.Entity.Name).Distinct().ToList();
        Assert.Equal(visits, cabins.Sum(c => Count(c, "Close")));
        Assert.Equal(visits - doors.OfType<ToiletAutoDoor>().Sum(c => c.StayNum), cabins.Sum(c => Count(c, "Open")));
        Assert.All(doors.Where(d => d is not ToiletAutoDoor), d => Assert.Equal((0, "Close"), (d.StayNum, d.animator!.CurrentState)));
        Assert.DoesNotContain(Host.Errors, e => !e.StartsWith("TIME_SYNC_FAILED:", StringComparison.Ordinal));
    }

    private static string Around(Diary d, DateTime from) =>
        string.Join(", ", d.Changes.Where(c => c.At > from).Take(14).Select(c => $"{c.At:HH:mm:ss} {c.State.GetType().Name}"));

    private static bool IsVisit(Diary d) => d.Role.CurrentState == d.Set.GotoToilet || d.Role.CurrentState == d.Set._gotoToiletQueue ||
                                           d.Role.CurrentState == d.Set._toileting || d.Role.CurrentState == d.Set.GotoWork;

    private static ProjectRoomController Studio(AbstractFsmRole role) => RoomListController.GetRoom<ProjectRoomController>(role.GetRoomId())!;

    private int Count(string door, string state) => Animators.For(door).Count(c => c.State == state && c.Kind != AnimatorCallKind.Speed);
}
