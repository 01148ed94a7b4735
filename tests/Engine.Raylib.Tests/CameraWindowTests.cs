using System.Diagnostics;
using System.Globalization;
using Engine.Rendering;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// Drives the game scene's camera in the real window with the X server's own pointer and wheel events (the mouse is
/// the finger, a wheel notch a pinch): a drag over open ground moves the view, the wheel widens it until the dome
/// shows and narrows it again. The start studio's floor stays under the point where the window says it is drawn, and two studios come nearer on screen
/// as the view widens.
/// The captures are kept under TestResults/window.
/// </summary>
public sealed class CameraWindowTests
{
    private const float StartSize = 10f, WidestSize = 35f;

    [Fact]
    public void A_drag_moves_the_view_and_the_wheel_zooms_it_out_to_the_dome_and_back_in()
    {
        using var storage = new TestStorage();
        using var display = XvfbDisplay.Start(1024, 1024);
        using var app = WindowSmokeTests.StartCapturing(WindowSmokeTests.FixtureRun("camera", storage, display), out var output);
        try
        {
            var ready = Facts(WaitFor(app, storage.PathOf("camera-ready.txt"), output));
            using var pointer = XTestPointer.Open(display.Name);
            var probe = new Probe(app, storage, output);
            var start = probe.Capture("camera-start");
            Assert.Equal(StartSize, start.Size);

            // Press on open ground and drag 60 pixels down, a step each few frames: the base follows the pointer down,
            // so the rig moves north.
            var (x, y) = ((int)(ready["window"][0] + ready["ground"][0]), (int)(ready["window"][1] + ready["ground"][1]));
            pointer.MoveTo(x, y);
            Thread.Sleep(150);
            pointer.Press(XTestPointer.LeftButton);
            probe.Next(s => s.Drag);
            for (var i = 1; i <= 6; i++)
            {
                pointer.MoveTo(x, y + 10 * i);
                Thread.Sleep(50);
            }
            pointer.Release(XTestPointer.LeftButton);
            probe.Next(s => !s.Drag);
            var dragged = probe.Capture("camera-dragged");

            Assert.True(dragged.Rig.Z > start.Rig.Z + 0.5f, $"the rig moved from z {start.Rig.Z} to {dragged.Rig.Z}");
            Assert.Equal(start.Rig.X, dragged.Rig.X, 0.01f);
            Assert.Equal(StartSize, dragged.Size);
            // Screen points count from the bottom: the floor went down the window.
            Assert.True(dragged.Mark.Y < start.Mark.Y - 20, $"the studio's floor moved from y {start.Mark.Y} to {dragged.Mark.Y} on screen");
            SameFloor(start, dragged);

            // The wheel towards the user closes the pinch: the view widens, up to the widest size, where the dome shows.
            for (var i = 0; i < 3; i++) Notch(pointer, XTestPointer.WheelTowards);
            var wider = probe.Next(s => s.Size > StartSize);
            Assert.True(wider.Size <= StartSize + 0.9f + 1e-3f, $"three notches gave size {wider.Size}");
            probe.Until(() => Notch(pointer, XTestPointer.WheelTowards), s => s.Size >= WidestSize && s.Dome);
            var widest = probe.Capture("camera-widest");
            Assert.Equal(WidestSize, widest.Size);
            Assert.True(widest.Dome);
            // Two studios at opposite ends of the deck come nearer on screen by as much as the view widened.
            Assert.Equal(StartSize / WidestSize, Distance(widest.Mark, widest.Far) / Distance(start.Mark, start.Far), 0.01f);
            SameFloor(start, widest);

            // And back: the wheel away from the user opens the pinch until the dome goes.
            var closer = probe.Until(() => Notch(pointer, XTestPointer.WheelAway), s => !s.Dome);
            Assert.True(closer.Size < WidestSize);
        }
        finally
        {
            if (!app.HasExited) app.Kill();
            app.WaitForExit(10_000);
            Keep(storage, "camera-start", "camera-dragged", "camera-widest");
        }
    }

    private static void Notch(XTestPointer pointer, uint button)
    {
        pointer.Notch(button);
        Thread.Sleep(60);
    }

