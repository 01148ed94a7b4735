using Engine.App;

namespace Foundation.IO;

/// <summary>The two folders the file helpers and the asset-delivery layer work in, as the host reports them.</summary>
public static class Platform
{
    /// <summary>The shipped-files folder (read only; on some devices a URL).</summary>
    public static string STREAMING_ASSETS_PATH => Application.StreamingAssetsPath;

    /// <summary>The writable data folder.</summary>
    public static string PERSISTENT_DATA_PATH => Application.PersistentDataPath;
}
