using System.Diagnostics;
using System.Globalization;
using Engine.Rendering;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// Runs the executable on the "world-debug" fixture under Xvfb and compares its two captures: the navigation view
/// tints the walkable area and draws the path in red, and the sleeping stand-in model lies down.
/// </summary>
public sealed class WorldDebugWindowTests
{
    [Fact]
    public void The_navigation_view_and_the_animator_pose_show_in_the_window()
    {
        using var storage = new TestStorage();
        using var display = XvfbDisplay.Start(1024, 1024);
        var psi = WindowSmokeTests.FixtureRun("world-debug", storage, display, "--frames", "600");
        using var app = Process.Start(psi)!;
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        try
        {
            var probe = WindowSmokeTests.WaitForProbe(app, storage);
            var points = File.ReadAllLines(probe).Select(l => l.Split(' '))
                .ToDictionary(p => p[0], p => ((int)float.Parse(p[1], CultureInfo.InvariantCulture), (int)float.Parse(p[2], CultureInfo.InvariantCulture)));
            var before = PngCodec.Decode(File.ReadAllBytes(storage.PathOf("before.png")));
            var after = PngCodec.Decode(File.ReadAllBytes(storage.PathOf("after.png")));

            // The walkable area's tint turns the grey ground bluer.
            var (ax, ay) = points["area"];
            var g0 = before.GetPixel32(ax, ay);
            var g1 = after.GetPixel32(ax, ay);
            Assert.True(Math.Abs(g0.R - g0.B) < 10, $"Expected grey ground before, found {g0}.");
            Assert.True(g1.B > g1.R + 40, $"Expected the area tint, found {g1}.");

            // The path is drawn red.
            var (bx, by) = points["path"];
            var p1 = after.GetPixel32(bx, by);
            Assert.True(p1.R > 180 && p1.G < 90 && p1.B < 90, $"Expected the red path at {bx},{by}, found {p1}.");

            // Standing, the model's head is magenta; asleep, it lies on the ground and the spot shows ground again.
            var (hx, hy) = points["head"];
            var h0 = before.GetPixel32(hx, hy - 3);
            var h1 = after.GetPixel32(hx, hy - 3);
            Assert.True(h0.R > 200 && h0.G < 40 && h0.B > 200, $"Expected the standing model at {hx},{hy}, found {h0}.");
            Assert.False(h1.R > 200 && h1.G < 40 && h1.B > 200, $"Expected the model lying down, found {h1} at {hx},{hy}.");
        }
        finally
        {
            if (!app.HasExited) app.Kill();
            app.WaitForExit(10_000);
        }
    }
}
