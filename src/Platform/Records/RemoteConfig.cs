using System.Globalization;
using Engine.Core;
using Engine.Storage;
using Foundation.IO;

namespace Platform.Records;

/// <summary>
/// Configuration values by id: a value another party (the Android side) stores in the preferences under "rmtcfg_" +
/// id wins; otherwise the default from the shipped property list "store/remoteconfig.plist", read once per run.
/// </summary>
public static class RemoteConfig
{
    public const string localConfigFile = "store/remoteconfig.plist";
    public const string prefPrefix = "rmtcfg_";
    public const string remoteConfigInitKey = "rmtcfg_inited";

    private static Dictionary<string, string>? defaultValueDict;

    static RemoteConfig() => Host.RegisterProcessReset(() => defaultValueDict = null);

    /// <summary>Whether the other party has stored its values ("rmtcfg_inited" is 1).</summary>
    public static bool IsInited() => Preferences.GetInt(remoteConfigInitKey, 0) == 1;

    /// <summary>The value of the id: the stored one, else the shipped default, else none.</summary>
    public static string? GetRemoteConfigValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        defaultValueDict ??= ReadDefaults();
        var remote = Preferences.GetString(prefPrefix + key, "");
        if (remote.Length > 0)
        {
            Log.Info($"RemoteConfig {key}: remote value {remote}");
            return remote;
        }
        if (defaultValueDict.TryGetValue(key, out var local))
        {
            Log.Info($"RemoteConfig {key}: local value {local}");
            return local;
        }
        Log.Info($"RemoteConfig {key}: not found");
        return null;
    }

    /// <summary>The value as a 32-bit integer; 0 when there is none or it is no integer (logged).</summary>
    public static int GetRemoteConfigIntValue(string key)
    {
        var text = GetRemoteConfigValue(key);
        if (text is null) return 0;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        Log.Error($"RemoteConfig {key}: \"{text}\" is not an integer; 0 is used.");
        return 0;
    }

    /// <summary>The value as a float; 0 when there is none or it is no number (logged).</summary>
    public static float GetRemoteConfigFloatValue(string key)
    {
        var text = GetRemoteConfigValue(key);
        if (text is null) return 0f;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return value;
        Log.Error($"RemoteConfig {key}: \"{text}\" is not a number; 0 is used.");
        return 0f;
    }

    /// <summary>
    /// The shipped defaults: an array of dictionaries with "ConfigId" and "DefaultValue". A file that is missing or
    /// cannot be read gives no defaults (the reader logs why) and is not read again in this run; an id given twice
    /// keeps its last value, with a warning.
    /// </summary>
    private static Dictionary<string, string> ReadDefaults()
    {
        var defaults = new Dictionary<string, string>(StringComparer.Ordinal);
        var rows = FileHelper.ReadStreamingAssetsPlistArray(localConfigFile);
        if (rows is null)
        {
            Log.Error($"RemoteConfig: {localConfigFile} gives no defaults.");
            return defaults;
        }
        foreach (var row in rows)
        {
            if (row is not Dictionary<string, object?> entry || entry.GetValueOrDefault("ConfigId") is not string id) continue;
            var value = Convert.ToString(entry.GetValueOrDefault("DefaultValue"), CultureInfo.InvariantCulture) ?? "";
            if (defaults.ContainsKey(id)) Log.Warning($"RemoteConfig: {localConfigFile} gives {id} twice; the last value {value} is used.");
            defaults[id] = value;
        }
        return defaults;
    }
}
