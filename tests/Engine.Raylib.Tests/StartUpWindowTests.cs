using System.Diagnostics;
using System.Formats.Nrbf;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Rendering;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// The real start, as the README's command gives it, from an empty data folder and without a time server: the title,
/// the loading screen, the game scene with its panels within the start's fixed waits, a SIGTERM that saves and ends
/// with 0, save files a standard decoder reads, and a second run that restores them. The captures are kept under
/// TestResults/window as start-title.png, start-loading.png and start-game.png.
/// </summary>
public sealed class StartUpWindowTests
{
    private const int SigTerm = 15;

    /// <summary>The loading screen's own waits: half a second before the load, a tenth after it.</summary>
    private const double LoadingWaits = 0.5 + 0.1;

    /// <summary>
    /// How much beyond its fixed waits the start may take (reading and building the scenes, frame steps) before it counts
    /// as waiting a second time. How fast the start is, is the start-up benchmark's business: a loaded machine took 6.6 s
    /// here where an idle one takes 5.8 s.
    /// </summary>
    private const double Slack = 4.0;

    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    [Fact]
    public void The_game_starts_through_its_loading_screen_saves_on_sigterm_and_the_next_run_restores_the_saves()
    {
        using var storage = new TestStorage();
        using var display = XvfbDisplay.Start(1024, 1024);

        var first = Run(storage, display, "first", stopAfterSeconds: 20);
        CheckTimeline(first);
        CheckLoadingScreen(first, storage.PathOf("first"));
        Assert.Contains("UIMainPanel", first["panels"]);
        // No avatar is chosen yet: the avatar choice stands in for the boss.
        Assert.Contains("UIPlayerSelectPanel", first["panels"]);
        Assert.Equal(["money", "600", "level", "1", "avatar", "-", "online", "0"], first["user"]);
        Keep(storage.PathOf("first"));

        var saved = ReadUserSave(storage);
        var second = Run(storage, display, "second", stopAfterSeconds: 0);
        Assert.Equal(["money", saved.Money, "level", saved.Level, "avatar", saved.Avatar, "online", saved.Online], second["user"]);
        Assert.True(long.Parse(saved.Online, CultureInfo.InvariantCulture) > 0, "the first run saved no play time");
    }

    /// <summary>
    /// Runs the game until its start is recorded, and then until <paramref name="stopAfterSeconds"/> after the process
    /// started; ends it with SIGTERM and checks that it saved and ended cleanly. Gives the record's lines by first word.
    /// </summary>
    private static Dictionary<string, string[]> Run(TestStorage storage, XvfbDisplay display, string name, double stopAfterSeconds)
    {
        var record = storage.PathOf(name, "start.txt");
        using var app = WindowSmokeTests.StartCapturing(WindowSmokeTests.GameRun(storage, display, "--out", storage.PathOf(name)), out var output);
        try
        {
            var started = Stopwatch.StartNew();
            while (!File.Exists(record) || !File.ReadAllLines(record).Contains("shown"))
            {
                Assert.False(app.HasExited, $"The game ended before its start was recorded ({(app.HasExited ? app.ExitCode : 0)}):\n{output()}");
                Assert.True(started.Elapsed < TimeSpan.FromSeconds(90), $"No game scene within 90 s:\n{output()}\n{Read(record)}");
                Thread.Sleep(100);
            }
            var lines = File.ReadAllLines(record);
            var wait = stopAfterSeconds - (DateTime.Now - app.StartTime).TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));

