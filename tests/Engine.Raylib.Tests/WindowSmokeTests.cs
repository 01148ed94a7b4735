using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Rendering;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// Runs the real executable in a real window under Xvfb on the window test scene, checks what it drew (through its own
/// capture and through an X screen dump when xwd is there), then ends it with SIGTERM or SIGINT and checks the
/// shutdown order and the start-up hooks its log names.
/// </summary>
public sealed class WindowSmokeTests
{
    private const int SigInt = 2, SigTerm = 15;

    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public void The_window_shows_the_fixture_scene_and_a_signal_runs_focus_loss_pause_and_quit_in_order(int signal)
    {
        using var storage = new TestStorage();
        using var display = XvfbDisplay.Start(1024, 1024);
        var psi = FixtureRun("window-smoke", storage, display);
        var output = new System.Text.StringBuilder();
        using var app = Process.Start(psi)!;
        app.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        app.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        try
        {
            var probe = storage.PathOf("probe.txt");
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(probe))
            {
                Assert.False(app.HasExited, $"The executable ended early ({(app.HasExited ? app.ExitCode : 0)}):\n{Output()}");
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(90), $"No capture within 90 s:\n{Output()}");
                Thread.Sleep(100);
            }
            var facts = File.ReadAllLines(probe).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => p[1..].Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray());

            var capture = PngCodec.Decode(File.ReadAllBytes(storage.PathOf("capture.png")));
            Assert.Equal(540, capture.Width);
            Assert.Equal(960, capture.Height);
            CheckPicture(capture, (int)facts["target"][0], (int)facts["target"][1]);
            // The grey variant draws without colour; the see-through sphere lets the dark background through.
            var grey = capture.GetPixel32((int)facts["grey"][0], (int)facts["grey"][1]);
            Assert.True(Math.Abs(grey.R - grey.G) < 6 && Math.Abs(grey.G - grey.B) < 6 && grey.R > 60, $"grey variant pixel {grey}");
            var glass = capture.GetPixel32((int)facts["glass"][0], (int)facts["glass"][1]);
            Assert.True(glass.B > glass.R + 20 && glass.G < 180, $"see-through pixel {glass}");
            CheckCanvas(capture, facts);

            // A camera drawn on request into a render texture and read back sees only the box.
            var target = PngCodec.Decode(File.ReadAllBytes(storage.PathOf("target.png")));
            Assert.Equal((32, 32), (target.Width, target.Height));
            Assert.All(new[] { (16, 16), (4, 4), (28, 28) }, p =>
            {
                var (r, g, b, a) = target.GetPixel32(p.Item1, p.Item2);
                Assert.True(r > 220 && g < 40 && b < 40 && a == 255, $"render texture pixel {p} is {r},{g},{b},{a}");
            });

            var dump = XDump(display.Name);
            if (dump is not null)
            {
                // X counts rows from the top; the window's origin is its top-left corner.
                var (wx, wy) = ((int)facts["window"][0], (int)facts["window"][1]);
                var part = dump.Crop(wx, dump.Height - wy - capture.Height, capture.Width, capture.Height);
                CheckPicture(part, (int)facts["target"][0], (int)facts["target"][1]);
            }

            Assert.Equal(0, SendSignal(app.Id, signal));
            Assert.True(app.WaitForExit(30_000), $"The executable did not end within 30 s of signal {signal}:\n{Output()}");
            Assert.Equal(0, app.ExitCode);
            var lifecycle = File.ReadAllLines(storage.PathOf("lifecycle.txt"));
            Assert.Equal(["focus False", "pause True", "quit"], lifecycle[^3..]);
            Assert.Single(lifecycle, "quit");
            // The executable installs the game's modules, so the foundation's start-up hooks ran around the test scene.
            Assert.Contains("Load hooks AfterFirstScene: Initializer.InitLoader, TimeSettingAsset.InitLoader", Output());
            Assert.Equal(ShutDownSteps, DeveloperLogShutDown(storage));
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

    private static readonly string[] ShutDownSteps = ["Shut-down: focus lost.", "Shut-down: paused.", "Shut-down: quit."];

    /// <summary>The shut-down lines of the developer log in the run's data folder, in the order written.</summary>
    private static string[] DeveloperLogShutDown(TestStorage storage) =>
        [.. File.ReadAllLines(storage.PathOf("data", "Quorravendel", "developer.log"))
            .Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..])
            .Where(l => l.StartsWith("Shut-down:", StringComparison.Ordinal))];

    [Fact]
    public void A_signal_while_the_game_starts_ends_it_cleanly_and_the_developer_log_keeps_the_shut_down_order()
    {
        using var storage = new TestStorage();
        using var display = XvfbDisplay.Start(1024, 1024);
        var psi = FixtureRun("window-smoke", storage, display);
        var started = new ManualResetEventSlim();
        var output = new System.Text.StringBuilder();
        using var app = Process.Start(psi)!;
        app.ErrorDataReceived += (_, e) =>
        {
            lock (output) output.AppendLine(e.Data);
            if (e.Data?.EndsWith(" starting.", StringComparison.Ordinal) == true) started.Set();
        };
        app.BeginErrorReadLine();
        try
        {
            // The first line comes before the window opens and the scene loads, which take far longer than a signal.
            Assert.True(started.Wait(TimeSpan.FromSeconds(60)), $"No start-up line within 60 s:\n{Output()}");
            Assert.Equal(0, SendSignal(app.Id, SigTerm));
            Assert.True(app.WaitForExit(30_000), $"The executable did not end within 30 s of the signal:\n{Output()}");
            Assert.Equal(0, app.ExitCode);
            Assert.Equal(ShutDownSteps, DeveloperLogShutDown(storage));
            Assert.Contains("Stopped (signal).", Output());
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

    /// <summary>Not blank, the red box where the camera maps its centre, the background colour at the top edge.</summary>
    private static void CheckPicture(PixelImage image, int targetX, int targetY)
    {
        var (r, g, b, _) = image.GetPixel32(targetX, targetY);
        Assert.True(r > 220 && g < 40 && b < 40, $"Expected the red box at {targetX},{targetY}, found {r},{g},{b}.");
        var (br, bg, bb, _) = image.GetPixel32(image.Width / 2, image.Height - 5);
        // The fixture's background colour (Desktop.Fixtures.FixtureScenes.Background).
        var expected = new Engine.Mathematics.Color(0.1f, 0.15f, 0.3f).ToBytes();
        Assert.True(Math.Abs(br - expected.R) <= 2 && Math.Abs(bg - expected.G) <= 2 && Math.Abs(bb - expected.B) <= 2,
            $"Expected the background colour at the top, found {br},{bg},{bb}.");
        var colours = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 7)
            for (var x = 0; x < image.Width; x += 7)
            {
                var p = image.GetPixel32(x, y);
                colours.Add(p.R << 16 | p.G << 8 | p.B);
            }
        Assert.True(colours.Count > 20, $"The picture is nearly blank ({colours.Count} colours).");
    }

    /// <summary>
    /// The fixture canvas (Desktop.Fixtures.CanvasFixture): the radial fill covers its upper-right quarter only, the sliced
    /// panel keeps its dark frame around a tinted middle, the button shows its colour, and the label has white Latin and
    /// orange CJK glyph pixels, a masked bar is cut at the mask's edge, a grey material desaturates, and the model inside the panel shows over it.
    /// </summary>
    private static void CheckCanvas(PixelImage image, Dictionary<string, float[]> facts)
    {
        (byte R, byte G, byte B, byte A) At(string key) => image.GetPixel32((int)facts[key][0], (int)facts[key][1]);
        static bool Near((byte R, byte G, byte B, byte A) p, float r, float g, float b) =>
            Math.Abs(p.R - r * 255) <= 12 && Math.Abs(p.G - g * 255) <= 12 && Math.Abs(p.B - b * 255) <= 12;

        Assert.True(Near(At("fillOn"), 0f, 0.85f, 0.2f), $"radial fill at its quarter: {At("fillOn")}");
        Assert.True(Near(At("fillOff"), 0.2f, 0.3f, 0.8f), $"panel where the fill is empty: {At("fillOff")}");
        Assert.True(Near(At("panelMiddle"), 0.2f, 0.3f, 0.8f), $"sliced panel middle: {At("panelMiddle")}");
        Assert.True(Near(At("panelFrame"), 0.02f, 0.03f, 0.08f), $"sliced panel frame: {At("panelFrame")}");
        Assert.True(Near(At("button"), 1f, 0.85f, 0f), $"button: {At("button")}");
        Assert.True(Near(At("model"), 0.9f, 0f, 0.9f), $"model inside the panel: {At("model")}");
        Assert.True(Near(At("clipIn"), 0f, 0.9f, 0.9f), $"bar inside its mask: {At("clipIn")}");
        Assert.True(Near(At("greyed"), 0.299f, 0.299f, 0.299f), $"red image with the grey material: {At("greyed")}");
        Assert.True(Near(At("clipOut"), 0.2f, 0.3f, 0.8f), $"bar past its mask: {At("clipOut")}");

        var (x0, y0) = ((int)facts["labelMin"][0], (int)facts["labelMin"][1]);
        var (x1, y1) = ((int)facts["labelMax"][0], (int)facts["labelMax"][1]);
        int white = 0, orange = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = image.GetPixel32(x, y);
                if (p.R > 200 && p.G > 200 && p.B > 200) white++;
                if (p.R > 200 && p.G is > 90 and < 170 && p.B < 60) orange++;
            }
        Assert.True(white > 40, $"Latin glyph pixels: {white}");
        Assert.True(orange > 40, $"CJK glyph pixels: {orange}");
    }

    internal static PixelImage? XDump(string display)
    {
        var xwd = new[] { "/usr/bin/xwd", "/usr/local/bin/xwd" }.FirstOrDefault(File.Exists);
        if (xwd is null) return null;
        var psi = new ProcessStartInfo(xwd) { ArgumentList = { "-root", "-silent", "-display", display }, RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        using var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        Assert.True(p.WaitForExit(20_000), "xwd did not finish");
        Assert.Equal(0, p.ExitCode);
        return XwdImage.Read(ms.ToArray());
    }

    /// <summary>Starts the executable and gathers what it writes to its output and error streams.</summary>
    internal static Process StartCapturing(ProcessStartInfo psi, out Func<string> output)
    {
        var text = new System.Text.StringBuilder();
        var app = Process.Start(psi)!;
        app.OutputDataReceived += (_, e) => { lock (text) text.AppendLine(e.Data); };
        app.ErrorDataReceived += (_, e) => { lock (text) text.AppendLine(e.Data); };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        output = () =>
        {
            lock (text) return text.ToString();
        };
        return app;
    }

    /// <summary>Waits (at most 90 s) until a fixture run has written its probe file, and gives its path.</summary>
    internal static string WaitForProbe(Process app, TestStorage storage)
    {
        var probe = storage.PathOf("probe.txt");
        var deadline = Stopwatch.StartNew();
        while (!File.Exists(probe))
        {
            Assert.False(app.HasExited, "The executable ended before its captures.");
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(90), "No captures within 90 s.");
            Thread.Sleep(100);
        }
        return probe;
    }

    /// <summary>How to run the executable on a fixture scene in the display, writing into the storage folder.</summary>
    internal static ProcessStartInfo FixtureRun(string fixture, TestStorage storage, XvfbDisplay display, params string[] more) =>
        GameRun(storage, display, ["--fixture", fixture, "--out", storage.Root, .. more]);

    /// <summary>How to run the executable with these arguments in the display, its data folder in the storage folder.</summary>
    internal static ProcessStartInfo GameRun(TestStorage storage, XvfbDisplay display, params string[] args)
    {
        // Through env: a test run started in the background inherits SIGINT as ignored, and the interrupt case
        // needs the game to hear it.
        var psi = new ProcessStartInfo("env")
        {
            ArgumentList = { "--default-signal=INT", "dotnet", DesktopAssembly() },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = storage.Root,
            Environment = { ["DISPLAY"] = display.Name, ["XDG_DATA_HOME"] = storage.PathOf("data") },
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>The executable built beside this test, in the same configuration.</summary>
    internal static string DesktopAssembly()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Quorravendel.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var dll = Path.Combine(root.FullName, "src", "Desktop", "bin", configuration, framework, "Quorravendel.dll");
        Assert.True(File.Exists(dll), $"The executable was not built at {dll}.");
        return dll;
    }
}
