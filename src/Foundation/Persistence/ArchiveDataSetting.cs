using Engine.Core;
using Engine.Resources;

#pragma warning disable CA1051, CA1002, CA2227 // Public fields are what the settings file sets.

namespace Foundation.Persistence;

/// <summary>The form of the archive text sent to and fetched from the archive service.</summary>
public enum DataType
{
    json = 0,
    binary = 1,
}

/// <summary>
/// The settings of the save archive: the name of its root folder and what the archive transfer needs (service
/// addresses, the transfer key and vector, the game's identifier, the archive form). The fields' initial values are
/// those of a new asset and stand in when no asset ships.
/// </summary>
[Serializable]
public sealed class ArchiveDataSetting
{
    public const string FILE_NAME = "ArchiveDataSetting";

    private static ArchiveDataSetting? loaded;
    private static ArchiveDataSetting? fallback;

    public string uploadUrl = "";
    public string downloadUrl = "";
    public string pw = "";
    public string iv = "";
    public int gameId;
    public DataType dataType = DataType.binary;
    public string archiveRoot = "game";
    public List<ModelInfo> modelInfos = [];

    static ArchiveDataSetting() => Host.RegisterProcessReset(() => loaded = fallback = null);

    /// <summary>
    /// The shipped asset. While none has been loaded every access tries again; meanwhile a new asset's defaults stand
    /// in (logged once), so the archive's root folder is never read from nothing.
    /// </summary>
    public static ArchiveDataSetting Instance
    {
        get
        {
            if (loaded is not null) return loaded;
            loaded = ResourceStore.Load<ArchiveDataSetting>(FILE_NAME);
            if (loaded is not null) return loaded;
            if (fallback is null)
            {
                fallback = new ArchiveDataSetting();
                Utils.LogError($"The settings asset \"{FILE_NAME}\" is missing; the defaults of a new asset are used.");
            }
            return fallback;
        }
    }
}

/// <summary>A model entry of the settings; nothing reads it.</summary>
[Serializable]
public sealed class ModelInfo
{
    public string typeName = "";
    public string modelName = "";
    public string savePath = "";
}

/// <summary>A named path of the archive; nothing reads it.</summary>
[Serializable]
public sealed class ArchiveInfo
{
    public string name = "";
    public string path = "";
}
