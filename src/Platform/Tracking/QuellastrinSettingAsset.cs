using Engine.Core;
using Engine.Resources;

namespace Platform.Tracking;

/// <summary>Which organisation the tracking account belongs to; carried for the settings file, read by nothing.</summary>
public enum EOrganization
{
    Ondrel = 0,
    QDX = 1,
    Pelvane = 2,
}

/// <summary>
/// The tracking client's settings, read once from the resource "QuellastrinSetting". The repository ships it with an
/// empty <see cref="appID"/> and <see cref="appKey"/>, so the client refuses to start and nothing leaves the machine;
/// a deployment that tracks supplies its own file. The key signs every request and is never logged.
/// </summary>
public sealed class QuellastrinSettingAsset
{
    /// <summary>The resource the settings are read from.</summary>
    public const string ResourceName = "QuellastrinSetting";

    private static QuellastrinSettingAsset? instance;

    static QuellastrinSettingAsset() => Host.RegisterProcessReset(() => instance = null);

    /// <summary>Stored for the file's sake; <see cref="IsAutoDamnIt"/> always answers false.</summary>
    public bool isAutoDamnIt;
    /// <summary>The application's id at the tracking service: ends the upload address and starts the install query.</summary>
    public string appID = "";
    /// <summary>The shared key appended to the signed text of every request.</summary>
    public string appKey = "";
    /// <summary>The upload endpoint without the app id.</summary>
    public string quellastrinUrlPrefix = "https://track.quorravendel.invalid/v1/track/";
    /// <summary>The last upload address built by <see cref="QuellastrinUrl"/>.</summary>
    public string? quellastrinUrl;
    /// <summary>The install-attribution endpoint without its query.</summary>
    public string domesticActiveUrl = "https://track.quorravendel.invalid/installs.do/quellan/";
    public EOrganization organization = EOrganization.Ondrel;
    /// <summary>True suppresses the install-attribution request.</summary>
    public bool overrideSendDomesticActiveUser;
    /// <summary>True sends a "deviceinfo" event at the first run instead of the "$props" block of "$install".</summary>
    public bool trackDeviceInfo;
    /// <summary>Switches the client's log lines on.</summary>
    public bool logEnable = true;
    /// <summary>How many events wait for the next batch at most; later ones are dropped.</summary>
    public int maxCacheEventCount = 50;
    /// <summary>True adds "$fb_id" and "$adjust_id" to each batch.</summary>
    public bool useSdk;
    public string facebookId = "";
    public string androidAdjustId = "";
    public string otherAdjustId = "";
    /// <summary>Seconds between batches.</summary>
    public float sendGapTime = 2f;
    /// <summary>Seconds between saves of the offline queue while the network is unreachable.</summary>
    public float noNetworkSaveGapTime = 1f;
    /// <summary>Stored batches handed back for sending per frame once the network is back.</summary>
    public int noNetworkPerFrameSendCount = 5;
    /// <summary>Attempts in all of a request that timed out or got a server error (2: one resend).</summary>
    public int resendNum = 2;
    /// <summary>Seconds a request may take.</summary>
    public int timeOut = 40;
    public bool isDamnIt;
    public string damnItUid = "";

    /// <summary>
    /// The settings in use, read on first use. Without the resource the constructor's defaults stand in (an empty id,
    /// so the client refuses to start) and the error is logged once.
    /// </summary>
    public static QuellastrinSettingAsset Instance
    {
        get
        {
            if (instance is not null) return instance;
            instance = ResourceStore.Load<QuellastrinSettingAsset>(ResourceName);
            if (instance is null)
            {
                Log.Error("QuellastrinSetting is invalid! Please create it in editor!");
                instance = new QuellastrinSettingAsset();
            }
            return instance;
        }
        set => instance = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsAutoDamnIt => false;

    /// <summary>The upload address: the prefix followed by the app id.</summary>
    public string QuellastrinUrl => quellastrinUrl = quellastrinUrlPrefix + appID;
}
