using System.Collections;
using Assets.Bundles;
using Assets.Manifest;
using Engine.Core;
using Engine.Resources;
using Foundation.Base;

namespace Assets;

/// <summary>
/// The owner of the bundle library, a persistent singleton under "Boot". At every start it launches the bundle system:
/// the one-time wipe per application version, the manifest and its tables, and the copy of every shipped bundle into
/// the writable folder, preload bundles first. The launch always ends: <see cref="WaitForLaunch"/> becomes true, ready
/// or failed (an error code stands). Each frame it stamps the frame start and pumps the download queue.
/// Rules for subclasses: <see cref="LoadResourcesManifest"/> and <see cref="CopyAllInitialFiles"/> may be replaced, but
/// must always end, and must report file-system failures through <see cref="Logger"/> with a code instead of throwing.
/// </summary>
public partial class AssetBundleManager : ComponentSingleton<AssetBundleManager>
{
    public bool isReady;
    public bool isFailed;
    public bool isPreloadAssetReady;
    public bool isLaunching;

    private ResourcesManifest? manifest;
    private Updater? updater;
    private readonly List<string> newDirectories = [];

    /// <summary>Hooks a host application may set; none is set by default.</summary>
    public static class AssetBundleDelegates
    {
        /// <summary>Shows the player a retry prompt; the callback gets the answer (true: retry).</summary>
        public static Action<Action<bool>>? OnClickRetry;

        /// <summary>Takes a downloaded bundle's bytes, url and file name (raw-bytes mode of the engine downloader).</summary>
        public static Action<byte[], string, string>? OnDownloadedAssetBundle;

        /// <summary>Declared for hosts; nothing reads it.</summary>
        public static Func<string, uint, AssetBundle?>? OnTryLoadAssetBundle;

        /// <summary>Whether a preloaded bundle stays on disk only (unloaded from memory); unset counts as true.</summary>
        public static Func<string, bool>? IsAssetBundleShouldBeCached;

        static AssetBundleDelegates() => Host.RegisterProcessReset(() =>
        {
            OnClickRetry = null;
            OnDownloadedAssetBundle = null;
            OnTryLoadAssetBundle = null;
            IsAssetBundleShouldBeCached = null;
        });
    }

    /// <summary>The working manifest: the loaded one, else a copy of <see cref="Manifest.ResourcesManifest.Instance"/>; never null.</summary>
    public ResourcesManifest ResourcesManifest
    {
        get => manifest ??= Manifest.ResourcesManifest.Instance.Copy();
        set => manifest = value;
    }

    /// <summary>The writable folder of this game's bundles, with a trailing "/".</summary>
    public static string ResRoot => Utils.ResRoot;

    public Updater Updater => updater ??= new Updater();

    /// <summary>True once the launch has ended, ready or failed, for the rest of the process.</summary>
    public bool WaitForLaunch() => isReady || isFailed;

    protected override void Start() => StartRoutine(Guarded(Launch()));

    protected override void Update() => Updater.Update();

    private IEnumerator Launch()
    {
        isLaunching = true;
        try
        {
            Utils.ClearObsoleteCache();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.LogError(ErrorCode.ExceptionError, ex.Message);
        }
        yield return LoadResourcesManifest();
        yield return CopyAllInitialFiles(ResourcesManifest, true);
        isPreloadAssetReady = true;
        yield return CopyAllInitialFiles(ResourcesManifest, false);
        EndLaunch();
    }

    private void EndLaunch()
    {
        isPreloadAssetReady = true;
        isLaunching = false;
        isReady = Logger.ErrorCode == ErrorCode.None;
        isFailed = !isReady;
    }

    /// <summary>Loads "ResourcesManifest.cfg" from the built-in resources, waits a frame and builds its tables.</summary>
    public virtual IEnumerator LoadResourcesManifest()
    {
        var loaded = ResourceStore.Load<ResourcesManifest>(Utils.RESOURCES_MANIFEST_FILE_NAME);
        if (loaded is not null) Manifest.ResourcesManifest.Instance = loaded;
        manifest = loaded;
        yield return null;
        yield return ResourcesManifest.Build();
    }

    /// <summary>
    /// Copies the shipped bundles of one pass (preload records, or the others) into the writable folder, in manifest
    /// order. Each folder is emptied once per run before its first copy; a copy starts only in a frame with budget left.
    /// </summary>
    public virtual IEnumerator CopyAllInitialFiles(ResourcesManifest working, bool onlyForPreload)
    {
        Logger.Log("   => CopyAllInitialFiles : copy assetbundle");
        foreach (var record in working.assetBundleInfos.ToArray())
        {
            if (record is null || record.isPreload != onlyForPreload) continue;
            Logger.Log("    => CopyAllInitialFiles : " + record.assetBundleName);
            if (string.IsNullOrEmpty(record.fileName)) continue;
            var target = Utils.GetCheckedFileFullName(record.fileName);
            if (target is null || !PrepareFolder(Path.GetDirectoryName(target))) continue;
            while (Updater.Busy) yield return null;
            yield return Utils.StartCopyInitialFile(record.fileName);
        }
        Logger.Log(" => CopyAllInitialFiles onlyForPreload:{0} End", onlyForPreload ? "True" : "False");
    }

    /// <summary>Empties the folder once per run and makes sure it exists; false (logged with a code) when the file system refuses.</summary>
    private bool PrepareFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return true;
        try
        {
            if (Directory.Exists(folder) && !newDirectories.Contains(folder))
            {
                Logger.Log("   Delete directory:" + folder);
                EmptyFolder(folder);
            }
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
            // Also a folder only emptied around the sub-folders filled earlier (it still exists) counts as done, or the
            // next bundle in it would empty it again and take this run's copies with it.
            if (!newDirectories.Contains(folder)) newDirectories.Add(folder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Logger.LogError(ErrorCode.ExceptionError, $"Cannot prepare the bundle folder {folder}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Deletes the folder with all its contents, except the folders this run has already filled: a bundle in a parent
    /// folder must not take the copies made into its sub-folders earlier in the run with it.
    /// </summary>
    private void EmptyFolder(string folder)
    {
        var keep = newDirectories.Where(d => IsBelow(d, folder)).ToArray();
        if (keep.Length == 0)
        {
            Directory.Delete(folder, recursive: true);
            return;
        }
        foreach (var file in Directory.GetFiles(folder)) File.Delete(file);
        foreach (var sub in Directory.GetDirectories(folder))
        {
            if (keep.Contains(sub)) continue;
            if (keep.Any(k => IsBelow(k, sub))) EmptyFolder(sub);
            else Directory.Delete(sub, recursive: true);
        }

        static bool IsBelow(string path, string folder) => path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the launch with its nested routines stepped here, so that an exception anywhere is logged with a code and
    /// the launch still ends instead of leaving the start-up gate closed for ever.
    /// </summary>
    private IEnumerator Guarded(IEnumerator body)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(body);
        while (stack.Count > 0)
        {
            bool moved;
            try
            {
                moved = stack.Peek().MoveNext();
            }
            catch (Exception ex)
            {
                Logger.LogError(ErrorCode.ExceptionError, "Bundle launch: " + ex.Message);
                EndLaunch();
                yield break;
            }
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            if (stack.Peek().Current is IEnumerator nested) stack.Push(nested);
            else yield return stack.Peek().Current;
        }
    }
}
