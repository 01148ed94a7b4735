using System.Diagnostics;
using System.Globalization;
using BenchmarkSupport;
using Engine.App;
using Engine.Core;
using Engine.Resources;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Systems;

namespace GameCore.Benchmarks;

/// <summary>
/// The cost of the core simulation with every room built, every piece of equipment at its last level and a contract in
/// every studio: one game frame (clock, ticks, contract and build steps) and one catch-up after 30 days away, which
/// must cost the same as one after a minute. Every catch-up starts with a contract signed again in each studio, so
/// each one counts contracts down, pays and ends them rather than finding them ended by the one before. Everything is
/// timed after the compiler has settled. Run with: dotnet run -c Release --project benchmarks/GameCore.Benchmarks
/// </summary>
public static class Program
{
    private const double Step = 1.0 / 60.0;

    public static void Main()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorravendel-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        var host = new Host(clock);
        host.Install(Game.GameModule.WithDependencies);
        Application.Environment = ApplicationEnvironment.ForFolder(folder);
        ResourceStore.ContentRoot = FindContent();
        var now = new DateTime(2026, 12, 26, 12, 0, 0, DateTimeKind.Utc);
        DeviceClock.UtcSource = () => now;
        try
        {
            BuildLateGame();
            var main = new Entity("GameMain").AddComponent<GameMain>();
            Warmup.UntilJitSettles(() => RunFrames(host, clock, 60));

            var frames = new double[20_000];
            for (var i = 0; i < frames.Length; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                clock.Advance(Step);
                host.RunFrame(Step);
                frames[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            Report("game frame", frames);

            foreach (var (name, away) in new[] { ("catch-up 1 min", TimeSpan.FromMinutes(1)), ("catch-up 30 days", TimeSpan.FromDays(30)) })
            {
                void CatchUp()
                {
                    SignContracts();
                    now += away;
                    main.Offline();
                }
                Warmup.UntilJitSettles(CatchUp);
                var samples = new double[200];
                for (var i = 0; i < samples.Length; i++)
                {
                    SignContracts();
                    now += away;
                    var t0 = Stopwatch.GetTimestamp();
                    main.Offline();
                    samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                }
                Report(name, samples);
            }
        }
        finally
        {
            Host.ResetProcessForTests();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static void BuildLateGame()
    {
        var a = Quorravendel.Interface;
        var rooms = a.GetSystem<RoomSystem>();
        foreach (var room in RoomTemplateData.Instance!.data)
        {
            var id = int.Parse(room.key, CultureInfo.InvariantCulture);
            rooms.UnlockRoom(id);
            foreach (var equip in room.Equipments.Split(','))
            {
                var row = RoomEquipTemplateData.Instance!.Tem(equip)!;
                var levels = (row.LevelUpMoney.Length > 0 ? row.LevelUpMoney : row.LevelUpDiamond).Split(',').Length;
                rooms.SetRoomEquipLevel(id, int.Parse(equip, CultureInfo.InvariantCulture), levels);
            }
        }
        SignContracts();
    }

    /// <summary>A contract in every studio, as the player signs them.</summary>
    private static void SignContracts()
    {
        var projects = Quorravendel.Interface.GetSystem<ProjectSystem>();
        foreach (var room in RoomTemplateData.Instance!.data)
            if (room.RoomType == G.RoomType.Theatre) projects.CommitContract(int.Parse(room.key, CultureInfo.InvariantCulture), 0);
    }

    private static void RunFrames(Host host, ManualClock clock, int n)
    {
        for (var i = 0; i < n; i++)
        {
            clock.Advance(Step);
            host.RunFrame(Step);
        }
    }

    private static void Report(string name, double[] microseconds)
    {
        Array.Sort(microseconds);
        var median = microseconds[microseconds.Length / 2];
        var p99 = microseconds[(int)(microseconds.Length * 0.99)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-18} median {median,8:F1} us   p99 {p99,8:F1} us   worst {microseconds[^1],8:F1} us"));
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorravendel.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("Run the benchmark from inside the repository.");
    }
}
