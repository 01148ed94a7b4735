using Engine.App;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;
using Game;

namespace Desktop;

/// <summary>
/// The desktop executable: installs the game's modules into a fresh host, opens the window, loads the first scene in build order and runs until the
/// window closes, a signal arrives or the game quits (while no scenes are listed it shows the window test scene).
/// Developer switches: <c>--fixture NAME --out DIR</c> opens a window test scene instead of the game (with
/// <c>--language NAME</c> its texts' language); <c>--scene NAME</c> starts in a scene of the build list; <c>--frames N</c>
/// stops after N frames; <c>--window WIDTHxHEIGHT</c> sizes the window.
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
        // a developer log, which would only fail the same way).
        using var developerLog = StorageNotice.CheckDataFolder() is null ? DeveloperLog.Install() : null;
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
            if (!app.StopRequested && !LoadFirstScene(options)) return 2;
        }

        app.Run(options.MaxFrames);
        Log.Milestone($"Stopped ({app.StopReason}).");
        return 0;
    }

    /// <summary>The fixture asked for, else the first scene in build order (the window test scene while none is listed).</summary>
    private static bool LoadFirstScene(DesktopOptions options)
    {
        if (options.Fixture is { } fixture)
        {
            if (Fixtures.FixtureScenes.TryBuild(fixture, options.OutputFolder ?? Directory.GetCurrentDirectory(), options.Language)) return true;
            Log.Error($"Unknown fixture {fixture}.");
            return false;
        }
        if (SceneManager.BuildList.Count == 0)
        {
            // Until the game's scenes ship, the window shows its test scene rather than nothing.
            Log.Warning("No scenes are listed in content/Scenes/build.json; showing the window test scene.");
            Fixtures.FixtureScenes.TryBuild("window-smoke", outputFolder: null);
        }
        else if (!SceneManager.LoadFirstScene(FirstScene(options)))
        {
            Log.Error("The first scene could not be loaded.");
        }
        return true;
    }

    /// <summary>
    /// The scene to start in: the one <c>--scene</c> names, else the game scene, since the start-up scene's application
    /// object is not built yet and would leave the window on its title for good.
    /// </summary>
    private static int FirstScene(DesktopOptions options)
    {
        var name = options.Scene ?? StartScene;
        var index = SceneManager.GetBuildIndex(name);
        if (index < 0) Log.Error($"Scene {name} is not in the build list; starting with the first scene.");
        return Math.Max(index, 0);
    }

    private const string StartScene = "GameScene";
}
