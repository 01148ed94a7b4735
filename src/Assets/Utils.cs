using System.Collections;
using Assets.Bundles;
using Engine.App;
using Engine.Core;
using Engine.Storage;
using Foundation.IO;
using Foundation.Settings;
using Foundation.Utilities;

namespace Assets;

/// <summary>The bundle library's folders, file names and small routines.</summary>
public static class Utils
{
    public const string MAIN_MANIFEST_FILE_NAME = "AssetBundle";
    public const string RESOURCES_MANIFEST_FILE_NAME = "ResourcesManifest.cfg";
    public const string ROOT_FOLDER_NAME = "AssetBundle";
    public const string NATIVE_MANIFEST_EXTENSION = ".manifest";
    public static readonly string[] MAIN_CONFIG_NAME_ARRAY = ["AssetBundle", "ResourcesManifest.cfg"];

    /// <summary>Set by the answer of <see cref="CheckNetwork"/>'s retry prompt.</summary>
    public static bool hasInput;

    static Utils() => Host.RegisterProcessReset(() => hasInput = false);

    /// <summary>The shipped bundles' folder.</summary>
    public static string INITIAL_PATH => Platform.STREAMING_ASSETS_PATH + "/AssetBundle";

    /// <summary>The writable bundles' folder.</summary>
    public static string LOCAL_RES_PATH => Platform.PERSISTENT_DATA_PATH + "/AssetBundle";

    public static string LOCAL_CACHE_PATH => LOCAL_RES_PATH + "/Cache";

    /// <summary>The settings asset's game name in lower case ("gametemplate" without a settings asset).</summary>
    public static string GameFolderName => (SettingReader.AssetObject?.GameName ?? "GameTemplate").ToLowerInvariant();

    /// <summary>The writable folder of this game's bundles, with a trailing "/".</summary>
    public static string ResRoot => LOCAL_RES_PATH + "/" + GameFolderName + "/";

    /// <summary>The shipped folder of this game's bundles, with a trailing "/".</summary>
    public static string InitialRoot => INITIAL_PATH + "/" + GameFolderName + "/";

    /// <summary>The preference that records the one-time wipe of this application version.</summary>
    public static string IsCacheClearedKey => "IsCleared_" + Application.Version;

    /// <summary>The writable copy of a bundle file.</summary>
    public static string GetFileFullName(string file) => ResRoot + file;

    /// <summary>The shipped copy of a bundle file.</summary>
    public static string GetInitialFileFullName(string file) => InitialRoot + file;

    /// <summary>
    /// The writable copy of a manifest file name, or null (logged with <see cref="ErrorCode.ExceptionError"/>) when the
    /// name is rooted, holds "..", passes through a symbolic link that leads out of the bundle folder or could otherwise
    /// leave it.
    /// </summary>
    public static string? GetCheckedFileFullName(string? file)
    {
        var full = BundlePath.ResolveForWriting(ResRoot, file);
        if (full is null) Logger.LogError(ErrorCode.ExceptionError, "Bundle file name refused, it leaves the bundle folder: " + file);
        return full;
    }

    /// <summary>The shipped copy of a manifest file name, or null (logged) when the name could leave the bundle folder.</summary>
    public static string? GetCheckedInitialFileFullName(string? file)
    {
        if (Platform.STREAMING_ASSETS_PATH.Contains("://", StringComparison.Ordinal))
            return BundlePath.IsSafeRelative(file) ? GetInitialFileFullName(file!) : null;
        return BundlePath.Resolve(InitialRoot, file);
    }

    /// <summary>
    /// A routine that copies a bundle's shipped file over its writable copy (through the platform's local request when
    /// the shipped folder is a URL); it always ends. A missing shipped file is only logged; a copy that cannot be written
    /// whole, and a file name that could leave the bundle folder, are logged with <see cref="ErrorCode.ExceptionError"/>.
    /// </summary>
    public static IEnumerator StartCopyInitialFile(string fileName)
    {
        var target = GetCheckedFileFullName(fileName);
        var source = GetCheckedInitialFileFullName(fileName);
        if (target is null || source is null) yield break;
        // A missing shipped file is only logged by the copy; a shipped file that is there but did not arrive whole
        // (a full disk, a folder in the way) is a file-system failure of this launch.
        var shippedLength = !Platform.STREAMING_ASSETS_PATH.Contains("://", StringComparison.Ordinal) && File.Exists(source)
            ? new FileInfo(source).Length
            : (long?)null;
        yield return FileHelper.CopyStreamingAssetsToFile(source, target);
        var copy = new FileInfo(target);
        if (shippedLength is { } length && (!copy.Exists || copy.Length != length))
        {
            Logger.LogError(ErrorCode.ExceptionError, $"Cannot copy {source} to {target}");
            yield break;
        }
        if (copy.Exists) AssetBundleHelper.MarkShippedCopy(target);
    }

    /// <summary>With <c>IsClearCache</c> on, wipes the writable bundle folder once per application version.</summary>
    public static void ClearObsoleteCache()
    {
        if (SettingReader.AssetObject is not { IsClearCache: true }) return;
        var key = IsCacheClearedKey;
        if (Preferences.GetInt(key) != 0) return;
        var exists = Directory.Exists(LOCAL_RES_PATH);
        Logger.Log("Delete cached assetbundle: " + (exists ? "True" : "False"));
        try
        {
            if (exists) Directory.Delete(LOCAL_RES_PATH, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.LogError(ErrorCode.ExceptionError, $"Cannot delete {LOCAL_RES_PATH}: {ex.Message}");
            return;
        }
        Preferences.SetInt(key, 1);
    }

    /// <summary>
    /// Asks the player to retry through the host's prompt until the network is reachable; ends at once when it is.
    /// Without a prompt hook nobody can answer, so it logs and ends.
    /// </summary>
    public static IEnumerator CheckNetwork()
    {
        while (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            if (AssetBundleManager.AssetBundleDelegates.OnClickRetry is not { } prompt)
            {
                Logger.LogWarning("Network not reachable and no retry prompt is set.");
                yield break;
            }
            prompt(answer =>
            {
                hasInput = true;
                Logger.Log("Clicked: " + (answer ? "True" : "False"));
            });
            while (!hasInput) yield return null;
            hasInput = false;
        }
    }

    /// <summary>The CRC-32 of a file; 0 when it does not exist.</summary>
    public static uint ComputeCRC32(string fileName)
    {
        if (!File.Exists(fileName)) return 0;
        using var stream = File.OpenRead(fileName);
        return ComputeCRC32(stream);
    }

    /// <summary>The CRC-32 of the rest of a stream, read in blocks of 4096 bytes.</summary>
    public static uint ComputeCRC32(Stream stream)
    {
        using var all = new MemoryStream();
        var buffer = new byte[4096];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0) all.Write(buffer, 0, n);
        return CryptUtils.CRC32(all.ToArray());
    }
}
