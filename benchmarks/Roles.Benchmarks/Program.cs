/*
 * Runs role state machines in a headless host on a hand-driven clock and prints their timings.
 * Main installs the game, points it at the content folder and the walled grid, creates the roles
 * and lets them settle before it records any frame. Driver is the link between the two: it steps
 * the roles inside host.RunFrame and leaves its time and change count in properties, which Main
 * reads straight after that frame. ErrandSet gives each role its own ring of Leg and Work states,
 * and InitRoleState puts the role into it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.App;
using Engine.Core;
using Engine.Navigation;
using Engine.Resources;
using Game;
using Game.Core;
using Game.Core.Systems;
using Game.World.Roles;
using Game.World.Roles.States;
using static Game.World.Roles.States.StateConditions;

namespace Roles.Benchmarks;

/// <summary>
/// The frame cost of 40 roles on errands round a walled yard: each walks, carries and runs between three points
/// (a path query at every leg) and works a second at each, so every frame some roles change state. Reports the
/// whole headless frame and the roles' own step. Run with: dotnet run -c Release --project benchmarks/Roles.Benchmarks
/// </summary>
public static class Program
{
    private const int Roles = 40;
    private const double Step = 1.0 / 60.0;

    public static void Main()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorravendel-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        var host = new Host(clock);
        host.Install(GameModule.WithDependencies);
        Application.Environment = ApplicationEnvironment.ForFolder(folder);
        ResourceStore.ContentRoot = FindContent();
        try
        {
            NavMesh.Grid = Yard();
            var controller = ResourceStore.Load<AnimatorController>("Animators/Role");
            var driver = new Entity("driver").AddComponent<Driver>();
            // The fixed seed gives the same starting positions in every run, so results can be
            // compared.
            var random = new Random(3);
            for (var i = 0; i < Roles; i++)
            {
                var model = new Entity("role" + i);
                model.AddComponent<Animator>().Controller = controller;
                // Role i starts at point i % 3, moved by up to half a unit on x and z. Its first
                // leg leads to that same point, so it is a very short walk.
                model.Transform.Position = Points[i % Points.Length] + new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f);
                var role = model.AddComponent<ErrandRole>();
                // InitRoleState passes Offset to the ErrandSet, so it has to be set before the
                // role is initialised.
                role.Offset = i;
                role.InitRole(new StaffData { RoleId = "2001" });
                driver.Roles.Add(role);
            }
            // These 300 frames, five seconds of game time, are not recorded. They take the roles
            // past their short first legs.
            RunFrames(host, clock, 300);

            var frames = new double[20_000];
            var steps = new double[frames.Length];
            var changes = 0L;
            // Keeps the number of changes per frame, in step with the steps array, so that the
            // samples can be split by it below.
            var changesAt = new int[frames.Length];
            for (var i = 0; i < frames.Length; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                clock.Advance(Step);
                host.RunFrame(Step);
                frames[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                steps[i] = driver.LastStepMicroseconds;
                changes += driver.LastChanges;
                changesAt[i] = driver.LastChanges;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Roles} roles, {frames.Length} frames of 1/60 s, {changes / (double)frames.Length:F2} state changes per frame"));
            Report("whole frame", frames);
            Report("roles' step", steps);
            // A change enters a walk, whose path query is most of the cost of such a frame.
            Report(" no change", [.. steps.Where((_, i) => changesAt[i] == 0)]);
            // The index pairs each sample with its own frame. That works because Report sorts a
            // copy and leaves steps in frame order.
            Report(" a change", [.. steps.Where((_, i) => changesAt[i] > 0)]);
        }
        finally
        {
            Host.ResetProcessForTests();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The errand's three points, each reached round walls from the others.</summary>
    private static readonly Vector3[] Points = [new(-16, 0, -16), new(16, 0, -16), new(0, 0, 16)];

    /// <summary>40 x 40 units of ground with two walls, each with a gap, between the errand's points.</summary>
    private static NavGrid Yard()
    {
        var grid = new NavGrid(new Vector2(-20, -20), 160, 160);
        grid.FillRect(new Vector2(-20, -20), new Vector2(20, 20), 0);
        // The middle wall spans x -2 to 2 and is open above z = 8, so the leg from (-16, -16) to
        // (16, -16) has to climb past z = 8 and come down again. The walls are filled after the
        // ground because they overwrite it.
        grid.FillRect(new Vector2(-2, -20), new Vector2(2, 8), NavGrid.NoArea);
        // This bar and the next leave openings at x -6 to -2 and 2 to 6, beside the middle wall,
        // through which the legs to and from (0, 16) pass.
        grid.FillRect(new Vector2(-20, 4), new Vector2(-6, 6), NavGrid.NoArea);
        grid.FillRect(new Vector2(6, 4), new Vector2(20, 6), NavGrid.NoArea);
        return grid;
    }

    /// <summary>
    /// The clock and the frame are given the same step, so the time the host reads agrees with the
    /// delta it is told.
    /// </summary>
    private static void RunFrames(Host host, ManualClock clock, int n)
    {
        for (var i = 0; i < n; i++)
        {
            clock.Advance(Step);
            host.RunFrame(Step);
        }
    }

    private static void Report(string name, double[] samples)
    {
        // The split by changes can leave one group empty, and the indexing below would throw on
        // it.
        if (samples.Length == 0) return;
        var microseconds = samples.Order().ToArray();
        var median = microseconds[microseconds.Length / 2];
        // For 20,000 samples this is index 19,800 of the sorted array, with 199 samples above it.
        var p99 = microseconds[(int)(microseconds.Length * 0.99)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-13} median {median,8:F1} us   p99 {p99,8:F1} us   worst {microseconds[^1],8:F1} us"));
    }

    /// <summary>
    /// Climbs from the program's own folder to the one holding the solution file, so it does not
    /// depend on the working directory. It throws once the root has been passed.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorravendel.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("Run the benchmark from inside the repository.");
    }

    /// <summary>Ticks the roles in the frame's update, as the staff system does, and times that step.</summary>
    private sealed class Driver : Behaviour
    {
        public List<ErrandRole> Roles { get; } = [];

        public double LastStepMicroseconds { get; private set; }

        public int LastChanges { get; private set; }

        /// <summary>
        /// The state of each role before the step, by its index in Roles.
        /// </summary>
        private AbstractState?[] before = [];

        protected override void Update()
        {
            if (before.Length != Roles.Count) before = new AbstractState?[Roles.Count];
            // Taken before the timer starts, so that the bookkeeping does not count as the roles'
            // work.
            for (var i = 0; i < Roles.Count; i++) before[i] = Roles[i].CurrentState;
            var t0 = Stopwatch.GetTimestamp();
            foreach (var role in Roles) role.Doing();
            LastStepMicroseconds = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            LastChanges = 0;
            // Compares the states before and after the step, so a role that changed twice within
            // it counts once.
            for (var i = 0; i < Roles.Count; i++)
                if (Roles[i].CurrentState != before[i]) LastChanges++;
        }
    }

    private sealed class ErrandRole : AbstractFsmRole
    {
        public int Offset { get; set; }

        public override void InitRoleState()
        {
            var set = new ErrandSet(Offset);
            currentStateArray = set;
            set.Init();
            CurrentState = set.GetStartState();
            // No transition leads into the start state, so it is entered by hand here.
            CurrentState.OnEnterState(this);
        }
    }

    private sealed class Leg(Vector3 target, RoleAnimName animation, float speed) : AbstractMoveState
    {
        public override void SetTargetPos(AbstractFsmRole role) => role.SetTargetPos(target);

        public override void SetMoveAnim(AbstractFsmRole role) => role.PlayAnim(animation, 1);

        public override void SetMoveSpeed(AbstractFsmRole role) => MoveSpeed = speed;
    }

    private sealed class Work : AbstractDoingState
    {
        public override void CalculateAniTime(AbstractFsmRole role) => role.SetStateDurationTime(1f);

        public override void SetDoingAnime(AbstractFsmRole role) => role.PlayAnim(RoleAnimName.InRoomWork, 1);
    }

    private sealed class ErrandSet(int offset) : AbstractStateArray
    {
        private readonly Leg[] legs = new Leg[3];
        private readonly Work[] works = new Work[3];

        protected override void CreatState()
        {
            (RoleAnimName, float)[] moves =
            [
                (RoleAnimName.Walk, AbstractFsmRoleData.WalkSpeed),
                (RoleAnimName.CarryMove, AbstractFsmRoleData.CarryWalkSpeed),
                (RoleAnimName.Run, AbstractFsmRoleData.RunSpeed),
            ];
            for (var i = 0; i < 3; i++)
            {
                // The offset turns the order of the points, not of the gaits: with offset 1 the
                // role walks to point 1, carries to point 2 and runs to point 0.
                var p = Points[(i + offset) % 3];
                legs[i] = new Leg(p, moves[i].Item1, moves[i].Item2);
                works[i] = new Work();
            }
            Idle = legs[0];
        }

        /// <summary>
        /// Links the objects CreatState made, so it must run after it. The ring is leg 0, work 0,
        /// leg 1, work 1, leg 2, work 2, and the remainder leads the last work back to leg 0.
        /// </summary>
        protected override void CreatStateCondition()
        {
            for (var i = 0; i < 3; i++)
            {
                legs[i].CreatChangeConditions(Arrived(works[i]));
                works[i].CreatChangeConditions(Finished(legs[(i + 1) % 3]));
            }
        }
    }
}
