using System.Diagnostics;
using BenchmarkSupport;
using Desktop;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Resources;
using RlApi = Raylib_cs.Raylib;

namespace WorldDraw.Benchmarks;

/// <summary>
/// One window for every case: a host with the executable's modules (so the game scene can load), frames uncapped,
/// the time between two frames' ends taken as a frame's cost.
/// </summary>
public sealed class WindowRun : IDisposable
{
    private readonly RaylibApp app;
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "quorravendel-bench-" + Guid.NewGuid().ToString("N"));
    private readonly Samples frames = new();
    private readonly Samples draws = new();
    private long drawStart;
    private double lastFrameEnd;
    private bool recording;

    public WindowRun()
    {
        // The game scene saves as it runs: into a folder of the run's own, never the player's, set before the modules
        // install and look for their folders.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataFolder);
        HostInstance = new Host();
        HostInstance.Time.TargetFrameRate = 0;
        app = new RaylibApp(HostInstance, new WindowOptions { Width = 540, Height = 960, Resizable = false });
        HostInstance.Install(DesktopModule.WithDependencies);
        app.Open();
        Font.Default = Font.LoadShipped(ResourceStore.ContentRoot);
        // The draw stage alone: the world's cameras and the canvases over them, until the frame is shown.
        HostInstance.AddStage(FrameStage.Draw, () => drawStart = Stopwatch.GetTimestamp(), order: int.MinValue);
        HostInstance.AddStage(FrameStage.Draw, () =>
        {
            if (recording) draws.Add(Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds);
        }, order: int.MaxValue);
        HostInstance.AddStage(FrameStage.Audio, () =>
        {
            var now = HostInstance.Time.RealtimeSinceStartup;
            if (recording) frames.Add((now - lastFrameEnd) * 1000);
            lastFrameEnd = now;
        });
    }

    public Host HostInstance { get; }

    public RaylibGraphics Graphics => app.Graphics;

    /// <summary>Processor time of every thread (the software renderer's included) per frame, host and bare, in the last measurement.</summary>
    public (double Host, double Bare) CpuPerFrame { get; private set; }

    /// <summary>The draw stage's share of the host frames measured last.</summary>
    public Samples LastDraws => draws;

    /// <summary>What the world renderer did in the last frame, for the report.</summary>
    public string Stats
    {
        get
        {
            var s = Graphics.LastWorldFrame;
            return $"{s.MeshCalls} mesh draw calls, {s.GroupCalls} of them merged groups, {s.Culled} left out of view";
        }
    }

    /// <summary>Host frames of the scene and bare frames of the same scene, in alternating rounds.</summary>
    public (Samples Host, Samples Bare) AgainstBare(PrimitiveScene scene, int count, int rounds, string? captures)
    {
        SettleHost();
        using var bare = new BareDrawing(Camera.Main!, RenderWorld.Of(HostInstance), Graphics.Fonts, scene.TurnRate);
        var clock = Stopwatch.StartNew();
        Warmup.UntilJitSettles(() => bare.DrawFrame((float)clock.Elapsed.TotalSeconds));
        var host = new Samples(count);
        var bareFrames = new Samples(count);
        var process = Process.GetCurrentProcess();
        TimeSpan hostCpu = default, bareCpu = default;
        for (var round = 0; round < rounds; round++)
        {
            var cpu = process.TotalProcessorTime;
            foreach (var ms in HostFrames(count / rounds)) host.Add(ms);
            process.Refresh();
            hostCpu += process.TotalProcessorTime - cpu;
            cpu = process.TotalProcessorTime;
            var last = clock.Elapsed.TotalMilliseconds;
            for (var i = 0; i < count / rounds; i++)
            {
                bare.DrawFrame((float)clock.Elapsed.TotalSeconds);
                var now = clock.Elapsed.TotalMilliseconds;
                bareFrames.Add(now - last);
                last = now;
            }
            process.Refresh();
            bareCpu += process.TotalProcessorTime - cpu;
        }
        CpuPerFrame = (hostCpu.TotalMilliseconds / host.Count, bareCpu.TotalMilliseconds / bareFrames.Count);
        if (captures is not null) Capture(captures, bare, (float)clock.Elapsed.TotalSeconds);
        return (host, bareFrames);
    }

    /// <summary>Host frames of whatever the world holds now.</summary>
    public Samples Host(int count, string? captures)
    {
        SettleHost();
        var s = new Samples(count);
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        foreach (var ms in HostFrames(count)) s.Add(ms);
        process.Refresh();
        CpuPerFrame = ((process.TotalProcessorTime - cpu).TotalMilliseconds / count, 0);
        if (captures is not null) CaptureHost(captures);
        return s;
    }

    /// <summary>Runs frames until the scene's uploads are done and the compiler has settled.</summary>
    public void SettleHost() => Warmup.UntilJitSettles(() => app.RunFrames(1));

    public void RunFrames(int count) => app.RunFrames(count);

    public void Dispose()
    {
        app.Shutdown();
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
    }

    private List<double> HostFrames(int count)
    {
        app.RunFrames(1);
        frames.Clear();
        draws.Clear();
        recording = true;
        app.RunFrames(count);
        recording = false;
        return [.. frames.Values];
    }

    private void CaptureHost(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "host.png"), PngCodec.Encode(Graphics.CaptureScreen()));
    }

    private void Capture(string folder, BareDrawing bare, float time)
    {
        CaptureHost(folder);
        // The bare frame is read from the window before it is shown.
        bare.DrawFrame(time, beforeShow: () =>
        {
            var image = RlApi.LoadImageFromScreen();
            RlApi.ExportImage(image, Path.Combine(folder, "bare.png"));
            RlApi.UnloadImage(image);
        });
    }
}
