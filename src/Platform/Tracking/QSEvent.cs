namespace Platform.Tracking;

/// <summary>The names of the events the tracking client itself sends or knows.</summary>
public static class QSEvent
{
    public const string QS_EVENT_DAMN_IT = "$damnit";
    public const string QS_EVENT_INSTALL = "$install";
    public const string QS_EVENT_LOGIN = "$login";
    public const string QS_EVENT_SESSION = "$session";
    public const string QS_EVENT_LEVELSTART = "levelStart";
    public const string QS_EVENT_LEVELEND = "levelEnd";
    public const string QS_EVENT_BACKGROUND = "background";
    public const string QS_EVENT_DEVICEINFO = "deviceinfo";
    public const string QS_EVENT_GDPR = "gdpr";
}

/// <summary>Why an ad could not be shown, as the ad events report it.</summary>
public enum AdsFailReason
{
    None = 0,
    NetworkNotReachable = 1,
    NotReady = 2,
    UserCancel = 3,
    Timeout = 4,
    Cooldown = 5,
}
