using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.App;
using Engine.Rendering;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// Runs the real executable with a data folder it cannot use and checks that it says so in the window and on standard
/// error, keeps running, and still ends cleanly on a signal.
/// </summary>
public sealed class StorageProblemWindowTests
{
    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    [Theory]
    [InlineData("a data folder that is a file", "The data folder")]
    [InlineData("a developer log that is a folder", "The developer log")]
    public void A_storage_problem_is_shown_in_the_window_and_on_standard_error_and_the_game_still_ends_cleanly(string setup, string message)
    {
        using var storage = new TestStorage();
        using var display = XvfbDisplay.Start(1024, 1024);
        var data = storage.PathOf("data");
        if (setup.Contains("data folder")) File.WriteAllText(data, "not a folder");
        else Directory.CreateDirectory(Path.Combine(data, "Quorravendel", "developer.log"));

        var output = new System.Text.StringBuilder();
        using var app = Process.Start(WindowSmokeTests.FixtureRun("window-smoke", storage, display))!;
        app.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        app.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        app.BeginErrorReadLine();
        app.BeginOutputReadLine();
        try
        {
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(storage.PathOf("probe.txt")))
            {
                Assert.False(app.HasExited, $"The executable ended early ({(app.HasExited ? app.ExitCode : 0)}):\n{Output()}");
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(90), $"No capture within 90 s:\n{Output()}");
                Thread.Sleep(100);
            }
            Assert.Contains($"{message} ", Output());
            Assert.Contains("the game goes on", Output());

            // The strip across the top is the banner's dark red with white text on it; the scene below is untouched.
            var capture = PngCodec.Decode(File.ReadAllBytes(storage.PathOf("capture.png")));
            var (r, g, b, _) = capture.GetPixel32(4, capture.Height - 4);
            Assert.True(r > 90 && r > 3 * g && r > 3 * b, $"Expected the banner's red at the top left, found {r},{g},{b}.");
            var white = 0;
            for (var y = capture.Height - 120; y < capture.Height; y++)
                for (var x = 0; x < capture.Width; x++)
                {
                    var p = capture.GetPixel32(x, y);
                    if (p.R > 200 && p.G > 200 && p.B > 200) white++;
                }
            Assert.True(white > 200, $"Expected the banner's text at the top, found {white} white pixels.");

