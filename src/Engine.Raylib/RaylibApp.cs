using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.App;
using Engine.Audio;
using Engine.Core;
using Engine.Devices;
using Engine.Rendering;
using Rl = Raylib_cs;
using RlApi = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>What the window looks like when it opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Quorravendel";

    /// <summary>Logical size; portrait by default.</summary>
    public int Width { get; init; } = ScreenState.DefaultWidth;

    public int Height { get; init; } = ScreenState.DefaultHeight;

    public bool Resizable { get; init; } = true;

    /// <summary>Open without showing the window (benchmarks, captures).</summary>
    public bool Hidden { get; init; }
}

/// <summary>
/// Runs a host in a window: opens it, feeds input and the screen size at the input stage, draws at the draw stage, and
/// passes the measured frame time to <see cref="Host.RunFrame"/>, the only clock the game sees. Closing the window,
/// SIGINT, SIGTERM or a quit request from the game end the loop; the host then runs its shut-down (focus loss, pause,
/// quit, the preferences' last write) before the window closes. The signals are heard from construction on, so one
/// that arrives while the game is still starting ends it the same way.
/// </summary>
public sealed class RaylibApp : IDisposable
{
    private readonly Host host;
    private readonly WindowOptions options;
    private readonly List<IDisposable> hooks = [];
    private RaylibGraphics? graphics;
    private CanvasRenderer? canvases;
    private int stopRequested;
    private bool seenFocus;
    private bool windowFocused = true;
    private bool windowMinimized;
    private bool shutDown;
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double? lastFrame;
    private int targetFps;

    private readonly PosixSignalRegistration[] signals;

