using System.Globalization;
using System.Text;
using Engine.App;
using Engine.Rendering;
using Platform.Native;

namespace Platform.Tracking;

public abstract partial class HelperBase<TClient, TMessage, TEvent>
{
    /// <summary>Queues an ad event: the action and origin ids, the failure's name ("" for none) and how the network is reached.</summary>
    public virtual void TrackAds(string eventName, int actionID, int originID, AdsFailReason reason)
    {
        var native = VQNative.Instance;
        var reachability = native.IsWifiNetworkAvailable() ? nameof(NetworkReachability.ReachableViaLocalAreaNetwork)
            : native.IsNetworkAvailable() ? nameof(NetworkReachability.ReachableViaCarrierDataNetwork)
            : nameof(NetworkReachability.NotReachable);
        Track(eventName, actionID, originID, reason == AdsFailReason.None ? "" : reason.ToString(), reachability);
    }

    /// <summary>
    /// Sends the device's facts at once when ready (else queues them): model, system, memory, graphics device, its
    /// memory and API, the texture formats it takes, and maximum texture size, shader level and processor.
    /// </summary>
    public virtual void TrackDeviceInfo()
    {
        var graphics = SystemInfo.Graphics;
        var supported = Enum.GetValues<TextureFormat>().Where(SystemInfo.SupportsTextureFormat).Select(f => (int)f);
        TrackJust(QSEvent.QS_EVENT_DEVICEINFO,
            SystemInfo.DeviceModel,
            SystemInfo.OperatingSystem,
            SystemInfo.SystemMemorySize,
            graphics.DeviceName,
            graphics.MemorySize,
            graphics.DeviceType,
            FormatRuns(supported),
            string.Create(CultureInfo.InvariantCulture, $"{graphics.MaxTextureSize}|{graphics.ShaderLevel}|{SystemInfo.ProcessorType}"));
    }

    /// <summary>
    /// Codes as runs of consecutive codes joined by "|": a run is its first code in upper-case hexadecimal, followed by
    /// "-" and its length in hexadecimal when it holds more than one (1, 3, 4, 5 give "1|3-3").
    /// </summary>
    public static string FormatRuns(IEnumerable<int> codes)
    {
        var text = new StringBuilder();
        int? first = null;
        var length = 0;
        foreach (var code in codes)
        {
            if (first is { } f && code == f + length)
            {
                length++;
                continue;
            }
            Append();
            first = code;
            length = 1;
        }
        Append();
        return text.ToString();

        void Append()
        {
            if (first is not { } start) return;
            if (text.Length > 0) text.Append('|');
            text.Append(start.ToString("X", CultureInfo.InvariantCulture));
            if (length > 1) text.Append('-').Append(length.ToString("X", CultureInfo.InvariantCulture));
        }
    }
}
