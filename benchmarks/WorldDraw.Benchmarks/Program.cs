using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkSupport;
using Engine.Core;
using Engine.Mathematics;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scenes;
using Game.Core;
using RlApi = Raylib_cs.Raylib;

namespace WorldDraw.Benchmarks;

/// <summary>
/// Frame cost of drawing the world in a 540x960 window, frames uncapped, each case after the compiler has settled:
/// 500 lit primitives and 100 world labels under the game's angled orthographic camera, standing still and turning,
/// each against the same scene drawn through the bare library in the same run (rounds of each in turn, so both see the
/// same machine); then the game scene with every room built at top level, the avatar chosen, 40 people walking and the
/// main panel open, zoomed out to the whole base;
/// last the game as the player starts it, standing still, for the bytes the main thread allocates a frame. Needs a
/// display; on a bare machine run
/// <c>xvfb-run -a -s "-screen 0 1024x1024x24" dotnet run -c Release --project benchmarks/WorldDraw.Benchmarks [frames] [--captures DIR] [--game-scene]</c>.
/// </summary>
public static class Program
{
    private const int Rounds = 5;

    public static int Main(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 300;
        var captures = Array.IndexOf(args, "--captures") is var c and >= 0 && c + 1 < args.Length ? args[c + 1] : null;
        if (Environment.GetEnvironmentVariable("DISPLAY") is null && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is null)
        {
            Console.Error.WriteLine("No display: run under xvfb-run -a.");
            return 1;
        }

        using var run = new WindowRun();
        Console.WriteLine($"{frames} frames a case in a 540x960 window, uncapped; times in milliseconds.");
        Console.WriteLine("case                                          median      p95    worst     mean");
        // --game-scene leaves out the primitive cases, for work on the game scene alone.
        bool[] primitives = args.Contains("--game-scene") ? [] : [false, true];
        foreach (var turning in primitives)
        {
            var scene = PrimitiveScene.Build(turning);
            var (host, bare) = run.AgainstBare(scene, frames, Rounds, captures is null ? null : Path.Combine(captures, turning ? "turning" : "still"));
            var name = turning ? "500 primitives turning + 100 labels" : "500 primitives + 100 labels";
            Print($"host: {name}", host);
            Print($"bare: {name}", bare);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  host / bare: {host.Median / bare.Median:F2}x at the median, {host.Mean / bare.Mean:F2}x on average; processor time a frame, all threads: {run.CpuPerFrame.Host:F2} / {run.CpuPerFrame.Bare:F2} ms = {run.CpuPerFrame.Host / run.CpuPerFrame.Bare:F2}x"));
            Console.WriteLine($"  {run.Stats}");
            scene.Dispose();
        }

        if (!GameSceneCase.Load())
        {
            Console.Error.WriteLine("The game scene could not be loaded.");
            return 1;
        }
        // The scene activates in the next frame; the walkers go down in it.
        run.RunFrames(2);
        if (!GameSceneCase.AddWalkers(run))
        {
            Console.Error.WriteLine("The camera did not zoom out to the whole base.");
            return 1;
        }
        var frame = run.Host(frames, captures is null ? null : Path.Combine(captures, "game-scene"));
        Print("host: game scene, 40 walking, main panel", frame);
        Print("  of which the draw stage", run.LastDraws);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {frame.Median:F2} ms at the median is {frame.Median / (1000.0 / 60) * 100:F0} % of a 60 fps frame; processor time a frame, all threads: {run.CpuPerFrame.Host:F2} ms"));
        Console.WriteLine($"  {run.Stats}; {GameSceneCase.Describe()}");

        // Last, as it loads the start-up scene over what the cases before left.
        if (!StartGame(run))
        {
            Console.Error.WriteLine("The game did not reach its game scene.");
            return 1;
        }
        Allocations(run, frames);
        if (captures is not null) run.Host(1, Path.Combine(captures, "started"));
        return 0;
    }

    /// <summary>
    /// Starts the game as the player does (the start-up scene, its platform services and the loading scene) and runs
    /// until the game scene's driver is up; false when it is not within a minute of frames.
    /// </summary>
    private static bool StartGame(WindowRun run)
    {
        if (!SceneManager.LoadFirstScene(0)) return false;
        for (var i = 0; i < 3600 && Entity.FindFirst<GameMain>() is null; i++) run.RunFrames(1);
        return Entity.FindFirst<GameMain>() is not null;
    }

    /// <summary>
    /// The game as started, standing still with its panels: what the main thread allocates a frame while nothing
    /// changes on screen, which the collector must later take back.
    /// </summary>
    private static void Allocations(WindowRun run, int frames)
    {
        using var probe = new AllocationProbe(run.HostInstance);
        run.SettleHost();
        probe.Count(frames);
        while (!probe.Done) run.RunFrames(1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game as started, standing still: bytes allocated a frame on the main thread: {probe.Median} at the median, {probe.PerFrame:F0} on average, {probe.Worst} at worst; {probe.FramesThatAllocated} of {frames} frames allocated"));
        Console.WriteLine(probe.Breakdown("  "));
    }

    private static void Print(string name, Samples ms) => Console.WriteLine($"{name,-44} {ms.Row()}");
}