    /// <summary>The floor colour at the mark of one capture is the one at the mark of the other: the same floor, moved.</summary>
    private static void SameFloor(State a, State b)
    {
        var ca = Sample(a.Image!, a.Mark);
        var cb = Sample(b.Image!, b.Mark);
        var d = MathF.Sqrt(MathF.Pow(ca.R - cb.R, 2) + MathF.Pow(ca.G - cb.G, 2) + MathF.Pow(ca.B - cb.B, 2));
        Assert.True(d < 0.15f, $"the studio's floor shows {ca} at first and {cb} after the view moved");
    }

    private static float Distance((float X, float Y) a, (float X, float Y) b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    /// <summary>The middle colour of a 5x5 patch, so a thin line at the point does not decide.</summary>
    private static (float R, float G, float B) Sample(PixelImage image, (float X, float Y) at)
    {
        var (rs, gs, bs) = (new List<float>(), new List<float>(), new List<float>());
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
            {
                var p = image.GetPixel32((int)at.X + dx, (int)at.Y + dy);
                rs.Add(p.R / 255f);
                gs.Add(p.G / 255f);
                bs.Add(p.B / 255f);
            }
        return (rs.Order().ElementAt(12), gs.Order().ElementAt(12), bs.Order().ElementAt(12));
    }

    private static void Keep(TestStorage storage, params string[] names)
    {
        var keep = Path.Combine(RepositoryPaths.Root, "TestResults", "window");
        Directory.CreateDirectory(keep);
        foreach (var name in names)
            if (File.Exists(storage.PathOf(name + ".png"))) File.Copy(storage.PathOf(name + ".png"), Path.Combine(keep, name + ".png"), overwrite: true);
    }

    private static string WaitFor(Process app, string path, Func<string> output)
    {
        var deadline = Stopwatch.StartNew();
        while (!File.Exists(path))
        {
            Assert.False(app.HasExited, $"The executable ended early:\n{output()}");
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(90), $"No {Path.GetFileName(path)} within 90 s:\n{output()}");
            Thread.Sleep(50);
        }
        return path;
    }

    private static Dictionary<string, float[]> Facts(string path) =>
        File.ReadAllLines(path).Select(l => l.Split(' ')).ToDictionary(p => p[0],
            p => p[1..].Select(v => float.TryParse(v, CultureInfo.InvariantCulture, out var f) ? f : (v == "on" ? 1f : 0f)).ToArray());

    private sealed record State(int Frame, (float X, float Y, float Z) Rig, float Size, bool Dome, bool Drag, (float X, float Y) Mark, (float X, float Y) Far)
    {
        public PixelImage? Image { get; init; }

        public static State Read(string path)
        {
            var f = Facts(path);
            return new State((int)f["frame"][0], (f["rig"][0], f["rig"][1], f["rig"][2]), f["size"][0], f["dome"][0] == 1f, f["drag"][0] == 1f,
                (f["mark"][0], f["mark"][1]), (f["far"][0], f["far"][1]));
        }
    }

    /// <summary>Reads the fixture's state file, which it rewrites every few frames, and asks it for captures.</summary>
    private sealed class Probe(Process app, TestStorage storage, Func<string> output)
    {
        private int lastFrame;

        /// <summary>Waits for a state written after the last one read that satisfies the condition.</summary>
        public State Next(Func<State, bool> condition) => Until(null, condition);

        /// <summary>Repeats an action until a fresh state satisfies the condition (at most 300 times or 60 s).</summary>
        public State Until(Action? step, Func<State, bool> condition)
        {
            var deadline = Stopwatch.StartNew();
            for (var i = 0; ; i++)
            {
                Assert.False(app.HasExited, $"The executable ended early:\n{output()}");
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60) && i < 300, $"The camera never reached the state looked for:\n{output()}");
                step?.Invoke();
                if (step is null) Thread.Sleep(30);
                var path = storage.PathOf("camera-state.txt");
                if (!File.Exists(path)) continue;
                var s = State.Read(path);
                if (s.Frame <= lastFrame || !condition(s)) continue;
                lastFrame = s.Frame;
                return s;
            }
        }

        /// <summary>Has the window captured now; the state is the one beside the capture.</summary>
        public State Capture(string name)
        {
            var go = storage.PathOf("capture.go");
            File.WriteAllText(go + ".tmp", name);
            File.Move(go + ".tmp", go, overwrite: true);
            var txt = WaitFor(app, storage.PathOf(name + ".txt"), output);
            var s = State.Read(txt);
            lastFrame = Math.Max(lastFrame, s.Frame);
            return s with { Image = PngCodec.Decode(File.ReadAllBytes(storage.PathOf(name + ".png"))) };
        }
    }
}
