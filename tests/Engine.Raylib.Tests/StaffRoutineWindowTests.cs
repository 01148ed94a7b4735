using System.Globalization;
using Engine.Rendering;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// Runs the executable on the staffed game scene under Xvfb while five workers go to the toilet: as they run, each
/// shows its toilet bubble over its head; once there, each of the three in a cabin shows its progress bar over it and
/// the two in line show nothing, and the bars of neighbouring cabins stand apart; zoomed out, the bubbles shrink with the
/// view. The captures are kept under TestResults/window.
/// </summary>
public sealed class StaffRoutineWindowTests
{
    private sealed record Seen(string Capture, string Role, string State, float X, float Y, string Widget, float WidgetX, float WidgetY,
        float WidgetWidth);

    [Fact]
    public void Workers_on_their_way_show_their_bubbles_and_those_in_a_cabin_their_bars()
    {
        using var storage = new TestStorage();
        using var display = XvfbDisplay.Start(1024, 1024);
        using var app = WindowSmokeTests.StartCapturing(WindowSmokeTests.FixtureRun("staff-routine", storage, display, "--frames", "4000"), out _);
        List<Seen> seen;
        try
        {
            seen = [.. File.ReadAllLines(WindowSmokeTests.WaitForProbe(app, storage)).Select(l => l.Split(' ')).Select(p =>
                new Seen(p[0], p[1], p[2], F(p[3]), F(p[4]), p[5], F(p[6]), F(p[7]), F(p[8])))];
        }
        finally
        {
            if (!app.HasExited) app.Kill();
            app.WaitForExit(10_000);
        }
        var keep = Path.Combine(RepositoryPaths.Root, "TestResults", "window");
        Directory.CreateDirectory(keep);
        foreach (var capture in new[] { "bubbles", "bubbles-far", "toilet" })
            File.Copy(storage.PathOf(capture + ".png"), Path.Combine(keep, $"staff-routine-{capture}.png"), overwrite: true);

        // Screen points count from the bottom; a widget sits over its role's feet, higher up.
        var running = seen.Where(s => s.Capture == "bubbles" && s.X is > 0 and < 540).ToList();
        Assert.NotEmpty(running);
        Assert.All(running, s => Assert.True(s.Widget != "-" && Math.Abs(s.WidgetX - s.X) < 20 && s.WidgetY > s.Y + 60, $"{s}"));
        // Zoomed out from size 10 to 16, every bubble shows at 10/16 of its size, however long it has been shown.
        var near = running.Where(s => s.Widget != "-").Select(s => s.WidgetWidth).ToList();
        var far = seen.Where(s => s.Capture == "bubbles-far" && s.Widget != "-").Select(s => s.WidgetWidth).ToList();
        Assert.NotEmpty(far);
        Assert.All(far, w => Assert.InRange(w / near.Max(), 0.58f, 0.67f));
        Assert.All(near, w => Assert.Equal(near.Max(), w, 1f));
        var there = seen.Where(s => s.Capture == "toilet").ToList();
        Assert.Equal(3, there.Count(s => s.State == "ToiletingState"));
        Assert.All(there.Where(s => s.State == "ToiletingState"), s => Assert.True(s.Widget != "-" && Math.Abs(s.WidgetX - s.X) < 5 && s.WidgetY > s.Y + 60, $"{s}"));
        Assert.All(there.Where(s => s.State != "ToiletingState"), s => Assert.Equal(("GotoToiletQueueState", "-"), (s.State, s.Widget)));
        // Side by side, each cabin's bar must read as its own: a clear gap between neighbours.
        var bars = there.Where(s => s.State == "ToiletingState").OrderBy(s => s.WidgetX).ToList();
        Assert.All(bars, b => Assert.True(b.WidgetWidth > 20, $"{b}"));
        for (var i = 1; i < bars.Count; i++)
        {
            var gap = bars[i].WidgetX - bars[i].WidgetWidth / 2 - (bars[i - 1].WidgetX + bars[i - 1].WidgetWidth / 2);
            Assert.True(gap >= 6, $"bars {bars[i - 1]} and {bars[i]} are {gap:0} px apart");
        }
        // The capture shows every bar the probe reports: across each bar's middle row, on screen, the bars' common
        // ground colour (their fill starts empty) makes up most of it, not the wall behind.
        var toilet = PngCodec.Decode(File.ReadAllBytes(storage.PathOf("toilet.png")));
        var spans = bars.Select(b => Span(toilet, b)).ToList();
        var ground = spans.SelectMany(p => p).GroupBy(p => p).MaxBy(g => g.Count())!.Key;
        for (var i = 0; i < bars.Count; i++)
            Assert.True(spans[i].Count == 0 || spans[i].Count(p => p == ground) > spans[i].Count / 2, $"the capture shows no bar for {bars[i]}");
    }

    /// <summary>The pixels across a bar's middle row, a few in from its ends, that lie on screen.</summary>
    private static List<(byte R, byte G, byte B, byte A)> Span(PixelImage image, Seen bar)
    {
        var y = (int)MathF.Round(bar.WidgetY);
        var from = Math.Max(0, (int)(bar.WidgetX - bar.WidgetWidth / 2) + 6);
        var to = Math.Min(image.Width - 1, (int)(bar.WidgetX + bar.WidgetWidth / 2) - 6);
        return [.. Enumerable.Range(from, Math.Max(0, to - from + 1)).Select(x => image.GetPixel32(x, y))];
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
