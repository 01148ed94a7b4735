using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Resources;
using RlApi = Raylib_cs.Raylib;

namespace WorldDraw.Benchmarks;

/// <summary>
/// Frame cost of drawing the world: 500 lit primitives and 100 world labels under the game's angled orthographic
/// camera, against two baselines measured in the same run and window: a bare library loop (clear and present) and the
/// host's loop with nothing to draw; then the full game scene (see <see cref="GameSceneCase"/>) against the 500
/// primitives. Frames are not capped; the game's saves go to a temporary folder. Needs a display; under a bare machine
/// run it as <c>xvfb-run -a dotnet run -c Release --project benchmarks/WorldDraw.Benchmarks [frames]</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 300;
        if (Environment.GetEnvironmentVariable("DISPLAY") is null && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is null)
        {
            Console.Error.WriteLine("No display: run under xvfb-run -a.");
            return 1;
        }

        // The game scene saves as it runs: into a folder of the run's own, never the player's.
        var data = Directory.CreateTempSubdirectory("worlddraw-");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", data.FullName);
        var host = new Host();
        host.Install(Desktop.DesktopModule.WithDependencies);
        host.Time.TargetFrameRate = 0; // uncapped
        var times = new List<double>();
        var last = 0.0;
        host.AddStage(FrameStage.Audio, () =>
        {
            var now = host.Time.RealtimeSinceStartup;
            times.Add(now - last);
            last = now;
        });
        using var app = new RaylibApp(host);
        app.Open();
        Font.Default = Font.LoadShipped(ResourceStore.ContentRoot);

        var bare = BareLoop(frames);
        var empty = HostLoop(app, host, times, ref last, frames);
        BuildScene();
        var world = HostLoop(app, host, times, ref last, frames);
        if (!GameSceneCase.Load())
        {
            Console.Error.WriteLine("The game scene could not be loaded.");
            return 1;
        }
        app.RunFrames(2);
        GameSceneCase.AddWalkers();
        var game = HostLoop(app, host, times, ref last, frames);
        var drawn = RenderWorld.Current.Renderers.Count;
        app.Shutdown();
        data.Delete(recursive: true);

        Console.WriteLine($"{frames} frames each in a 540x960 window, uncapped; times in milliseconds.");
        Console.WriteLine("loop                                   median      p95     mean");
        Print("bare library loop (clear, present)", bare);
        Print("host loop, empty world", empty);
        Print("host loop, 500 primitives + 100 labels", world);
        Print("full game scene, 40 walkers", game);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"world drawing costs {Median(world) - Median(empty):F3} ms per frame over the empty host loop ({Median(world) / Median(bare):F1}x the bare loop)."));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"the full game scene ({drawn} renderers) takes {Median(game):F3} ms a frame, {Median(game) / Median(world):F2}x the 500 primitives ({Median(game) / 16.667 * 100:F0} % of a 60 fps frame)."));
        return 0;
    }

    private static List<double> BareLoop(int frames)
    {
        var watch = Stopwatch.StartNew();
        var list = new List<double>(frames);
        var last = watch.Elapsed.TotalSeconds;
        for (var i = 0; i < frames + 30; i++)
        {
            RlApi.BeginDrawing();
            RlApi.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            RlApi.EndDrawing();
            var now = watch.Elapsed.TotalSeconds;
            if (i >= 30) list.Add(now - last);
            last = now;
        }
        return list;
    }

    private static List<double> HostLoop(RaylibApp app, Host host, List<double> times, ref double last, int frames)
    {
        // 30 frames of warm-up: uploads, atlases and the JIT are not the steady cost.
        last = host.Time.RealtimeSinceStartup;
        app.RunFrames(30);
        times.Clear();
        last = host.Time.RealtimeSinceStartup;
        app.RunFrames(frames);
        return [.. times];
    }

    private static void BuildScene()
    {
        var cam = new Entity("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 14;
        cam.Transform.Position = new Vector3(0, 30, -30);
        cam.Transform.EulerAngles = new Vector3(45, 30, 0);
        new Entity("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);

        var random = new Random(5);
        var kinds = Enum.GetValues<PrimitiveType>();
        for (var i = 0; i < 500; i++)
        {
            var r = MeshRenderer.CreatePrimitive(kinds[i % kinds.Length], $"P{i}");
            r.Transform.Position = new Vector3(random.Next(-20, 21), random.NextSingle() * 2, random.Next(-20, 21));
            r.Transform.EulerAngles = new Vector3(0, random.Next(360), 0);
            r.Transform.LocalScale = kinds[i % kinds.Length] == PrimitiveType.Plane ? new Vector3(0.1f) : Vector3.One * (0.5f + random.NextSingle());
            r.Material.Color = new Color(random.NextSingle(), random.NextSingle(), random.NextSingle());
        }
        for (var i = 0; i < 100; i++)
        {
            var t = new Entity($"L{i}").AddComponent<TextMesh>();
            t.Text = i % 2 == 0 ? $"Room {i}" : $"房间 {i}";
            t.CharacterSize = 0.3f;
            t.Transform.Position = new Vector3(random.Next(-20, 21), 2.5f, random.Next(-20, 21));
        }
    }

    private static double Median(List<double> ms)
    {
        var s = ms.Order().ToArray();
        return s[s.Length / 2] * 1000;
    }

    private static void Print(string name, List<double> seconds)
    {
        var s = seconds.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-38} {s[s.Length / 2] * 1000,7:F3} {s[(int)(s.Length * 0.95)] * 1000,8:F3} {s.Average() * 1000,8:F3}"));
    }
}
