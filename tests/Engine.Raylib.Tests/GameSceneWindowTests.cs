using System.Globalization;
using Engine.Rendering;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// Runs the executable on the dressed game scene under Xvfb and looks at its two captures, at the default camera size
/// and at the widest: at each room's floor probe point the window shows that room's floor colour (under the scene's
/// light), closer to it than to any other room's, so every room is in view and tells apart from its neighbours. The
/// window's captures, panels and all, are kept under TestResults/window.
/// </summary>
public sealed class GameSceneWindowTests
{
    [Fact]
    public void The_base_shows_its_rooms_distinctly_at_the_default_size_and_at_the_widest()
    {
        using var storage = new TestStorage();
        using var display = XvfbDisplay.Start(1024, 1024);
        using var app = WindowSmokeTests.StartCapturing(WindowSmokeTests.FixtureRun("game-scene", storage, display, "--frames", "600"), out _);
        try
        {
            Check(WindowSmokeTests.WaitForProbe(app, storage), storage);
        }
        finally
        {
            if (!app.HasExited) app.Kill();
            app.WaitForExit(10_000);
        }
    }

    private static void Check(string probe, TestStorage storage)
    {
        var keep = Path.Combine(RepositoryPaths.Root, "TestResults", "window");
        Directory.CreateDirectory(keep);
        var lines = File.ReadAllLines(probe).Select(l => l.Split(' ')).ToList();
        foreach (var view in new[] { "default", "widest" })
        {
            File.Copy(storage.PathOf(view + ".png"), Path.Combine(keep, $"game-scene-{view}.png"), overwrite: true);
            // The floors are looked for in the world as the camera draws it; the panels over it are their own tests'.
            var image = PngCodec.Decode(File.ReadAllBytes(storage.PathOf($"world-{view}.png")));
            var rooms = lines.Where(l => l[0] == view && l[1] != "screen")
                .Select(l => (Name: l[1], X: F(l[2]), Y: F(l[3]), Color: (R: F(l[4]), G: F(l[5]), B: F(l[6])))).ToList();
            var onScreen = rooms.Where(r => r.X >= 3 && r.Y >= 3 && r.X < image.Width - 3 && r.Y < image.Height - 3).ToList();
            // The default view shows the start studio; the widest shows the whole base.
            Assert.Contains(onScreen, r => r.Name == "Room104");
            if (view == "widest") Assert.Equal(rooms.Count, onScreen.Count);
            foreach (var room in onScreen)
            {
                var seen = Sample(image, (int)room.X, (int)room.Y);
                var nearest = rooms.MinBy(r => Distance(seen, r.Color))!;
                Assert.True(nearest.Name == room.Name,
                    $"{view}: at {room.Name}'s floor ({room.X}, {room.Y}) the window shows {seen}, nearer {nearest.Name}'s floor than its own");
                Assert.True(Distance(seen, room.Color) < 0.12f, $"{view}: {room.Name}'s floor shows {seen}, not its colour {room.Color}");
            }
        }
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>The middle colour of a 5x5 patch (per channel), so an edge or a thin line there does not decide.</summary>
    private static (float R, float G, float B) Sample(PixelImage image, int x, int y)
    {
        var rs = new List<float>();
        var gs = new List<float>();
        var bs = new List<float>();
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
            {
                var p = image.GetPixel32(x + dx, y + dy);
                rs.Add(p.R / 255f);
                gs.Add(p.G / 255f);
                bs.Add(p.B / 255f);
            }
        return (rs.Order().ElementAt(12), gs.Order().ElementAt(12), bs.Order().ElementAt(12));
    }

    /// <summary>How far a seen colour is from a surface colour under any brightness of light: the distance to its best scaled copy.</summary>
    private static float Distance((float R, float G, float B) seen, (float R, float G, float B) surface)
    {
        var dot = seen.R * surface.R + seen.G * surface.G + seen.B * surface.B;
        var k = dot / Math.Max(1e-6f, surface.R * surface.R + surface.G * surface.G + surface.B * surface.B);
        var (dr, dg, db) = (seen.R - k * surface.R, seen.G - k * surface.G, seen.B - k * surface.B);
        return MathF.Sqrt(dr * dr + dg * dg + db * db);
    }
}
