using Engine.App;
using Engine.Core;
using Engine.Resources;
using Foundation.Debugging;
using Foundation.IO;

namespace Foundation.Settings;

/// <summary>
/// The project settings: language, game name, resource source and switches of the application, read through
/// <see cref="SettingReader"/>. Fields keep the names of the shipped "SettingAsset" file; many are carried for the file's
/// sake and read by nothing.
/// </summary>
public sealed class SettingAsset
{
    /// <summary>Where the downloadable resources come from.</summary>
    public enum WebResLoadFrom
    {
        LocalStreamingAssets = 0,
        LocalServer = 1,
        CDNServer = 2,
    }

    /// <summary>The interface language; set at start-up from the device language.</summary>
    public SystemLanguage Language = SystemLanguage.English;
    public bool isSingleGameApp;
    /// <summary>Whether resource and scene loading look into asset bundles at all.</summary>
    public bool isLoadFromAssetBundle;
    /// <summary>Names the bundle folder and files (lower-cased).</summary>
    public string GameName = "GameTemplate";
    public string MainAppName = "MainApp";
    public bool isUseProductionServerInDebug;
    public List<string> nativeInstallGame = [];
    public bool IsNeedHotFix = true;
    public bool IsRealtimeHotFix;
    public bool IsStaging = true;
    public bool IsEducationalApp;
    public bool IsUsingServer;
    /// <summary>Whether obsolete bundle caches are wiped once per application version.</summary>
    public bool IsClearCache;
    public keyValuePair[]? PromoteGames;
    public bool IsLogEnabled;
    public RuntimeDebug.CommandPosEnum[]? CommandPostions;
    public bool IsParentControlEnable;
    public bool isChineseStoreEnable;
    public bool showHealthNotice;
    public bool showVaroqGameCode;
    public string code1 = "";
    public string code2 = "";
    public string code3 = "";
    public string code4 = "";
    public string code5 = "";
    public string code6 = "";
    public string code7 = "";
    /// <summary>The downloader kind of new download jobs.</summary>
    public WebResLoadFrom ResLoadFrom = WebResLoadFrom.LocalServer;
    public string LocalBaseUrl = "http://127.0.0.1:8080";
    public string CDNBaseUrl = "https://cdn.quorravendel.invalid";
    public string InstantGameCDN = "";
    public string RootFolder = "";
    public string BuildTime = "";
    public DeployTargetEnum DeployTarget = DeployTargetEnum.Oppo;
    public H5ChannelAds[]? channels;

    /// <summary>The channel record of <see cref="DeployTarget"/>, or <c>null</c> (logged) when none is set.</summary>
    public H5ChannelAds? GetCurrent()
    {
        if (channels is not null)
            foreach (var channel in channels)
                if (channel is not null && channel.channelType == DeployTarget) return channel;
        Log.Error("No channel info set for current deploy target");
        return null;
    }

    /// <summary>The base address of downloadable resources for <see cref="ResLoadFrom"/>.</summary>
    public string GetBaseUrl() => ResLoadFrom switch
    {
        WebResLoadFrom.LocalStreamingAssets when DeployTarget == DeployTargetEnum.InstantGame =>
            FileUrlOfFolder(Path.Combine(DataPath, "..", "CustomCloudAssets")),
        WebResLoadFrom.LocalStreamingAssets => FileUrlOfFolder(DataPath),
        WebResLoadFrom.CDNServer when DeployTarget == DeployTargetEnum.InstantGame => InstantGameCDN + "/CUS%252F",
        WebResLoadFrom.CDNServer => CDNBaseUrl + "/" + RootFolder + "/" + BuildTime + "/",
        _ => LocalBaseUrl + "/" + RootFolder + "/" + BuildTime + "/",
    };

    /// <summary>An address to test the resource source with.</summary>
    public string PingUrl => ResLoadFrom switch
    {
        WebResLoadFrom.CDNServer => DeployTarget == DeployTargetEnum.InstantGame ? InstantGameCDN : CDNBaseUrl,
        WebResLoadFrom.LocalServer => LocalBaseUrl,
        _ => GetBaseUrl(),
    };

    /// <summary>The application's data folder: on the desktop, the content folder that holds the shipped files.</summary>
    private static string DataPath => ResourceStore.ContentRoot;

    /// <summary>A well-formed "file:///" address of a folder, with its trailing "/".</summary>
    private static string FileUrlOfFolder(string folder) =>
        FileHelper.ToFileUrl(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder))) + "/";
}

/// <summary>The store or web channel a build is made for.</summary>
public enum DeployTargetEnum
{
    Oppo = 0,
    WebHtml = 1,
    Vivo = 2,
    Varoq = 3,
    Wechat = 4,
    InstantGame = 5,
}

/// <summary>The ads set-up of one channel.</summary>
public sealed class H5ChannelAds
{
    public string channelNameRemark = "";
    public DeployTargetEnum channelType;
    public string appID = "";
    /// <summary>Read by nothing; a shipped asset leaves it empty, since anything in it would be public.</summary>
    public string appSecret = "";
    public string[] ads = [];
    public bool IsKeepDataEngineWebFile;
    public bool IsKeepCodeEngineWebFile;
}

/// <summary>A text pair of the settings file.</summary>
public sealed class keyValuePair
{
    public string key = "";
    public string value = "";
}

/// <summary>A sound record kept beside the settings records for the file format's sake; nothing uses it.</summary>
public sealed class SoundBaseInfo;
