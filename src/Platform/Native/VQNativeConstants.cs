namespace Platform.Native;

/// <summary>Values that parameter texts carry: letters are sent as one character, numbers in decimal.</summary>
public static class VQNativeConstants
{
    public const char ADSIZE_BANNER = '1';
    public const char ADSIZE_IAB_MRECT = '2';
    public const char ADSIZE_IAB_BANNER = '3';
    public const char ADSIZE_IAB_LEADERBOARD = '4';
    public const char ADSIZE_BANNER_AUTO = '5';
    public const int ADPOS_X_LEFT = -1;
    public const int ADPOS_X_CENTER = -2;
    public const int ADPOS_Y_TOP = -1;
    public const int ADPOS_Y_BOTTOM = -2;
    public const int MOREGAME_BUTTON_POS_X_RIGHT = -1;
    public const int MOREGAME_BUTTON_POS_Y_BOTTOM = -1;
    public const char MOREGAME_TEXT_HIDE = '0';
    public const char MOREGAME_TEXT_COLOR_WHITE = '1';
    public const char MOREGAME_TEXT_COLOR_BLACK = '2';
    public const char DEVICE_ORIENTATION_UNKNOWN = '0';
    public const char DEVICE_ORIENTATION_FACEUP = '1';
    public const char DEVICE_ORIENTATION_FACEDOWN = '2';
    public const char DEVICE_ORIENTATION_LandscapeLeft = '3';
    public const char DEVICE_ORIENTATION_LandscapeRight = '4';
    public const char DEVICE_ORIENTATION_Portrait = '5';
    public const char DEVICE_ORIENTATION_PortraitUpsideDown = '6';
}

/// <summary>Where an interstitial would be shown; sent as its number.</summary>
public enum InterstitialLocation
{
    Default = 0,
    Startup = 1,
    HomeScreen = 2,
    LevelComplete = 3,
}

/// <summary>The ads consent the Android side reports.</summary>
public enum GDPRConsentStatus
{
    SDK_NOT_INITIALIZED = 0,
    HAS_USER_CONSENT = 1,
    NO_USER_CONSENT = 2,
}
