using Engine.App;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;
using Game;

namespace Desktop;

/// <summary>
/// The desktop executable: installs the game's modules into a fresh host, opens the window, loads the first scene in
/// build order (the start-up scene, which brings the game up) and runs until the window closes, a signal arrives or the
/// game quits. Developer switches: <c>--fixture NAME --out DIR</c> opens a window test scene instead of the game (with
/// <c>--language NAME</c> its texts' language); <c>--out DIR</c> alone records the start-up there (see
/// <see cref="StartRecorder"/>); <c>--scene NAME</c> starts in a scene of the build list; <c>--frames N</c> stops after
/// N frames; <c>--window WIDTHxHEIGHT</c> sizes the window.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        // The window's app hears SIGINT and SIGTERM from here on: one that arrives while the game starts ends it as
        // cleanly as one later, skipping what start-up has left to do.
        var host = new Host();
        using var app = new RaylibApp(host, options.Window is { } size ? new WindowOptions { Width = size.Width, Height = size.Height } : null);
        Log.AddSink(new ConsoleLogSink());
        // A data folder that cannot be used is told to the player, and the game goes on without saving (and without
        // a developer log, which would only fail the same way). One that another copy of the game runs on is told too,
        // and this copy then only shows that: the two would save over each other. Window test scenes keep no saves
        // and may run beside the game. The hold is asked for even when the check failed: a copy started at the same
        // moment as another can find the other's check file held, and it must not then play on beside it.
        var usable = StorageNotice.CheckDataFolder() is null;
        DataFolderLock? folderLock = null;
        var inUse = options.Fixture is null && !DataFolderLock.TryTake(Application.Environment.PersistentDataPath, out folderLock);
        using var heldFolder = folderLock;
        using var developerLog = usable && !inUse ? DeveloperLog.Install() : null;
        Log.Milestone($"{ApplicationEnvironment.ProductName} {Application.Version} starting.");
        host.Install(DesktopModule.WithDependencies);
        if (!app.StopRequested)
        {
            try
            {
                app.Open();
            }
            catch (InvalidOperationException ex)
            {
                Log.Error(ex.Message);
                return 1;
            }
            Font.Default = Font.LoadShipped(ResourceStore.ContentRoot);
            StorageBanner.Attach(host);
            if (!inUse && !app.StopRequested && StartFirstScene(options) is { } failed) return failed;
        }

        app.Run(options.MaxFrames);
        Log.Milestone($"Stopped ({app.StopReason}).");
        return 0;
    }

    /// <summary>
    /// Loads the fixture asked for, else the first scene in build order (or the one <c>--scene</c> names). Null when it
    /// runs; else the exit code: 2 for a name that does not exist, 1 for a scene that could not be loaded (the loader
    /// logs why).
    /// </summary>
    private static int? StartFirstScene(DesktopOptions options)
    {
        if (options.Fixture is { } fixture)
        {
            if (Fixtures.FixtureScenes.TryBuild(fixture, options.OutputFolder ?? Directory.GetCurrentDirectory(), options.Language)) return null;
            Log.Error($"Unknown fixture {fixture}.");
            return 2;
        }
        var index = options.Scene is { } name ? SceneManager.GetBuildIndex(name) : 0;
        if (index < 0)
        {
            Log.Error($"Scene {options.Scene} is not in the build list.");
            return 2;
        }
        if (options.OutputFolder is { } folder) StartRecorder.Attach(folder);
        return SceneManager.LoadFirstScene(index) ? null : 1;
    }
}
