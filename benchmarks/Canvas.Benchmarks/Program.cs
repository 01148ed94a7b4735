/*
 * Measures what a fixed UI canvas costs per frame, first without a window and then, when a display
 * is present, inside the real window loop. Both parts build the same scene with BuildCanvas, run
 * their step through Settle before recording, and rewrite a few labels each frame through Change
 * so that there is fresh work to do. Headless times layout, draw list and ray cast separately;
 * Windowed times whole loop turns with and without the canvas and prints the difference. Samples
 * are kept in seconds, and only Print and Median turn them into milliseconds.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkSupport;
using Engine.Core;
using Engine.Mathematics;
using Engine.Raylib;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Drawing;
using Engine.UI.Layout;
using Engine.UI.Typography;
using Image = Engine.UI.Image;

namespace Canvas.Benchmarks;

/// <summary>
/// Frame cost of a canvas of 300 elements with 100 texts (a scrolling list of 100 rows, each a sliced background, a
/// radial fill and a label; ten labels change every frame). Headless, it times the host's layout pass and the
/// building of the draw list; with a display it also times whole window frames against the same host loop without the
/// canvas. Run <c>dotnet run -c Release --project benchmarks/Canvas.Benchmarks [frames]</c>, under <c>xvfb-run -a</c>
/// for the window part.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A missing, unreadable, zero or negative argument falls back to 300, so at least one
        // frame is recorded and the statistics never index an empty list.
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 300;
        var fonts = Path.Combine(AppContext.BaseDirectory, "content");
        Console.WriteLine($"{frames} frames each; times in milliseconds.");
        Console.WriteLine("case                                        median      p95     mean");
        Headless(frames, fonts);
        if (Environment.GetEnvironmentVariable("DISPLAY") is null && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is null)
        {
            Console.WriteLine("No display: the window part is skipped (run under xvfb-run -a).");
            return 0;
        }
        Windowed(frames, fonts);
        return 0;
    }

    private static void Headless(int frames, string fonts)
    {
        var host = new Host(new ManualClock());
        Font.Default = Font.LoadShipped(fonts);
        host.SetService<IFontMetrics>(new FontFileMetrics());
        var labels = BuildCanvas();
        var system = CanvasSystem.Of(host);
        var list = new UIDrawList();
        var layout = new List<double>();
        var draw = new List<double>();
        var raycast = new List<double>();
        var hits = new List<UIRaycastResult>();
        var watch = new Stopwatch();
        var frame = 0;
        // The label change and the host's own frame run before the watch starts, so neither counts
        // towards the three figures. Warm-up calls go through the same timed code and only drop
        // the results, which means the compiler settles on exactly what is measured later.
        void Step(bool record)
        {
            Change(labels, frame++);
            host.RunFrame(1.0 / 60);
            watch.Restart();
            foreach (var c in system.Canvases)
                if (c.IsRootCanvas) LayoutRebuilder.ForceRebuildLayoutImmediate(c.RectTransform!);
            var l = watch.Elapsed.TotalSeconds;
            watch.Restart();
            system.BuildDrawList(list);
            var d = watch.Elapsed.TotalSeconds;
            watch.Restart();
            system.Raycast(new Vector2(270, 480), hits);
            var r = watch.Elapsed.TotalSeconds;
            if (!record) return;
            layout.Add(l);
            draw.Add(d);
            raycast.Add(r);
        }
        Settle(() => Step(record: false));
        for (var i = 0; i < frames; i++) Step(record: true);
        Print("headless: layout pass (300 elements)", layout);
        Print("headless: draw list (300 elements)", draw);
        Print("headless: one pointer ray cast", raycast);
        // The list still holds the last recorded step's build, so these counts describe one frame
        // and not a sum. Three vertices are counted per triangle.
        Console.WriteLine($"draw list: {list.Commands.Count} commands, {list.Vertices.Count / 3} triangles, {list.Glyphs.Count} glyphs");
        // Comes after the last use of this host and before Windowed constructs another one in the
        // same process.
        Host.ResetProcessForTests();
    }

    private static void Windowed(int frames, string fonts)
    {
        var host = new Host();
        host.Time.TargetFrameRate = 0;
        var times = new List<double>();
        var last = 0.0;
        // One sample is the time between two runs of this stage, so it spans a whole turn of the
        // loop. The callback shares times and last with Loop, which receives last by reference and
        // can therefore restart the interval.
        host.AddStage(FrameStage.Audio, () =>
        {
            var now = host.Time.RealtimeSinceStartup;
            times.Add(now - last);
            last = now;
        });
        using var app = new RaylibApp(host, new WindowOptions { Hidden = false });
        app.Open();
        Font.Default = Font.LoadShipped(fonts);
        // The empty loop has to run before BuildCanvas, because the canvas stays in the host once
        // built and would be counted in the baseline.
        var empty = Loop(app, host, times, ref last, frames, null);
        var labels = BuildCanvas();
        var full = Loop(app, host, times, ref last, frames, labels);
        app.Shutdown();
        Print("window: host loop, no canvas", empty);
        Print("window: host loop, canvas (layout + draw)", full);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"the canvas costs {Median(full) - Median(empty):F3} ms per frame over the host loop without it."));
    }

    private static List<double> Loop(RaylibApp app, Host host, List<double> times, ref double last, int frames, List<Text>? labels)
    {
        var frame = 0;
        void Step()
        {
            if (labels is not null) Change(labels, frame++);
            app.RunFrames(1);
        }
        Settle(Step);
        // Drops the intervals the callback stored during warm-up. Resetting last as well keeps the
        // garbage collections at the end of the warm-up out of the first recorded interval.
        times.Clear();
        last = host.Time.RealtimeSinceStartup;
        for (var i = 0; i < frames; i++) Step();
        // Returns a copy because the next call clears times; handing out the list itself would
        // make both results the same object.
        return [.. times];
    }

    /// <summary>
    /// The warm-up runs while this string is being built, so the line appears only once it has
    /// finished.
    /// </summary>
    private static void Settle(Action step) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  (warm-up until the compiler settled: {Warmup.UntilJitSettles(step).TotalSeconds:F1} s)"));

    /// <summary>Ten labels a frame get new text, as counters and timers do.</summary>
    private static void Change(List<Text> labels, int frame)
    {
        // Moves through the list in blocks of ten and wraps: with 100 labels, frame 3 writes
        // labels 30 to 39 as "Room 3" with +21, and frame 10 starts again at label 0.
        for (var k = 0; k < 10; k++) labels[(frame * 10 + k) % labels.Count].Value = $"Room {frame % 97} <color=#20B482>+{frame * 7 % 1000}</color>";
    }

    private static List<Text> BuildCanvas()
    {
        var root = Node("UIRoot", null);
        root.Entity.AddComponent<Engine.UI.Canvas>();
        root.Entity.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        root.Entity.AddComponent<GraphicRaycaster>();

        var frame = new Texture2D(32, 32, "Frame");
        // Draws a dark edge six pixels wide, since 32 - 6 = 26, around a white middle. The
        // sprite's border of 6 on each side must match it.
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
                frame.SetPixel(x, y, x < 6 || y < 6 || x >= 26 || y >= 26 ? new Color(0.2f, 0.2f, 0.2f) : Color.White);
        frame.Apply();
        var sprite = Sprite.Create(frame, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(6, 6, 6, 6));

        var view = Node("View", root);
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.One;
        view.SizeDelta = new Vector2(-80, -200);
        var content = Node("Content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var group = content.Entity.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 8;
        group.ChildForceExpandHeight = false;
        // The content's height comes from its rows: 100 of 120 units with 99 gaps of 8 ask for
        // 12,792, far more than the view shows, so there is something to scroll.
        content.Entity.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;

        var labels = new List<Text>();
        // Each pass adds three nodes, the row, its icon and its text, which gives the 300
        // elements; root, view and content come on top.
        for (var i = 0; i < 100; i++)
        {
            var row = Node($"Row{i}", content);
            row.Entity.AddComponent<LayoutElement>().PreferredHeight = 120;
            var bg = row.Entity.AddComponent<Image>();
            bg.Sprite = sprite;
            bg.Type = ImageType.Sliced;
            bg.Color = new Color(0.3f, 0.4f, 0.8f);

            var icon = Node("Icon", row);
            icon.AnchorMin = icon.AnchorMax = new Vector2(0, 0.5f);
            icon.AnchoredPosition = new Vector2(70, 0);
            icon.SizeDelta = new Vector2(90, 90);
            var fill = icon.Entity.AddComponent<Image>();
            fill.Type = ImageType.Filled;
            // Cycles through ten fill levels, 0.1 for row 0 up to 1.0 for row 9, then 0.1 again
            // for row 10.
            fill.FillAmount = (i % 10 + 1) / 10f;
            fill.Color = new Color(0.1f, 0.8f, 0.3f);

            var label = Node("Text", row);
            label.AnchorMin = new Vector2(0, 0);
            label.AnchorMax = new Vector2(1, 1);
            label.OffsetMin = new Vector2(140, 10);
            label.OffsetMax = new Vector2(-10, -10);
            var text = label.Entity.AddComponent<Text>();
            text.FontSize = 44;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Value = i % 2 == 0 ? $"Room {i} <color=#20B482>+{i * 3}</color>" : $"房间 {i} 放映厅";
            labels.Add(text);
        }
        return labels;
    }

    /// <summary>
    /// Without a parent the node stays a root. The cast relies on the entity being constructed with
    /// a RectTransform.
    /// </summary>
    private static RectTransform Node(string name, RectTransform? parent)
    {
        var e = new Entity(name, new RectTransform());
        if (parent is not null) e.Transform.SetParent(parent, worldPositionStays: false);
        return (RectTransform)e.Transform;
    }

    /// <summary>
    /// Sorts a copy and takes the upper middle for an even count, index 150 of 300, the same rule
    /// as in Print, so the printed difference agrees with the table.
    /// </summary>
    private static double Median(List<double> seconds) => seconds.Order().ToArray()[seconds.Count / 2] * 1000;

    /// <summary>
    /// The 95th percentile is read at the truncated index, 285 of 300 sorted samples.
    /// </summary>
    private static void Print(string name, List<double> seconds)
    {
        var s = seconds.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-43} {s[s.Length / 2] * 1000,7:F3} {s[(int)(s.Length * 0.95)] * 1000,8:F3} {s.Average() * 1000,8:F3}"));
    }
}
