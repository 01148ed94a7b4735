using Engine.App;
using Engine.Core;
using Foundation.Architecture;

namespace Foundation.Persistence;

/// <summary>
/// Ties the save models to their files: fixes the archive root folder, checks that the preference and persistent-file
/// utilities were registered first and points both at the root, lists the save models and forwards each save.
/// </summary>
public partial class ArchiveManager : AbstractSystem
{
    private static string? _rootPath;
    private static ArchiveManager? _instance;

    public bool isSaveEnabled = true;

    /// <summary>Seconds since 1970-01-01 UTC of the last archive text built for upload; 0 until then.</summary>
    public long lastUploadDateTime;

    private List<IManagedModel>? _managedModels;
    private IPersistentFile? _persistentFileTool;
    private IPrefs? _prefs;

    static ArchiveManager() => Host.RegisterProcessReset(() => (_rootPath, _instance) = (null, null));

    /// <summary>The archive system, once it has been initialised.</summary>
    public static ArchiveManager? Instance => _instance;

    /// <summary>
    /// The root folder, with a trailing "/": the persistent data folder and the settings' root name, fixed at the first
    /// access. The folder is made again on every access when it has gone, so a save never lands in a missing folder.
    /// </summary>
    public static string RootPath
    {
        get
        {
            if (string.IsNullOrEmpty(_rootPath)) _rootPath = Application.PersistentDataPath + "/" + ArchiveDataSetting.Instance.archiveRoot + "/";
            try
            {
                if (!Directory.Exists(_rootPath)) Directory.CreateDirectory(_rootPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Reads then give nothing and saves log their own failure; neither must throw from here.
                Utils.LogError(e.Message);
            }
            return _rootPath;
        }
    }

    /// <summary>The preference utility the archive packs and restores.</summary>
    public IPrefs Prefs => _prefs ?? throw new InvalidOperationException("The save archive is not initialised yet.");

    /// <summary>Every save model of the architecture in its order, listed at the first call and kept.</summary>
    public virtual List<IManagedModel> GetAllModels() =>
        _managedModels ??= [.. this.GetArchitecture().GetAllModels().OfType<IManagedModel>()];

    /// <summary>Saves one object under a name, while saving is enabled.</summary>
    public virtual void Save<T>(string fileName, T obj) where T : class
    {
        if (isSaveEnabled) _persistentFileTool!.Save(fileName, obj);
    }

    protected override void OnInit()
    {
        _instance = this;
        var prefs = _prefs = this.GetUtility<IPrefs>() ?? throw new InvalidOperationException("[ArchiveManager]注册需在[IPrefs]之后");
        _persistentFileTool = this.GetUtility<IPersistentFile>() ?? throw new InvalidOperationException("[ArchiveManager]注册需在[IPersistentFile]之后");
        var provider = new ArchivePathProvider();
        _persistentFileTool.SetPathProvider(provider);
        prefs.SetPathProvider(provider);
    }
}
