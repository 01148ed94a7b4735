using System.Globalization;

namespace Assets.Manifest;

/// <summary>One bundle of the manifest: its name, file, contents, direct dependencies, checksum and size.</summary>
public sealed class AssetBundleInfo
{
    /// <summary>The bundle's name; a bundle with variants is the base name, a dot and the variant name.</summary>
    public string assetBundleName = "";

    /// <summary>The bundle file's path below the bundle folder, "/"-separated; may hold sub-folders.</summary>
    public string fileName = "";

    /// <summary>Asset paths stored in the bundle (lower case, each starting with the base path).</summary>
    public List<string> assets = [];

    /// <summary>Scene paths stored in the bundle.</summary>
    public List<string> scenes = [];

    /// <summary>Names of the bundles this one needs; absent (null) is kept apart from empty.</summary>
    public List<string>? dependencies;

    /// <summary>CRC-32 of the whole bundle file; 0 means "no check".</summary>
    public uint crc;

    /// <summary>The bundle file's length in bytes; 0 for unknown.</summary>
    public long size;

    /// <summary>Copied in the first launch pass.</summary>
    public bool isPreload;

    /// <summary>Run-time only: the identity of the loaded bundle object in the bundle cache, 0 when not loaded.</summary>
    public int hashCode;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "\n{0}\nsize: {1}\ncrc : {2:X}\nPreload: {3}", assetBundleName, size, crc,
            isPreload ? "True" : "False");
}

/// <summary>One scene of the manifest.</summary>
public sealed class SceneInfo
{
    /// <summary>The name the scene is loaded by.</summary>
    public string sceneLevelName = "";

    /// <summary>The key of the scene table.</summary>
    public string scenePath = "";

    /// <summary>Bundles the scene needs beyond its bundle's own dependencies; may be absent.</summary>
    public List<string>? extraDependencies;

    /// <summary>Adds each given name not listed yet (creating the list); nothing for an absent or empty list.</summary>
    public void SetExtraDependencies(IEnumerable<string>? names)
    {
        if (names is null) return;
        foreach (var name in names)
        {
            extraDependencies ??= [];
            if (!extraDependencies.Contains(name)) extraDependencies.Add(name);
        }
    }
}
