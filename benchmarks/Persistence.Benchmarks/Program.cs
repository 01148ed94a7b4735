using System.Diagnostics;
using System.Globalization;
using Foundation.Persistence;
using Game.Core.Models;

namespace Persistence.Benchmarks;

/// <summary>
/// Time to read and write the six save files of the mid-game and the late fixture states, the files the platform's own
/// binary formatter wrote (tests/Game.Tests/Core/SaveFixtures). "read"/"write" are the MS-NRBF conversion in memory,
/// the figures to hold against that formatter's; "load"/"save" go through the persistent-file utility (the allow-list
/// reader from disk; an atomic replace with a flush to disk). Run with:
/// dotnet run -c Release --project benchmarks/Persistence.Benchmarks [rounds]
/// </summary>
public static class Program
{
    private static readonly string[] States = ["mid-game", "late"];

    public static void Main(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 2000;
        var fixtures = Path.Combine(RepositoryRoot(), "tests", "Game.Tests", "Core", "SaveFixtures");
        var folder = Path.Combine(Path.GetTempPath(), "quorravendel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var files = new PersistentFile(new Folder(folder));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{rounds} rounds (saves {Math.Max(20, rounds / 10)}); times in microseconds for the six files of a state"));
            Console.WriteLine("state     step      KiB   median      p95    worst");
            foreach (var state in States)
            {
                var set = Saved.All.Select(s => s.Load(Path.Combine(fixtures, state))).ToArray();
                var kib = set.Sum(s => s.Bytes.Length) / 1024.0;
                // Saves flush to disk and take milliseconds, so they run a tenth of the rounds.
                var steps = new (string Name, int Rounds, Action Run)[]
                {
                    ("read", rounds, () => Array.ForEach(set, s => s.Read())),
                    ("write", rounds, () => Array.ForEach(set, s => s.Write())),
                    ("save", Math.Max(20, rounds / 10), () => Array.ForEach(set, s => s.Save(files))),
                    ("load", rounds, () => Array.ForEach(set, s => s.LoadFile(files))),
                };
                // Every step runs warm, after the just-in-time compiler has settled on its optimised code, which it
                // compiles in the background a while after a method has run often enough.
                var warm = Stopwatch.StartNew();
                while (warm.Elapsed < TimeSpan.FromSeconds(2))
                    foreach (var step in steps) step.Run();
                foreach (var (name, stepRounds, run) in steps)
                {
                    var (median, p95, worst) = Measure(stepRounds, run);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{state,-9} {name,-6} {kib,6:F1} {median,8:F0} {p95,8:F0} {worst,8:F0}"));
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (double, double, double) Measure(int rounds, Action run)
    {
        var times = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var start = Stopwatch.GetTimestamp();
            run();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(times);
        return (times[rounds / 2], times[(int)(rounds * 0.95)], times[^1]);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorravendel.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The benchmark is not running inside the repository.");
    }

    /// <summary>One save file of a state: its bytes as the formatter wrote them and the record they hold.</summary>
    private abstract class Saved
    {
        public static readonly Saved[] All =
        [
            new Saved<UserModelData>("s_user"),
            new Saved<ProjectModelData>("s_project"),
            new Saved<AllRoomData>("s_room"),
            new Saved<AllRoleSaveData>("s_roleSave"),
            new Saved<SceneSaveData>("s_scene"),
            new Saved<WindstormSaveData>("s_windstormSave"),
        ];

        public byte[] Bytes { get; protected init; } = [];

        public abstract Saved Load(string folder);

        public abstract void Read();

        public abstract void Write();

        public abstract void Save(PersistentFile files);

        public abstract void LoadFile(PersistentFile files);
    }

    private sealed class Saved<T>(string name) : Saved
        where T : class
    {
        private T? record;

        public override Saved Load(string folder)
        {
            var bytes = File.ReadAllBytes(Path.Combine(folder, name + PersistentFile.FILE_SUFFIX));
            var loaded = new Saved<T>(name) { Bytes = bytes, record = SaveCodec.Deserialize<T>(bytes) };
            if (!SaveCodec.Serialize(loaded.record).AsSpan().SequenceEqual(bytes))
                throw new InvalidOperationException($"{name} of {folder} is not written back as read.");
            return loaded;
        }

        public override void Read() => SaveCodec.Deserialize<T>(Bytes);

        public override void Write() => SaveCodec.Serialize(record!);

        public override void Save(PersistentFile files) => files.Save(name, record!);

        public override void LoadFile(PersistentFile files)
        {
            if (files.Read<T>(name) is null) throw new InvalidOperationException($"{name} did not read back.");
        }
    }

    private sealed class Folder(string path) : IPathProvider
    {
        public string GetSavePath() => path;

        public string GetLoadPath() => path;
    }
}