    public RaylibApp(Host host, WindowOptions? options = null)
    {
        this.host = host;
        this.options = options ?? new WindowOptions();
        signals = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal)];
    }

    /// <summary>Whether a signal or <see cref="RequestStop"/> asked the loop to end (start-up can skip what is left).</summary>
    public bool StopRequested => Volatile.Read(ref stopRequested) != 0;

    public RaylibGraphics Graphics => graphics ?? throw new InvalidOperationException("The window is not open.");

    public bool IsOpen => graphics is not null;

    /// <summary>Why the loop ended: "window", "signal" or "quit".</summary>
    public string? StopReason { get; private set; }

    public void Open()
    {
        if (graphics is not null) return;
        RlApi.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        var flags = Rl.ConfigFlags.HighDpiWindow;
        if (options.Resizable) flags |= Rl.ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= Rl.ConfigFlags.HiddenWindow;
        RlApi.SetConfigFlags(flags);
        RlApi.InitWindow(options.Width, options.Height, options.Title);
        if (!RlApi.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        SystemInfo.Graphics = GraphicsFactsOf(Rl.Rlgl.GetVersion());
        // Escape is the game's back key, never the library's way out.
        RlApi.SetExitKey(Rl.KeyboardKey.Null);
        RlApi.SetWindowMinSize(160, 160);
        targetFps = host.Time.TargetFrameRate;
        RlApi.SetTargetFPS(Math.Max(0, targetFps));

        var world = RenderWorld.Of(host);
        graphics = new RaylibGraphics(host, world);
        world.Device = graphics;
        canvases = new CanvasRenderer(host, graphics);
        var input = new RaylibInput();
        var state = Input.For(host);
        state.Device = input;
        state.Clipboard = input;
        UpdateScreen();
        hooks.Add(host.AddStage(FrameStage.Input, UpdateScreen, order: -2000));
        AudioSystem.Of(host).Sink = RaylibAudioSink.Open();
        hooks.Add(host.AddStage(FrameStage.Draw, () => graphics.DrawFrame(RlApi.GetRenderWidth(), RlApi.GetRenderHeight()), order: 1000));
    }

    /// <summary>The graphics facts the library tells: its API and version (it does not name the device or its memory).</summary>
    private static GraphicsFacts GraphicsFactsOf(Rl.GlVersion version) => version switch
    {
        Rl.GlVersion.OpenGl11 => new("OpenGL", "OpenGL2", "OpenGL 1.1", 0, 0, 0),
        Rl.GlVersion.OpenGl21 => new("OpenGL", "OpenGL2", "OpenGL 2.1", 0, 0, 20),
        Rl.GlVersion.OpenGl43 => new("OpenGL", "OpenGLCore", "OpenGL 4.3", 0, 0, 50),
        Rl.GlVersion.OpenGlEs20 => new("OpenGL", "OpenGLES2", "OpenGL ES 2.0", 0, 0, 20),
        _ => new("OpenGL", "OpenGLCore", "OpenGL 3.3", 0, 0, 40),
    };

    /// <summary>Asks the loop to end after the current frame; safe from any thread (signal handlers).</summary>
    public void RequestStop() => Interlocked.Exchange(ref stopRequested, 1);

    /// <summary>
    /// Runs frames until the window closes, a signal arrives, the game quits or <paramref name="maxFrames"/> pass; then
    /// shuts down. A stop asked for before the loop starts shuts down at once, without opening the window.
    /// </summary>
    public void Run(long maxFrames = long.MaxValue)
    {
        if (StopRequested) StopReason = "signal";
        else if (RunFrames(maxFrames)) StopReason = "frames";
        Shutdown();
    }

    /// <summary>
    /// Runs up to <paramref name="count"/> frames without shutting down; false once the loop must end (window closed,
    /// signal, quit request), with <see cref="StopReason"/> saying why.
    /// </summary>
    public bool RunFrames(long count)
    {
        Open();
        for (long i = 0; i < count; i++)
        {
            if (RlApi.WindowShouldClose()) { StopReason = "window"; return false; }
            if (StopRequested) { StopReason = "signal"; return false; }
            if (host.QuitRequested) { StopReason = "quit"; return false; }
            if (host.Time.TargetFrameRate != targetFps)
            {
                targetFps = host.Time.TargetFrameRate;
                RlApi.SetTargetFPS(Math.Max(0, targetFps));
            }
            TrackFocusAndPause();
            var now = watch.Elapsed.TotalSeconds;
            // The first frame has no measured predecessor; it gets one nominal frame.
            var dt = lastFrame is { } last ? now - last : 1.0 / Math.Max(1, targetFps);
            lastFrame = now;
            host.RunFrame(dt);
        }
        return true;
    }

    /// <summary>The host's shut-down (<see cref="Host.ShutDown"/>), then the window closes. Runs once.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        host.ShutDown();
        Close();
    }

    public void Dispose()
    {
        Shutdown();
        foreach (var s in signals) s.Dispose();
    }

    private void Close()
    {
        foreach (var h in hooks) h.Dispose();
        hooks.Clear();
        if (graphics is null) return;
        var world = RenderWorld.Of(host);
        if (ReferenceEquals(world.Device, graphics)) world.Device = null;
        AudioSystem.Of(host).Sink = null;
        var state = Input.For(host);
        state.Device = null;
        state.Clipboard = new MemoryClipboard();
        canvases?.Dispose();
        canvases = null;
        graphics.Dispose();
        graphics = null;
        RlApi.CloseWindow();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The loop ends on its own thread, so the game's quit callbacks run where the game runs.
        context.Cancel = true;
        RequestStop();
    }

    private void UpdateScreen()
    {
        var screen = ScreenState.Of(host);
        screen.SetSize(RlApi.GetRenderWidth(), RlApi.GetRenderHeight());
        screen.Dpi = 96f * RlApi.GetWindowScaleDPI().Y;
    }

    private void TrackFocusAndPause()
    {
        // Only changes of the window pass on, so focus and pause the game sets itself (an ad covering the game on the
        // phone) last until the window itself changes. Without a window manager (a bare X server) a window is never
        // focused; focus counts only once it was seen.
        var focused = RlApi.IsWindowFocused();
        if (focused) seenFocus = true;
        if (seenFocus && focused != windowFocused)
        {
            windowFocused = focused;
            host.SetFocus(focused);
        }
        var minimized = RlApi.IsWindowMinimized();
        if (minimized != windowMinimized)
        {
            windowMinimized = minimized;
            host.SetPaused(minimized);
        }
    }
}
