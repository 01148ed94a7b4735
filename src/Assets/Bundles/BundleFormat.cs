namespace Assets.Bundles;

/// <summary>
/// The bundle file: a standard zip archive (entries stored or deflated) whose entry <see cref="IndexEntryName"/> lists
/// the assets as {"format":1,"assets":[{"path","type","entry"}],"scenes":[...]}. An asset's path is its lower-case
/// manifest path; its type is a tag of <see cref="BundleAssetTypes"/>; its entry names the zip entry holding its bytes.
/// Entry names are only keys inside the archive, never file paths. Readers bound every size below.
/// </summary>
public static class BundleFormat
{
    public const string IndexEntryName = "bundle.json";

    public const int Version = 1;

    /// <summary>The largest bundle file that is read at all.</summary>
    public const long MaxFileBytes = 512L << 20;

    /// <summary>The most entries an archive may hold.</summary>
    public const int MaxEntries = 16384;

    /// <summary>The largest unpacked entry.</summary>
    public const long MaxEntryBytes = 128L << 20;

    /// <summary>The largest sum of unpacked entries that one bundle may read.</summary>
    public const long MaxTotalBytes = 1L << 30;

    /// <summary>The largest index entry.</summary>
    public const int MaxIndexBytes = 16 << 20;
}

/// <summary>One asset of a bundle's index.</summary>
public sealed record BundleAssetEntry(string Path, string Type, string Entry);
