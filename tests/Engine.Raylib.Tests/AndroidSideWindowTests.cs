/*
 * Starts the executable as a separate process on a virtual display and judges it by what it leaves
 * behind: exit code, output, a lifecycle log and, for each screen, a picture with a text file of
 * coordinates. The run has to end first, since the results are read afterwards from the test
 * storage. Load pairs a picture with its coordinates, and Near compares sampled pixels with
 * expected colours.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Rendering;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// Runs the executable on the "android-side" fixture under Xvfb, in English and in Chinese: the stand-in's region
/// notice, rewarded video and quit confirmation are drawn over the game, each answered by input of the fixture's own,
/// and "Quit" ends the run through focus loss, pause and quit.
/// </summary>
public sealed class AndroidSideWindowTests
{
    [Theory]
    [InlineData("C.UTF-8")]
    [InlineData("zh_CN.UTF-8")]
    public void The_overlay_shows_each_screen_and_quit_ends_the_run_in_order(string locale)
    {
        using var storage = new TestStorage();
        using var display = XvfbDisplay.Start(1024, 1024);
        var psi = WindowSmokeTests.FixtureRun("android-side", storage, display, "--frames", "1200");
        psi.Environment["LANG"] = psi.Environment["LC_ALL"] = locale;
        using var app = WindowSmokeTests.StartCapturing(psi, out var output);
        try
        {
            Assert.True(app.WaitForExit(120_000), "The executable did not quit within 120 s.");
            Assert.True(app.ExitCode == 0, output());
            Assert.Contains("Stopped (quit).", output());
            // The whole log is compared, so a missing, extra or reordered event fails the test.
            Assert.Equal(
                ["focus True", "captured message.png", "region -1 O", "video start RefreshMovieList", "captured video.png",
                 "video close unlocked=False", "captured quit.png", "confirm quit", "focus False", "pause True", "quit"],
                File.ReadAllLines(storage.PathOf("lifecycle.txt")));

            foreach (var screen in new[] { "message", "quit" })
            {
                var (image, facts) = Load(storage, screen);
                var (x0, y0) = facts["panelMin"];
                var (x1, y1) = facts["panelMax"];
                // This also keeps the pixel loop below inside the picture, where x1 and y1 are
                // exclusive bounds.
                Assert.True(x0 >= 0 && y0 >= 0 && x1 <= image.Width && y1 <= image.Height, $"{screen}: the dialog leaves the window.");
                var (bx, by) = facts["default"];
                Assert.True(Near(image.GetPixel32(bx, by), 0.2f, 0.55f, 0.95f), $"{screen}: default button {image.GetPixel32(bx, by)}");
                // The title's yellow and the message's light glyphs are drawn inside the panel.
                var (title, body) = (0, 0);
                for (var y = y0; y < y1; y++)
                    for (var x = x0; x < x1; x++)
                    {
                        var p = image.GetPixel32(x, y);
                        // At tolerance 40 a title pixel's blue may reach about 129, while the body
                        // count needs over 200, so no pixel counts as both.
                        if (Near(p, 1f, 0.85f, 0.35f, 40)) title++;
                        if (p.R > 200 && p.G > 200 && p.B > 200) body++;
                    }
                Assert.True(title > 40 && body > 40, $"{screen}: title pixels {title}, text pixels {body}");
            }

            var (video, at) = Load(storage, "video");
            Assert.True(Near(video.GetPixel32(at["ad"].X, at["ad"].Y), 0.1f, 0.45f, 0.5f), $"advertisement {video.GetPixel32(at["ad"].X, at["ad"].Y)}");
            Assert.True(Near(video.GetPixel32(at["corner"].X, at["corner"].Y), 0.02f, 0.02f, 0.04f), "The video covers the game.");
        }
        finally
        {
            // A failed assertion can leave the process running; it is ended here, before the using
            // declarations dispose the display and the storage.
            if (!app.HasExited) app.Kill();
            app.WaitForExit(10_000);
        }
    }

    /// <summary>
    /// Each line of the text file holds a name and two invariant-culture numbers. Fractions are cut
    /// off, so 270.9 becomes pixel 270, and a repeated name throws.
    /// </summary>
    private static (PixelImage Image, Dictionary<string, (int X, int Y)> Facts) Load(TestStorage storage, string screen)
    {
        var image = PngCodec.Decode(File.ReadAllBytes(storage.PathOf(screen + ".png")));
        var facts = File.ReadAllLines(storage.PathOf(screen + ".txt")).Select(l => l.Split(' '))
            .ToDictionary(p => p[0], p => ((int)float.Parse(p[1], CultureInfo.InvariantCulture), (int)float.Parse(p[2], CultureInfo.InvariantCulture)));
        return (image, facts);
    }

    /// <summary>
    /// Compares each colour channel with the bounds included and ignores alpha: 0.2 is 51 of 255,
    /// so the default tolerance accepts red from 37 to 65.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, float r, float g, float b, int tolerance = 14) =>
        Math.Abs(p.R - r * 255) <= tolerance && Math.Abs(p.G - g * 255) <= tolerance && Math.Abs(p.B - b * 255) <= tolerance;
}