            Assert.Equal(0, SendSignal(app.Id, SigTerm));
            Assert.True(app.WaitForExit(30_000), $"The game did not end within 30 s of the signal:\n{output()}");
            Assert.Equal(0, app.ExitCode);
            var log = File.ReadAllLines(storage.PathOf("data", "Quorravendel", "developer.log"));
            Assert.Equal(["Shut-down: focus lost.", "Shut-down: paused.", "Shut-down: quit."],
                log.Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]).Where(l => l.StartsWith("Shut-down:", StringComparison.Ordinal)).TakeLast(3));
            return lines.Select(l => l.Split(' ')).GroupBy(l => l[0] == "scene" || l[0] == "first-frame" ? l[0] + " " + l[1] : l[0])
                .ToDictionary(g => g.Key, g => g.First()[(g.Key.Contains(' ') ? 2 : 1)..]);
        }
        finally
        {
            if (!app.HasExited) app.Kill();
        }
    }

    /// <summary>Title, loading screen, game, in that order; the game's first frame within the fixed waits and the slack of the title's.</summary>
    private static void CheckTimeline(Dictionary<string, string[]> r)
    {
        double At(string key) => double.Parse(r[key][0], CultureInfo.InvariantCulture);
        var title = At("first-frame ApplicationScene");
        var loading = At("scene LoadingScene");
        var game = At("first-frame GameScene");
        Assert.True(title < loading && loading < At("scene GameScene") && At("scene GameScene") <= game, string.Join("\n", r.Select(p => p.Key + " " + string.Join(' ', p.Value))));
        var timeWait = double.Parse(r["time-wait"][0], CultureInfo.InvariantCulture);
        // No time server answers here: the start gives it its whole five seconds.
        Assert.Equal((5.0, "False"), (timeWait, r["time-wait"][1]));
        Assert.True(game - title <= timeWait + LoadingWaits + Slack,
            $"The game scene's first frame came {game - title:0.000} s after the title's; the waits are {timeWait + LoadingWaits:0.0} s.");
    }

    /// <summary>The loading bar during its first fill: gold over the dark track, with the percentage it covers.</summary>
    private static void CheckLoadingScreen(Dictionary<string, string[]> r, string folder)
    {
        var bar = r["bar"];
        var percent = int.Parse(bar[7].TrimEnd('%'), CultureInfo.InvariantCulture);
        Assert.InRange(percent, 1, 89);
        var image = PngCodec.Decode(File.ReadAllBytes(Path.Combine(folder, "loading.png")));
        // Window points count from the top; the image's rows from the bottom.
        (byte R, byte G, byte B, byte A) At(int x, int y) =>
            image.GetPixel32(int.Parse(bar[x], CultureInfo.InvariantCulture), image.Height - 1 - int.Parse(bar[y], CultureInfo.InvariantCulture));
        var fill = At(1, 2);
        Assert.True(fill.R > 200 && fill.G > 150 && fill.B < 120, $"bar fill {fill}");
        var track = At(4, 5);
        Assert.True(track.R < 60 && track.G < 60 && track.B < 80, $"bar track {track}");
    }

    private static (string Money, string Level, string Avatar, string Online) ReadUserSave(TestStorage storage)
    {
        var folder = storage.PathOf("data", "Quorravendel", "game");
        var records = new Dictionary<string, string>
        {
            ["s_user"] = "UserModelData", ["s_project"] = "ProjectModelData", ["s_room"] = "AllRoomData",
            ["s_roleSave"] = "AllRoleSaveData", ["s_scene"] = "SceneSaveData", ["s_windstormSave"] = "WindstormSaveData",
        };
        foreach (var (file, record) in records)
        {
            using var stream = File.OpenRead(Path.Combine(folder, file + ".dat"));
            Assert.Equal(record, ((ClassRecord)NrbfDecoder.Decode(stream)).TypeName.FullName);
        }
        using var s = File.OpenRead(Path.Combine(folder, "s_user.dat"));
        var user = (ClassRecord)NrbfDecoder.Decode(s);
        return (user.GetClassRecord("money")!.GetInt64("mValue").ToString(CultureInfo.InvariantCulture),
            user.GetClassRecord("gameLevel")!.GetInt32("mValue").ToString(CultureInfo.InvariantCulture),
            user.GetString("playerRoleID") is { Length: > 0 } avatar ? avatar : "-",
            user.GetInt64("onlineTime").ToString(CultureInfo.InvariantCulture));
    }

    private static void Keep(string folder)
    {
        var keep = Path.Combine(RepositoryPaths.Root, "TestResults", "window");
        Directory.CreateDirectory(keep);
        foreach (var name in new[] { "title", "loading", "game" })
            File.Copy(Path.Combine(folder, name + ".png"), Path.Combine(keep, $"start-{name}.png"), overwrite: true);
    }

    private static string Read(string path) => File.Exists(path) ? File.ReadAllText(path) : "(no record)";
}
