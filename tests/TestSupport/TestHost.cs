using Engine.App;
using Engine.Core;

namespace TestSupport;

/// <summary>
/// A deterministic host for tests: a manual clock that moves only by the frame step, no window, no sound device.
/// Every test that touches the host makes one (it resets process-wide state first) and disposes it.
/// </summary>
public sealed class TestHost : IDisposable
{
    /// <summary>1/64 s: exact in binary, so accumulated times compare exactly.</summary>
    public const double DefaultStep = 1.0 / 64.0;

    private readonly List<(LogLevel Level, string Message)> logs = [];

    public TestHost(double step = DefaultStep)
    {
        Host.ResetProcessForTests();
        Log.ResetForTests();
        FrameStep = step;
        Clock = new ManualClock();
        Host = new Host(Clock);
        // Folders of the test's own, so no test reads or writes the player's real data folder.
        Storage = new TestStorage("host");
        Application.Environment = ApplicationEnvironment.ForFolder(Storage.Root);
        Log.MessageLogged += (level, message) =>
        {
            lock (logs) logs.Add((level, message));
        };
    }

    public Host Host { get; }

    public ManualClock Clock { get; }

    /// <summary>The folder behind this host's persistent data, shipped-files and temporary folders.</summary>
    public TestStorage Storage { get; }

    /// <summary>The frame step in seconds.</summary>
    public double FrameStep { get; set; }

    public IReadOnlyList<(LogLevel Level, string Message)> Logs
    {
        get
        {
            lock (logs) return [.. logs];
        }
    }

    public IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => Logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>Runs one frame: the real clock and the frame both move by the step.</summary>
    public void RunFrame()
    {
        Clock.Advance(FrameStep);
        Host.RunFrame(FrameStep);
    }

    public void RunFrames(int n)
    {
        for (var i = 0; i < n; i++) RunFrame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void Step(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameStep - 1e-9);
        RunFrames(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            RunFrame();
        }
        if (!condition()) throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    /// <summary>
    /// Runs frames until the condition holds while real time passes (for work on other threads, such as web requests),
    /// sleeping a millisecond between frames; fails the test after <paramref name="maxSeconds"/> of wall time.
    /// </summary>
    public void RunUntilRealtime(Func<bool> condition, double maxSeconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > maxSeconds) throw new TimeoutException($"Condition not met within {maxSeconds} s.");
            RunFrame();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Host.ResetProcessForTests();
        Log.ResetForTests();
        Storage.Dispose();
    }
}
