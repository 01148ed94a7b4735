using System.Globalization;
using Engine.Rendering;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// Runs the executable on the "world-drawing" fixture under Xvfb: the still scene drawn renderer by renderer, by
/// copies and merged shows the same picture (only the label may sit half a pixel apart, shown from its picture), the
/// merged frame takes a few draw calls and leaves the far box out, a merged box that moves shows where it went and
/// no longer where it stood, and still frames allocate nothing while the world is drawn.
/// </summary>
public sealed class WorldDrawingWindowTests
{
    [Fact]
    public void Merged_copied_and_single_drawing_show_the_same_world_and_still_frames_allocate_nothing()
    {
        using var storage = new TestStorage();
        using var display = XvfbDisplay.Start(1024, 1024);
        using var app = WindowSmokeTests.StartCapturing(WindowSmokeTests.FixtureRun("world-drawing", storage, display, "--frames", "600"), out _);
        try
        {
            var facts = File.ReadAllLines(WindowSmokeTests.WaitForProbe(app, storage)).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => p[1..]);
            int Fact(string key, int i) => (int)float.Parse(facts[key][i], CultureInfo.InvariantCulture);
            PixelImage Image(string name) => PngCodec.Decode(File.ReadAllBytes(storage.PathOf(name + ".png")));
            var keep = Path.Combine(RepositoryPaths.Root, "TestResults", "window");
            Directory.CreateDirectory(keep);
            foreach (var name in new[] { "alone", "merged", "moved" })
                File.Copy(storage.PathOf(name + ".png"), Path.Combine(keep, $"world-drawing-{name}.png"), overwrite: true);

            var alone = Image("alone");
            var (labelX, labelY) = (Fact("label", 0), Fact("label", 1));
            foreach (var way in new[] { "copies", "merged" })
            {
                var other = Image(way);
                var off = Differences(alone, other).Where(p => Math.Abs(p.X - labelX) > 120 || Math.Abs(p.Y - labelY) > 24).ToList();
                Assert.True(off.Count == 0, $"{way} differs from drawing each renderer alone at {off.Count} pixels, first at {off.FirstOrDefault()}");
            }

            // Columns: draw calls, of them merged groups, boxes left out of view.
            Assert.Equal(0, Fact("alone", 1));
            Assert.True(Fact("merged", 1) > 0 && Fact("merged", 0) == Fact("merged", 1), $"merged frame: {string.Join(' ', facts["merged"])}");
            Assert.True(Fact("merged", 0) * 2 < Fact("alone", 0), $"merged {Fact("merged", 0)} calls against {Fact("alone", 0)} alone");
            Assert.True(Fact("copies", 0) < Fact("alone", 0), $"copies {Fact("copies", 0)} calls against {Fact("alone", 0)} alone");
            Assert.All(new[] { "alone", "copies", "merged" }, way => Assert.True(Fact(way, 2) >= 1, $"{way} drew the far box"));

            // The mover is a cyan unlit box: gone from where it stood, shown where it went.
            var moved = Image("moved");
            static bool Cyan((byte R, byte G, byte B, byte A) p) => p.R < 60 && p.G > 200 && p.B > 200;
            Assert.True(Cyan(alone.GetPixel32(Fact("stood", 0), Fact("stood", 1))), "the mover where it stood before it moved");
            Assert.False(Cyan(moved.GetPixel32(Fact("stood", 0), Fact("stood", 1))), "the mover still shows where it stood");
            Assert.True(Cyan(moved.GetPixel32(Fact("stands", 0), Fact("stands", 1))), "the mover does not show where it went");

            Assert.Equal("0", facts["allocated"][0]);
        }
        finally
        {
            if (!app.HasExited) app.Kill();
            app.WaitForExit(10_000);
        }
    }

    /// <summary>Pixels (screen points: y from the bottom) where two pictures differ by more than a little in any channel.</summary>
    private static IEnumerable<(int X, int Y)> Differences(PixelImage a, PixelImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.GetPixel32(x, y), b.GetPixel32(x, y));
                if (Math.Abs(p.R - q.R) > 8 || Math.Abs(p.G - q.G) > 8 || Math.Abs(p.B - q.B) > 8) yield return (x, y);
            }
    }
}
