/*
 * Each language case starts the executable once, waits for the probe file it writes, and checks
 * the captured images against the facts in that file. A probe line is a key followed by the four
 * edges of a rectangle, and for names the drawn text after them. Rect and F turn the edges into
 * numbers, and AssertDrawn counts pixels of the expected brightness inside them. The captures are
 * copied out before the checks on their content, so a failed check still leaves images to look at.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Rendering;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// Runs the executable on the "room-panel" fixture under Xvfb in both languages: the room panel and then the contract
/// list over the game scene lie inside the window and their texts are drawn. Every capture of the fixture (the room,
/// list, detail, building, power room, running contract and termination panels) is kept under TestResults/window.
/// </summary>
public sealed class RoomPanelWindowTests
{
    private static readonly string[] Captures =
        ["room-panel", "project-list", "project-detail", "build-room", "power-room", "contract-room", "end-contract"];

    [Theory]
    [InlineData("English", "Studio_One", "Welcome_to_the_Dunes")]
    [InlineData("Chinese", "一号影棚", "欢迎来到沙丘")]
    public void The_room_panel_and_the_contract_list_show_inside_the_window(string language, string roomName, string guideName)
    {
        using var storage = new TestStorage();
        using var display = XvfbDisplay.Start(1400, 1100);
        var psi = WindowSmokeTests.FixtureRun("room-panel", storage, display, "--language", language, "--frames", "460");
        using var app = Process.Start(psi)!;
        // Both redirected streams are drained, since a full pipe would block the child; with no
        // handler attached the text is dropped.
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        try
        {
            // A line "room-name 10 900 200 940 Studio_One" becomes key "room-name" with the name
            // at index 4, so a text must hold no spaces and a repeated key throws.
            var lines = File.ReadAllLines(WindowSmokeTests.WaitForProbe(app, storage)).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => p[1..]);
            foreach (var name in Captures) Keep(storage, name, language);
            var room = PngCodec.Decode(File.ReadAllBytes(storage.PathOf("room-panel.png")));
            var list = PngCodec.Decode(File.ReadAllBytes(storage.PathOf("project-list.png")));
            Assert.Equal("540x960", $"{room.Width}x{room.Height}");

            Assert.Equal(roomName, lines["room-name"][4]);
            Assert.Contains(guideName, lines.Where(l => l.Key.StartsWith("card-name-", StringComparison.Ordinal)).Select(l => l.Value[4]));
            // Light texts on the dark header and the buttons, dark ones on the paper.
            foreach (var (key, light) in new[] { ("room-name", true), ("sign-button", true), ("equipment-name", false), ("upgrade-cost", true) })
                AssertDrawn(room, key, lines[key], light);
            foreach (var key in lines.Keys.Where(k => k.StartsWith("card-name-", StringComparison.Ordinal)))
                AssertDrawn(list, key, lines[key], light: false);
            var refresh = Rect(lines["refresh"]);
            Assert.True(refresh.X0 >= 0 && refresh.X1 <= list.Width && refresh.Y0 >= 0, "the refresh button lies outside the window");
        }
        finally
        {
            // The process must be gone before the using declarations dispose its display and
            // storage.
            if (!app.HasExited) app.Kill();
            app.WaitForExit(10_000);
        }
    }

    private static void AssertDrawn(PixelImage capture, string key, string[] fact, bool light)
    {
        var r = Rect(fact);
        // The right and upper edges may equal the image size because the loops below stop before
        // them.
        Assert.True(r.X0 >= 0 && r.X1 <= capture.Width && r.Y0 >= 0 && r.Y1 <= capture.Height, $"{key} lies outside the window");
        var ink = 0;
        for (var y = (int)r.Y0; y < (int)r.Y1; y++)
            for (var x = (int)r.X0; x < (int)r.X1; x++)
            {
                var p = capture.GetPixel32(x, y);
                // All three channels must pass, so mid-tones such as blended glyph edges count for
                // neither kind.
                if (light ? p.R > 200 && p.G > 200 && p.B > 200 : p.R < 90 && p.G < 90 && p.B < 90) ink++;
            }
        // An empty rectangle leaves the count at 0 and fails here too.
        Assert.True(ink > 15, $"{key} shows no text");
    }

    private static (float X0, float Y0, float X1, float Y1) Rect(string[] p) => (F(p[0]), F(p[1]), F(p[2]), F(p[3]));

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    private static void Keep(TestStorage storage, string name, string language)
    {
        var from = storage.PathOf(name + ".png");
        Assert.True(File.Exists(from), $"no capture {name}");
        var folder = Path.Combine(RepositoryPaths.Root, "TestResults", "window");
        Directory.CreateDirectory(folder);
        // The language in the name keeps the two cases from overwriting each other, as in
        // room-panel-english-540x960.png.
        File.Copy(from, Path.Combine(folder, $"{name}-{language.ToLowerInvariant()}-540x960.png"), overwrite: true);
    }
}
