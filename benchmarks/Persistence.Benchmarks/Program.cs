using System.Diagnostics;
using System.Globalization;
using Foundation.Persistence;
using Game.Core.Models;
using Game.World.Roles;

namespace Persistence.Benchmarks;

/// <summary>
/// Time to write and read the six save files of a late-game state: 40 rooms of 12 equipment each, 12 running contracts,
/// 150 projects, 240 staff and a storm that trapped 96 of them. "encode"/"decode" are the MS-NRBF conversion in memory;
/// "save"/"read" go through the persistent-file utility (atomic replace with a flush to disk, then the allow-list
/// reader). Run with: dotnet run -c Release --project benchmarks/Persistence.Benchmarks [rounds]
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var r) ? r : 200;
        var folder = Path.Combine(Path.GetTempPath(), "quorravendel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var files = new PersistentFile(new Folder(folder));
            var state = LateGame();
            var bytes = state.Sum(s => s.Encode().Length);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"six files, {bytes / 1024.0:F1} KiB in all; {rounds} rounds; times in microseconds for all six files"));
            var encoded = state.Select(s => s.Encode()).ToArray();
            var steps = new (string Name, Action Run)[]
            {
                ("encode", () => state.ForEach(s => s.Encode())),
                ("decode", () => { for (var i = 0; i < state.Count; i++) state[i].Decode(encoded[i]); }),
                ("save", () => state.ForEach(s => s.Save(files))),
                ("read", () => state.ForEach(s => s.Read(files))),
            };
            // Every step runs warm, after the just-in-time compiler has settled on its optimised code.
            for (var i = 0; i < 300; i++)
                foreach (var step in steps) step.Run();
            Console.WriteLine("step        median      p95    worst");
            foreach (var step in steps) Report(step.Name, Measure(rounds, step.Run));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Report(string step, (double Median, double P95, double Worst) t) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{step,-8} {t.Median,9:F0} {t.P95,8:F0} {t.Worst,8:F0}"));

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

    private static List<ISaved> LateGame()
    {
        var user = new UserModelData
        {
            userId = "desktop-5c1e9a",
            money = new(48_250_000L),
            gem = new(1_340L),
            power = new(2_400L),
            usedPower = new(1_975L),
            lastLeaveDate = new DateTime(2026, 12, 26, 8, 30, 0, DateTimeKind.Local),
            onlineTime = 1_900_000L,
            gameTime = new(new DateTime(1, 1, 1, 14, 20, 0)),
            gamePassDay = 88,
            gameLevel = new(64),
            playerRoleID = "1002",
            playerName = "Quill",
        };
        var projects = new ProjectModelData { listRefreshCooldown = new(120), signProjectDataList = [31, 47, 102] };
        for (var p = 1; p <= 150; p++)
            projects.projectDataDic[p] = new() { movieId = p, curExp = new(p % 7 == 0 ? -1f : p * 3.5f), tarExp = 400f + p, level = p % 9 };
        var rooms = new AllRoomData();
        for (var room = 101; room <= 140; room++)
        {
            var data = new RoomData { roomID = room, roomState = 2, level = 1 + room % 9, exp = new(room % 50), maxExp = 500, unlockTime = new(0) };
            for (var e = 1; e <= 12; e++) data.equipmentLevel[room * 100 + e] = 1 + (room + e) % 10;
            rooms.roomData[room] = data;
            if (room < 113)
                projects.projectContractDataDic[room] = new() { roomId = room, projectId = room - 100, restTime = new(900), earning = 2_000, earningAddition = 350, workPlaceId = 1 };
        }
        var staff = new AllRoleSaveData();
        for (var s = 0; s < 240; s++)
            staff.RoleSaveData.Add(new() { roleId = (2001 + s % 12).ToString(CultureInfo.InvariantCulture), roomID = 101 + s % 40, equipId = (101 + s % 40) * 100 + 1 + s % 12, sleepPosIndex = s % 6, workPosIndex = s % 6, workType = (RoleWorkType)(1 + s % 3) });
        var storm = new WindstormSaveData { windstormCountDown = 42.5f, needDigCommonRoomIndex = [1, 2] };
        for (var room = 101; room < 113; room++)
        {
            storm.needDigRoomId.Add(room);
            storm.NeedDigRoles[room] = [.. Enumerable.Range(room * 100 + 1, 8)];
        }
        return
        [
            new Saved<SceneSaveData>("s_scene", new() { currentSceneId = 2, lastSceneId = 1 }),
            new Saved<WindstormSaveData>("s_windstormSave", storm),
            new Saved<UserModelData>("s_user", user),
            new Saved<ProjectModelData>("s_project", projects),
            new Saved<AllRoomData>("s_room", rooms),
            new Saved<AllRoleSaveData>("s_roleSave", staff),
        ];
    }

    private interface ISaved
    {
        byte[] Encode();

        void Decode(byte[] bytes);

        void Save(PersistentFile files);

        void Read(PersistentFile files);
    }

    private sealed class Saved<T>(string name, T record) : ISaved
        where T : class
    {
        public byte[] Encode() => SaveCodec.Serialize(record);

        public void Decode(byte[] bytes) => SaveCodec.Deserialize<T>(bytes);

        public void Save(PersistentFile files) => files.Save(name, record);

        public void Read(PersistentFile files)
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
