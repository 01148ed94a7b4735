using System.Text.Json.Nodes;
using Platform.Native;

namespace Platform.Tracking;

/// <summary>One upload batch; the client reuses a single instance for every batch.</summary>
public class QuellastrinMessage
{
    /// <summary>The device's uid as the bridge reports it.</summary>
    public string uid = "";
    public string facebookId = "";
    public string adjustId = "";
    public string client = "";
    /// <summary>The local zone as "GMT+hh:mm".</summary>
    public string timezone = "";
    public List<QuellastrinEvent> events = [];

    /// <summary>Reads the uid afresh from the bridge.</summary>
    public virtual void Initialize()
    {
        uid = VQNative.Instance.GetDeviceUID() ?? "";
        client = "Android";
    }

    /// <summary>
    /// The batch as one compact JSON object: "$uid", "$fb_id" and "$adjust_id" (each only with the SDK ids switched on
    /// and set), "$client", "$timezone", "$events".
    /// </summary>
    public virtual string ToJson()
    {
        var settings = QuellastrinSettingAsset.Instance;
        facebookId = settings.facebookId;
        adjustId = settings.androidAdjustId;
        var json = new JsonObject { ["$uid"] = uid };
        if (settings.useSdk && !string.IsNullOrEmpty(facebookId)) json["$fb_id"] = facebookId;
        if (settings.useSdk && !string.IsNullOrEmpty(adjustId)) json["$adjust_id"] = adjustId;
        json["$client"] = "Android";
        json["$timezone"] = timezone;
        var list = new JsonArray();
        foreach (var e in events) list.Add(e.GetJsonObject());
        json["$events"] = list;
        return TrackingJson.Write(json);
    }

    /// <summary>Clears the zone and the events; the uid and client stay.</summary>
    public virtual void Reset()
    {
        timezone = "";
        events.Clear();
    }
}
