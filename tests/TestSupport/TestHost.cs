using System.Runtime.CompilerServices;
using Engine.App;
using Engine.Audio;
using Engine.Core;
using Engine.Resources;

namespace TestSupport;

/// <summary>
/// A deterministic host for tests: a manual clock that moves only by the frame step, no window, a sound device that
/// mixes exactly the frame step's sound each frame (the audio clock moves with the manual clock), and
/// folders of the test's own. Every test that touches the host makes one (it resets process-wide state first) and
/// disposes it. It installs the modules it is given as the executable installs them (a project's tests pass that
/// project's <c>WithDependencies</c> list) and points the resources at the content it is asked for.
/// </summary>
public sealed class TestHost : IDisposable
{
    /// <summary>1/64 s: exact in binary, so accumulated times compare exactly.</summary>
    public const double DefaultStep = 1.0 / 64.0;

    private readonly List<(LogLevel Level, string Message)> logs = [];
    private readonly HostModule[] modules;

    /// <param name="modules">The installers to run, in reference order; none for tests of the host layer alone.</param>
    /// <param name="content">Which content folder the resources read.</param>
    /// <param name="step">The frame step in seconds.</param>
    /// <param name="testFile">Names the test's folder after its file; filled in by the compiler.</param>
    public TestHost(IEnumerable<HostModule>? modules = null, TestContent content = TestContent.Default, double step = DefaultStep,
        [CallerFilePath] string testFile = "")
    {
        Host.ResetProcessForTests();
        Log.ResetForTests();
        this.modules = [.. modules ?? []];
        FrameStep = step;
        Clock = new ManualClock();
        Host = new Host(Clock);
        Audio = AttachAudio(Host);
        // Folders of the test's own, so no test reads or writes the player's real data folder.
        Storage = new TestStorage(Path.GetFileNameWithoutExtension(testFile) is { Length: > 0 } name ? name : "host");
        Application.Environment = ApplicationEnvironment.ForFolder(Storage.Root);
        switch (content)
        {
            case TestContent.Shipped:
                ResourceStore.ContentRoot = RepositoryPaths.Content;
                break;
            case TestContent.Own:
                Directory.CreateDirectory(ContentFolder);
                ResourceStore.ContentRoot = ContentFolder;
                break;
        }
        Log.MessageLogged += (level, message) =>
        {
            lock (logs) logs.Add((level, message));
        };
        Host.Install(this.modules);
    }

    public Host Host { get; private set; }

    public ManualClock Clock { get; private set; }

    /// <summary>The host's sound device: it mixes each frame's length of sound at the end of the frame.</summary>
    public ManualAudioSink Audio { get; private set; }

    /// <summary>The folder behind this host's persistent data, shipped-files and temporary folders.</summary>
    public TestStorage Storage { get; }

    /// <summary>The content folder of <see cref="TestContent.Own"/>: "content" in the test's folder.</summary>
    public string ContentFolder => Storage.PathOf("content");

    /// <summary>Writes a text file into the own content folder ("Resources/Config/RoomTemplateData.json") and lets the resources see it.</summary>
    public string WriteContent(string relativePath, string text)
    {
        var path = Path.Combine(ContentFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        ResourceStore.Refresh();
        return path;
    }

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

    /// <summary>
    /// Starts the process again over the same folders: process-wide state is reset and a new host, with a new clock,
    /// installs the same modules. Files written so far stay, and the logs go on being collected.
    /// </summary>
    public void Restart()
    {
        var environment = Application.Environment;
        var contentRoot = ResourceStore.ContentRoot;
        Host.ResetProcessForTests();
        Clock = new ManualClock();
        Host = new Host(Clock);
        Audio = AttachAudio(Host);
        Application.Environment = environment;
        ResourceStore.ContentRoot = contentRoot;
        Host.Install(modules);
    }

    private static ManualAudioSink AttachAudio(Host host)
    {
        var sink = new ManualAudioSink { FollowFrames = true };
        AudioSystem.Of(host).Sink = sink;
        return sink;
    }

    public void Dispose()
    {
        Host.ResetProcessForTests();
        Log.ResetForTests();
        Storage.Dispose();
    }
}
