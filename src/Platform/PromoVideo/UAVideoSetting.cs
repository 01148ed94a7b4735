using Engine.Devices;
using Foundation.Settings;

namespace Platform.PromoVideo;

/// <summary>
/// The setting of the promotional-video mode: the keys that, held together, unlock it for the rest of the run. A
/// "UAVideoSetting" resource may name other keys (by their names); without one the defaults below hold.
/// </summary>
public sealed class UAVideoSetting : BaseSettingAsset<UAVideoSetting>
{
    /// <summary>The unlock chord; an empty list never unlocks.</summary>
    public List<KeyCode> UnlockKeys = [KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.V];
}
