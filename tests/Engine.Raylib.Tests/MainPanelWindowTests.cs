using System.Diagnostics;
using System.Globalization;
using Engine.Rendering;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// Runs the executable on the "main-panel" fixture under Xvfb in both languages, at the default portrait size and in a
/// wide window: the top bar lies inside the window and its texts are drawn. The captures are kept under
/// TestResults/window in the checkout.
/// </summary>
public sealed class MainPanelWindowTests
{
    [Theory]
    [InlineData("English", null)]
    [InlineData("Chinese", null)]
    [InlineData("English", "1280x720")]
    [InlineData("Chinese", "1280x720")]
    public void The_top_bar_is_inside_the_window_and_its_texts_are_drawn(string language, string? window)
    {
        using var storage = new TestStorage();
        using var display = XvfbDisplay.Start(1400, 1100);
        var more = new List<string> { "--language", language, "--frames", "400" };
        if (window is not null) more.AddRange(["--window", window]);
        var psi = WindowSmokeTests.FixtureRun("main-panel", storage, display, [.. more]);
        using var app = Process.Start(psi)!;
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        try
        {
            var probe = WindowSmokeTests.WaitForProbe(app, storage);
            var lines = File.ReadAllLines(probe).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => p[1..]);
            var capture = PngCodec.Decode(File.ReadAllBytes(storage.PathOf("capture.png")));
            Keep(capture, language, window);
            var (w, h) = (capture.Width, capture.Height);
            Assert.Equal(window ?? "540x960", $"{w}x{h}");

            var bar = Rect(lines["topbar"]);
            Assert.True(bar.X0 >= -0.5f && bar.X1 <= w + 0.5f && bar.Y1 <= h + 0.5f && bar.Y0 >= h * 0.5f, $"top bar {string.Join(' ', lines["topbar"])} in {w}x{h}");
            var expect = lines["expect"];
            foreach (var (key, text) in new[] { ("money", expect[0]), ("gem", expect[1]), ("power", expect[2]), ("level", "1"), ("caption", null) })
            {
                var r = Rect(lines[key]);
                Assert.True(r.X0 >= 0 && r.X1 <= w && r.Y0 >= 0 && r.Y1 <= h, $"{key} outside the window");
                if (text is not null) Assert.Equal(text, lines[key][4]);
                Assert.True(GlyphPixels(capture, r) > 15, $"{key} shows no text");
            }
            Assert.Matches("^[0-2][0-9]:[0-5][0-9]$", lines["time"][4]);
            Assert.True(GlyphPixels(capture, Rect(lines["time"])) > 15, "the clock shows no text");

            // The second capture shows the widgets, the storm box, a pay-out and a tip: kept for a look, not checked.
            var effects = storage.PathOf("effects.png");
            var wait = Stopwatch.StartNew();
            while (!File.Exists(effects) && !app.HasExited && wait.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(100);
            if (File.Exists(effects)) Keep(PngCodec.Decode(File.ReadAllBytes(effects)), language, window, "effects");
        }
        finally
        {
            if (!app.HasExited) app.Kill();
            app.WaitForExit(10_000);
        }
    }

    private static (float X0, float Y0, float X1, float Y1) Rect(string[] p) =>
        (F(p[0]), F(p[1]), F(p[2]), F(p[3]));

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>Light pixels inside a rectangle (the texts are light on dark pills or on the badge).</summary>
    private static int GlyphPixels(PixelImage image, (float X0, float Y0, float X1, float Y1) r)
    {
        var n = 0;
        for (var y = (int)r.Y0; y < (int)r.Y1; y++)
            for (var x = (int)r.X0; x < (int)r.X1; x++)
            {
                var p = image.GetPixel32(x, y);
                if (p.R > 200 && p.G > 200 && p.B > 200) n++;
            }
        return n;
    }

    private static void Keep(PixelImage capture, string language, string? window, string what = "main-panel")
    {
        var folder = Path.Combine(RepositoryPaths.Root, "TestResults", "window");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, $"{what}-{language.ToLowerInvariant()}-{window ?? "540x960"}.png"), PngCodec.Encode(capture));
    }
}
