using Assets.Manifest;
using BundlePacker;
using Engine.Core;

namespace Assets.Tests.Scenes;

/// <summary>
/// A bundle world whose build list holds the scenes "Start", "Dungeon", "Plain" and "Launch". The manifest delivers
/// "Dungeon" from the bundle "dungeon", which needs "scenery"; "extra" is a bundle only named as an extra dependency,
/// "boot" the one preload bundle. "Plain" comes with the application; "Launch" holds a <c>GameLaunch</c> for "Dungeon".
/// </summary>
public sealed class SceneWorld : IDisposable
{
    public const string DungeonPath = "assets/gamecontent/scenes/dungeon.scene";

    public SceneWorld(bool loadFromBundles = true)
    {
        World = new BundleWorld(loadFromBundles);
        World.Host.WriteContent("Scenes/build.json", """{ "scenes": ["Start", "Dungeon", "Plain", "Launch"] }""");
        foreach (var name in new[] { "Start", "Dungeon", "Plain" })
            World.Host.WriteContent($"Scenes/{name}.scene", $$"""{ "roots": [ { "name": "{{name}}Root" } ] }""");
        World.Host.WriteContent("Scenes/Launch.scene",
            """{ "roots": [ { "name": "Launcher", "components": [ { "type": "GameLaunch", "fields": { "firstSceneName": "Dungeon" } } ] } ] }""");
        World.Source("Scenery/Rock.txt", "rock");
        World.Source("Extra.txt", "extra");
        World.Source("Boot.txt", "boot");
        Manifest = World.Pack(new BundleMap
        {
            bundles =
            [
                new BundleEntry { name = "boot", isPreload = true, assets = ["Boot.txt"] },
                new BundleEntry { name = "scenery", assets = ["Scenery/Rock.txt"] },
                new BundleEntry { name = "dungeon", dependencies = ["scenery"], scenes = ["Assets/GameContent/Scenes/Dungeon.scene"] },
                new BundleEntry { name = "extra", assets = ["Extra.txt"] },
            ],
        });
    }

    public BundleWorld World { get; }

    /// <summary>The manifest as packed.</summary>
    public ResourcesManifest Manifest { get; }

    public TestSupport.TestHost Host => World.Host;

    public string ActiveSceneName => Engine.Scenes.SceneManager.ActiveScene.Name;

    public AssetBundleManager Launch() => World.Launch();

    /// <summary>Takes a bundle away from both folders; the returned action puts the shipped copy back.</summary>
    public Action Hide(string fileName)
    {
        File.Delete(Path.Combine(World.WritableBundles, fileName));
        var shipped = Path.Combine(World.ShippedBundles, fileName);
        File.Move(shipped, shipped + ".away");
        return () => File.Move(shipped + ".away", shipped);
    }

    /// <summary>Runs frames until the download queue has given up on every job it was handed.</summary>
    public void SettleDownloads() => Host.RunUntilRealtime(() => Assets.Request.BaseDownloader.Cache.Count == 0 && Assets.Request.BaseDownloader.Progressing.Count == 0, 30);

    public void Dispose() => World.Dispose();
}

/// <summary>Runs routines for a test; it lives in whichever scene is active when it is made.</summary>
public sealed class RoutineOwner : Behaviour
{
    public static RoutineOwner Make() => new Entity("RoutineOwner").AddComponent<RoutineOwner>();
}

/// <summary>Uses up part of each frame after the bundle manager stamped it, while <see cref="Seconds"/> is above 0.</summary>
public sealed class FrameHog : Behaviour
{
    public ManualClock? Clock;
    public double Seconds;

    protected override void Update()
    {
        if (Seconds > 0) Clock!.Advance(Seconds);
    }
}