            Assert.Equal(0, SendSignal(app.Id, SigTerm));
            Assert.True(app.WaitForExit(30_000), $"The executable did not end within 30 s of the signal:\n{Output()}");
            Assert.Equal(0, app.ExitCode);
            Assert.Equal(["focus False", "pause True", "quit"], File.ReadAllLines(storage.PathOf("lifecycle.txt"))[^3..]);
        }
        finally
        {
            if (!app.HasExited) app.Kill();
        }

        string Output()
        {
            lock (output) return output.ToString();
        }
    }

    /// <summary>
    /// The game scene with a folder where the storm file's save must write its temporary file: the save the game makes
    /// as it starts fails, and the strip says so in the system's language over the start panels (the headless banner
    /// tests check the words). The captures are kept under TestResults/window in the checkout.
    /// </summary>
    [Theory]
    [InlineData("English", "en_US.UTF-8")]
    [InlineData("Chinese", "zh_CN.UTF-8")]
    public void A_save_that_fails_in_play_is_shown_over_the_game_in_the_players_language(string language, string locale)
    {
        using var storage = new TestStorage();
        using var display = XvfbDisplay.Start(1024, 1024);
        Directory.CreateDirectory(storage.PathOf("data", "Quorravendel", "game", "s_windstormSave.dat.tmp"));
        var psi = WindowSmokeTests.FixtureRun("main-panel", storage, display, "--language", language, "--frames", "400");
        psi.Environment["LANG"] = locale;
        psi.Environment["LC_ALL"] = locale;
        var output = new System.Text.StringBuilder();
        using var app = Process.Start(psi)!;
        app.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        app.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        app.BeginErrorReadLine();
        app.BeginOutputReadLine();
        try
        {
            WindowSmokeTests.WaitForProbe(app, storage);
            Assert.Contains("Progress cannot be saved in", Output());
            var capture = PngCodec.Decode(File.ReadAllBytes(storage.PathOf("capture.png")));
            var folder = Path.Combine(RepositoryPaths.Root, "TestResults", "window");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, $"save-problem-{language.ToLowerInvariant()}-540x960.png"), PngCodec.Encode(capture));

            var (r, g, b, _) = capture.GetPixel32(4, capture.Height - 4);
            Assert.True(r > 90 && r > 3 * g && r > 3 * b, $"Expected the banner's red at the top left, found {r},{g},{b}.");
        }
        finally
        {
            if (!app.HasExited) app.Kill();
            app.WaitForExit(10_000);
        }

        string Output()
        {
            lock (output) return output.ToString();
        }
    }

    /// <summary>
    /// A second copy of the game on a data folder that a running copy holds: it says so in its window, starts no game
    /// and leaves every file of the folder as it was, and it still ends cleanly on a signal. Also when it starts at the
    /// moment the other copy checks that it can write the folder, and finds the other's check file held.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_copy_on_a_held_data_folder_says_so_and_touches_no_save(bool whileTheOtherChecks)
    {
        using var storage = new TestStorage();
        using var display = XvfbDisplay.Start(540, 960);
        var folder = storage.PathOf("data", "Quorravendel");
        Directory.CreateDirectory(Path.Combine(folder, "game"));
        File.WriteAllBytes(Path.Combine(folder, "game", "s_user.dat"), [1, 2, 3]);
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "{}");
        // This process stands in for the copy that runs: it holds the folder as the game does.
        using var running = new FileStream(Path.Combine(folder, ".running"), FileMode.Create, FileAccess.ReadWrite, FileShare.None);
        var before = Snapshot(folder);
        using var checking = whileTheOtherChecks
            ? new FileStream(Path.Combine(folder, StorageNotice.ProbeFileName), FileMode.Create, FileAccess.Write, FileShare.None)
            : null;

        using var app = WindowSmokeTests.StartCapturing(WindowSmokeTests.GameRun(storage, display), out var output);
        try
        {
            var deadline = Stopwatch.StartNew();
            while (!output().Contains("Another copy of the game is running on the data folder", StringComparison.Ordinal))
            {
                Assert.False(app.HasExited, $"The executable ended early:\n{output()}");
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(90), $"No word of the held folder within 90 s:\n{output()}");
                Thread.Sleep(100);
            }
            // The banner on the screen means frames run, and the first scene, had it been started, would have logged
            // its load hooks before the first of them. A busy machine may take a while to draw it: wait, not a set time.
            if (WindowSmokeTests.XDump(display.Name) is { } screen)
            {
                var shown = Stopwatch.StartNew();
                while (!BannerShown(screen, out var seen))
                {
                    Assert.False(app.HasExited, $"The executable ended early:\n{output()}");
                    Assert.True(shown.Elapsed < TimeSpan.FromSeconds(90), $"Expected the banner's red at the top left within 90 s, found {seen}:\n{output()}");
                    Thread.Sleep(200);
                    screen = WindowSmokeTests.XDump(display.Name)!;
                }
            }
            else
            {
                // No way to look at the screen: time for the first frames, had the scene been started.
                Thread.Sleep(4000);
            }
            Assert.False(app.HasExited, $"The executable ended early:\n{output()}");

            Assert.Equal(0, SendSignal(app.Id, SigTerm));
            Assert.True(app.WaitForExit(30_000), $"The executable did not end within 30 s of the signal:\n{output()}");
            Assert.Equal(0, app.ExitCode);
            Assert.DoesNotContain("Load hooks", output(), StringComparison.Ordinal);
            Assert.Equal(before, Snapshot(folder));
        }
        finally
        {
            if (!app.HasExited) app.Kill();
        }
    }

    private static bool BannerShown(PixelImage screen, out string seen)
    {
        var (r, g, b, _) = screen.GetPixel32(4, screen.Height - 4);
        seen = $"{r},{g},{b}";
        return r > 90 && r > 3 * g && r > 3 * b;
    }

    // Every file with its time and bytes but the holds themselves (folders the stand-ins make empty do not count).
    private static string[] Snapshot(string folder) =>
        [.. Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Where(p => Path.GetFileName(p) is not (".running" or StorageNotice.ProbeFileName))
            .Select(p => $"{p} {File.GetLastWriteTimeUtc(p).Ticks} {Convert.ToHexString(File.ReadAllBytes(p))}")];
}
