using Assets;
using Assets.Manifest;
using BundlePacker;
using Engine.App;
using Engine.Rendering;
using Engine.Resources;
using TestSupport;

namespace Assets.Tests;

/// <summary>
/// A test host with a game of its own: a content folder (built-in resources with the settings asset), a shipped-files
/// folder holding bundles packed by the packer, the writable data folder, and the manifest among the resources.
/// </summary>
public sealed class BundleWorld : IDisposable
{
    public BundleWorld(bool loadFromBundles = true, bool clearCache = false, string version = "1.0", string resLoadFrom = "LocalServer",
        string gameName = "TestGame")
    {
        GameName = gameName;
        Host = new TestHost(AssetsModule.WithDependencies, TestContent.Own);
        Root = Host.Storage.Root;
        Application.Environment = new ApplicationEnvironment
        {
            PersistentDataPath = Path.Combine(Root, "persistent"),
            StreamingAssetsPath = Path.Combine(Root, "shipped"),
            TemporaryCachePath = Path.Combine(Root, "temp"),
            Version = version,
        };
        Directory.CreateDirectory(ResourcesFolder);
        File.WriteAllText(Path.Combine(ResourcesFolder, "SettingAsset.json"),
            $$"""{"GameName": "{{gameName}}", "isLoadFromAssetBundle": {{(loadFromBundles ? "true" : "false")}}, "IsClearCache": {{(clearCache ? "true" : "false")}}, "ResLoadFrom": "{{resLoadFrom}}"}""");
    }

    public TestHost Host { get; }

    public string GameName { get; }

    public string Root { get; }

    /// <summary>Where content source files for the packer are written.</summary>
    public string SourceFolder => Path.Combine(Root, "source");

    public string ResourcesFolder => Path.Combine(Host.ContentFolder, "Resources");

    /// <summary>The shipped bundle folder of the game.</summary>
    public string ShippedBundles => Path.Combine(Root, "shipped", "AssetBundle", GameName.ToLowerInvariant());

    /// <summary>The writable bundle folder of the game.</summary>
    public string WritableBundles => Path.Combine(Root, "persistent", "AssetBundle", GameName.ToLowerInvariant());

    public string ManifestPath => Path.Combine(ResourcesFolder, ResourcesManifest.FileName);

    /// <summary>Writes a content source file (text).</summary>
    public void Source(string relative, string text)
    {
        var path = Path.Combine(SourceFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Writes a one-colour PNG content source file.</summary>
    public void SourcePng(string relative, Engine.Mathematics.Color color, int size = 2)
    {
        var texture = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++) texture.SetPixel(x, y, color);
        var path = Path.Combine(SourceFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, texture.EncodeToPng());
    }

    /// <summary>Packs the map into the shipped folder and writes the manifest among the resources.</summary>
    public ResourcesManifest Pack(BundleMap map)
    {
        map.version = string.IsNullOrEmpty(map.version) ? "20260101000000" : map.version;
        var manifest = Packer.Pack(SourceFolder, map, ShippedBundles, ManifestPath);
        ResourceStore.Refresh();
        return manifest;
    }

    /// <summary>
    /// The usual fixture: "shared" (preload: a text and a picture), "panel" (a blueprint, needs "shared"), and the
    /// variant bundles "ui.hd" (enabled) and "ui.sd" of one picture.
    /// </summary>
    public ResourcesManifest PackStandard()
    {
        Source("UI/Common.txt", "common text");
        SourcePng("UI/Icon.png", new Engine.Mathematics.Color(1, 0, 0, 1));
        Source("UI/Panel.blueprint", """{"name": "Panel"}""");
        SourcePng("UI/Icons/hd/coin.png", new Engine.Mathematics.Color(0, 1, 0, 1), 4);
        SourcePng("UI/Icons/sd/coin.png", new Engine.Mathematics.Color(0, 0, 1, 1), 2);
        return Pack(new BundleMap
        {
            basePath = "assets/gamecontent",
            bundles =
            [
                new BundleEntry { name = "shared", isPreload = true, assets = ["UI/Common.txt", "UI/Icon.png"] },
                new BundleEntry { name = "panel", fileName = "ui/panel.bundle", dependencies = ["shared"], assets = ["UI/Panel.blueprint"] },
                new BundleEntry { name = "ui", variant = "hd", assets = ["UI/Icons/hd/coin.png"] },
                new BundleEntry { name = "ui", variant = "sd", assets = ["UI/Icons/sd/coin.png"] },
            ],
            variantGroups = [new VariantGroupEntry { groupName = "quality", variants = ["hd", "sd"], enabled = "hd" }],
        });
    }

    /// <summary>Creates the manager and runs frames until its launch has ended.</summary>
    public AssetBundleManager Launch()
    {
        var manager = AssetBundleManager.Instance!;
        Host.RunUntilRealtime(manager.WaitForLaunch);
        return manager;
    }

    public void Dispose() => Host.Dispose();
}
