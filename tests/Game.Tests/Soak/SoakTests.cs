using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Game.Core;
using Game.Core.Models;
using Game.Core.Systems;
using Game.UI;
using Game.World.Roles.States;
using Game.World.Rooms;
using Xunit.Abstractions;

namespace Game.Tests.Soak;

/// <summary>
/// The shipped game played from an empty data folder by a cautious player, with storms left to come: for a game day
/// it is quit and killed at awkward moments and left for hours, then it plays on in one process for three mornings, so
/// that what grows within a process shows; every invariant of <see cref="SoakChecks"/> is checked after every second.
/// The environment variables QUORRAVENDEL_SOAK_DAYS (days of interruptions) and QUORRAVENDEL_SOAK_SEED play longer and
/// other games; the defaults play the same game every time.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    private const string DaysVariable = "QUORRAVENDEL_SOAK_DAYS";

    /// <summary>Real seconds of one game day: 16 hours at a minute a second, 8 at a minute a half second.</summary>
    private const double GameDaySeconds = 16 * 60 + 8 * 30;

    private const string SeedVariable = "QUORRAVENDEL_SOAK_SEED";

    /// <summary>Mornings measured in the stretch without interruptions: one to warm up, two to compare.</summary>
    private const int Mornings = 3;

    private static readonly int Seed = int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), CultureInfo.InvariantCulture, out var s) ? s : 7;

    private readonly SoakWorld world = new(nameof(SoakTests), Seed);
    private readonly List<string> journal = [];

    private static Quorravendel Game => Quorravendel.Interface;

    /// <summary>A moment to quit, kill or leave the game at, taken at most once in <see cref="Every"/> seconds of play.</summary>
    private sealed record Interruption(string Name, Func<bool> When, Func<List<string>> Do, double Every)
    {
        public double Last { get; set; } = double.NegativeInfinity;
    }

    [Fact]
    public void A_cautious_player_plays_for_days_through_storms_restarts_and_absences_and_nothing_sticks_leaks_or_is_lost()
    {
        var days = int.TryParse(Environment.GetEnvironmentVariable(DaysVariable), CultureInfo.InvariantCulture, out var d) ? Math.Max(d, 1) : 1;
        var steadyFrom = days * GameDaySeconds;
        var player = new SoakPlayer(Seed, Note);
        var checks = new SoakChecks();
        var interruptions = Interruptions();
        var sizes = new List<(double At, Dictionary<string, int> Sizes)>();
        var errorsSeen = 0;
        world.Start();
        // Gems bought, so the player can end contracts early now and then.
        Game.GetSystem<UserDataSystem>().AddCurrency(CurrencyType.Gem, 5000);

        while (sizes.Count < Mornings)
        {
            world.PlaySecond();
            if ((int)world.Played % 5 == 0) player.Act();
            var faults = checks.Run(world.Played, StormPending());
            var errors = world.Host.Errors.ToList();
            faults.AddRange(errors.Skip(errorsSeen).Where(e => !Expected(e)).Select(e => "error logged: " + e));
            errorsSeen = errors.Count;
            Fail(faults);
            if (world.Played >= steadyFrom)
            {
                if (SoakWorld.Clock.NowGameTime is { Hour: 7, Minute: 30 } && sizes.LastOrDefault().At < world.Played - 60) sizes.Add((world.Played, world.Sizes()));
                continue;
            }
            foreach (var i in interruptions)
            {
                if (world.Played - i.Last < i.Every || !i.When()) continue;
                i.Last = world.Played;
                Note($"--- {i.Name} ---");
                Fail(i.Do());
                checks.Reset();
                break;
            }
        }

        Report(sizes);
        AssertNoGrowth(sizes);
        Note($"played {world.Played / 3600:0.0} h in {world.Runs} runs; {player.Actions} actions; " +
             $"longest walk {checks.Longest.Walk:0} s, stand on a walk {checks.Longest.StandStill:0} s, wait in a line {checks.Longest.Line:0} s");
        foreach (var line in journal.TakeLast(40)) output.WriteLine(line);
        foreach (var warning in world.Host.Warnings.GroupBy(w => w.Length > 60 ? w[..60] : w)) output.WriteLine($"warned {warning.Count()} times: {warning.Key}");
    }

    private List<Interruption> Interruptions()
    {
        // Looked up at each ask: every restart makes a new architecture.
        static StaffSystem StaffNow() => Game.GetSystem<StaffSystem>();
        static PlaneSystem PlanesNow() => Game.GetSystem<PlaneSystem>();
        var day = GameDaySeconds;
        return
        [
            new("quit during a storm warning", () => Game.GetSystem<UISystem>().GetPanel<UIMainPanel>()?.IsCountingDown == true, world.Quit, day),
            new("kill with rooms blocked", () => Game.GetModel<WindstormSaveModel>()!.Data.needDigRoomId.Count > 0, world.Kill, day),
            new("quit with staff trapped", () => StaffNow().AllStaff.Any(r => r.FsmData.IsAccident), world.Quit, day),
            new("kill while a dismissed crew leaves", () => StaffNow().AllStaff.Any(r => r.FsmData.IsFire), world.Kill, day),
            new("quit while the plane lands", () => PlanesNow().GetRunningPlaneData()?.PlaneState == PlaneState.Coming, world.Quit, day),
            new("kill while staff step out", () => StaffNow().SpawnQueue.Count > 0, world.Kill, day),
            new("quit during a toilet visit", () => StaffNow().AllStaff.Any(r => r.currentStateArray is CanToiletingStateArray s && r.CurrentState == s._toileting), world.Quit, day),
            new("kill during a storm warning", () => Game.GetSystem<UISystem>().GetPanel<UIMainPanel>()?.WindstormCountTime is > 0 and < 8, world.Kill, day),
            new("away while the boss digs", () => Game.GetSystem<BossSystem>().Boss?.CurrentState is AbstractDigState, () =>
            {
                world.GoAway(1);
                return [];
            }, day),
            new("quit while the boss carries a worker", () => Game.GetSystem<BossSystem>().Boss?.CurrentState is GotoBedPosState, world.Quit, day),
            new("quit at midnight", () => SoakWorld.Clock.NowGameTime is { Hour: 0, Minute: 0 }, world.Quit, day),
            new("away for three hours", () => SoakWorld.Clock.NowGameTime is { Hour: 14, Minute: 0 }, () =>
            {
                world.GoAway(3);
                return [];
            }, day),
            new("away for a day and a half", () => SoakWorld.Clock.NowGameTime is { Hour: 20, Minute: 0 }, () =>
            {
                world.GoAway(36);
                return [];
            }, 3 * day),
        ];
    }

    /// <summary>
    /// Errors the game logs by design in play: the server clock is out of reach, and a greenhouse carrier that sets out
    /// while a storm blocks both greenhouse doors finds no path (it stands, and then waits for a door).
    /// </summary>
    private static bool Expected(string error) =>
        error.StartsWith("TIME_SYNC_FAILED:", StringComparison.Ordinal)
        || (error.StartsWith(AbstractMoveState.PathFailedMessage, StringComparison.Ordinal) && ForcingHouseController.Instance?.IsBlocking() == true);

    private static bool StormPending()
    {
        var saved = Game.GetModel<WindstormSaveModel>()!.Data;
        return saved.needDigRoomId.Count > 0 || saved.needDigCommonRoomIndex.Count > 0 || saved.NeedDigRoles.Values.Any(l => l.Count > 0);
    }

    /// <summary>
    /// Between two mornings of one process nothing may grow but the rooms' equipment models (bought meanwhile), the
    /// staff (hired meanwhile, their sleep effects apart: a worker a storm trapped at night lies awake at 07:30), the boss
    /// (digging, it holds a shovel or the worker it carries) and the
    /// widget pools, which keep as many widgets as were ever shown at once (at most one of each kind per staff member);
    /// at 07:30 the staff are asleep, trapped or recovering, so no tween or task is due then and a progress bar shows
    /// only over a dig or a recovery. The first morning
    /// only warms up: what a process makes once, on first need, is there from the second.
    /// </summary>
    private static void AssertNoGrowth(List<(double At, Dictionary<string, int> Sizes)> sizes)
    {
        var (first, last) = (sizes[1].Sizes, sizes[^1].Sizes);
        static int Rest(Dictionary<string, int> s) => s["entities"] - s["role entities"] - s["effect entities"] - s["boss entities"] - s["room entities"]
            - s.GetValueOrDefault("widget entities");
        Assert.Equal(Rest(first), Rest(last));
        foreach (var key in new[] { "tweens", "routines", "timer tasks", "event listeners", "trap list", "bubbles" })
            Assert.True(last[key] <= first[key], $"{key} grew from {first[key]} to {last[key]}");
        Assert.True(last["bars"] <= last["bars due"], $"{last["bars"]} progress bars show for {last["bars due"]} digs and recoveries");
        foreach (var key in new[] { "pooled bubbles", "pooled bars" })
            Assert.True(last[key] <= last["staff"], $"{key} grew to {last[key]} for {last["staff"]} staff");
        Assert.True(last["role entities"] <= first["role entities"] * last["staff"] / Math.Max(1, first["staff"]), "the staff's entities grew");
    }

    private void Report(List<(double At, Dictionary<string, int> Sizes)> sizes)
    {
        foreach (var (at, s) in sizes) output.WriteLine($"{at / 3600:0.00} h: " + string.Join(", ", s.Select(p => $"{p.Key} {p.Value}")));
    }

    private void Note(string what) =>
        journal.Add($"{world.Played,8:0} s day {Game.GetModel<UserModel>()!.GamePassDay} {SoakWorld.Clock.NowGameTime:HH:mm}: {what}");

    private void Fail(List<string> faults)
    {
        if (faults.Count == 0) return;
        foreach (var line in journal.TakeLast(40)) output.WriteLine(line);
        Assert.Fail($"At {world.Played:0} s ({SoakWorld.Clock.NowGameTime:HH:mm}, run {world.Runs}):\n" + string.Join("\n", faults.Distinct().Take(20)));
    }

    public void Dispose() => world.Dispose();
}
