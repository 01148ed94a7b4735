using System.Diagnostics;
using System.Globalization;
using Engine.Rendering;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// Runs the executable on the "capture" fixture under Xvfb: a capture of the main camera holds the world without the
/// overlay canvas, the watermark pass adds the camera's own canvas, and the debug outline shows in the window.
/// </summary>
public sealed class CaptureWindowTests
{
    [Fact]
    public void A_capture_shows_what_the_main_camera_sees_and_the_watermark_pass_draws_over_it()
    {
        using var storage = new TestStorage();
        using var display = XvfbDisplay.Start(1024, 1024);
        var psi = WindowSmokeTests.FixtureRun("capture", storage, display, "--frames", "600");
        using var app = Process.Start(psi)!;
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        try
        {
            var facts = File.ReadAllLines(WindowSmokeTests.WaitForProbe(app, storage)).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => p[1..]);
            int At(string key, int i) => (int)float.Parse(facts[key][i], CultureInfo.InvariantCulture);
            var capture = PngCodec.Decode(File.ReadAllBytes(storage.PathOf("capture.png")));
            var watermark = PngCodec.Decode(File.ReadAllBytes(storage.PathOf("watermark.png")));
            var window = PngCodec.Decode(File.ReadAllBytes(storage.PathOf("window.png")));
            Keep(storage, "capture.png", "watermark.png", "window.png");
            Assert.Equal((540, 960), (capture.Width, capture.Height));
            Assert.Equal((At("size", 0), At("size", 1)), (watermark.Width, watermark.Height));

            var (bx, by) = (At("box", 0), At("box", 1));
            AssertColour(capture, bx, by, (255, 0, 0), "the box in the capture");
            AssertColour(capture, 20, 20, (26, 38, 77), "the background in the capture's corner");
            // The overlay canvas is the window's, not the camera's: the capture has background where the window shows the badge.
            AssertColour(capture, 535, 955, (26, 38, 77), "no badge in the capture");
            AssertColour(window, 535, 955, (0, 204, 51), "the badge in the window");

            // The watermark pass draws the world again with the camera's own canvas showing, then hides it again.
            AssertColour(watermark, bx, by, (255, 0, 0), "the box under the watermark");
            AssertColour(watermark, 60, 30, (255, 217, 0), "the watermark in the corner");
            AssertColour(capture, 60, 30, (26, 38, 77), "no watermark in the first capture");
            Assert.Equal(["0"], facts["depth"]);
            Assert.Equal(["False"], facts["shown"]);

            // The outline of the box, drawn as debug lines, shows in the developer view.
            var (ex, ey) = (At("edge", 0), At("edge", 1));
            var near = Enumerable.Range(-2, 5).SelectMany(dx => Enumerable.Range(-2, 5).Select(dy => window.GetPixel32(ex + dx, ey + dy)));
            Assert.Contains(near, p => p.R < 60 && p.G > 200 && p.B > 200);
        }
        finally
        {
            if (!app.HasExited) app.Kill();
            app.WaitForExit(10_000);
        }
    }

    private static void Keep(TestStorage storage, params string[] names)
    {
        var folder = Path.Combine(RepositoryPaths.Root, "TestResults", "window");
        Directory.CreateDirectory(folder);
        foreach (var name in names) File.Copy(storage.PathOf(name), Path.Combine(folder, "capture-fixture-" + name), overwrite: true);
    }

    private static void AssertColour(PixelImage image, int x, int y, (int R, int G, int B) expected, string what)
    {
        var p = image.GetPixel32(x, y);
        Assert.True(Math.Abs(p.R - expected.R) < 12 && Math.Abs(p.G - expected.G) < 12 && Math.Abs(p.B - expected.B) < 12,
            $"Expected {what} {expected} at {x},{y}, found {p}.");
    }
}
