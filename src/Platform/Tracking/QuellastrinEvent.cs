using System.Text.Json.Nodes;
using Engine.App;

namespace Platform.Tracking;

/// <summary>One tracking event as it goes out inside a batch; made by the client with the default constructor.</summary>
public class QuellastrinEvent
{
    private bool _isSetDefaultValues;

    /// <summary>The event's name.</summary>
    public string action = "";
    /// <summary>Seconds since 1970-01-01 00:00 UTC at creation.</summary>
    public long time;
    /// <summary>The sequence number the client gave it.</summary>
    public long seq;
    /// <summary>"WIFI" or "4G".</summary>
    public string networkType = "";
    /// <summary>The application's version text, filled at the first serialisation.</summary>
    public string appVersion = "";
    /// <summary>The configuration version.</summary>
    public string confVersion = "";
    /// <summary>The event's values in order, as texts.</summary>
    public List<string> parameters = [];
    /// <summary>The device property block, written for "$install" only.</summary>
    public Props props = new();
    /// <summary>The level the game's hook answered; -1 until set.</summary>
    public int level = -1;

    /// <summary>
    /// The event's JSON object, keys in the protocol's order: "$action", "$time", "$seq", "$network_type",
    /// "$app_version", "$conf_version", "v1" to "vN", "$props" (for "$install" when device info is not tracked apart),
    /// "level".
    /// </summary>
    public virtual JsonObject GetJsonObject()
    {
        if (!_isSetDefaultValues)
        {
            _isSetDefaultValues = true;
            appVersion = Application.Version;
        }
        var json = new JsonObject
        {
            ["$action"] = action,
            ["$time"] = time,
            ["$seq"] = seq,
            ["$network_type"] = networkType,
            ["$app_version"] = appVersion,
            ["$conf_version"] = confVersion,
        };
        for (var i = 0; i < parameters.Count; i++) json["v" + (i + 1)] = parameters[i];
        if (action == QSEvent.QS_EVENT_INSTALL && !QuellastrinSettingAsset.Instance.trackDeviceInfo) json["$props"] = props.GetJsonObject();
        json["level"] = level;
        return json;
    }

    /// <summary>The event's compact JSON text.</summary>
    public string ToJson() => TrackingJson.Write(GetJsonObject());

    public virtual void Reset()
    {
        action = "";
        networkType = "";
        appVersion = "";
        confVersion = "";
        time = 0;
        seq = 0;
        parameters.Clear();
        level = -1;
    }
}
