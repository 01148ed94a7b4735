using System.Text.Json;
using Engine.App;

namespace Foundation.Persistence;

/// <summary>
/// The JSON form of the archive text: parts of "||||||" + key + "######" + data, the application's version, the three
/// preference maps as JSON objects and one part per save model (its text form, empty in the game). Restoring is all
/// or nothing: every part is read first, and a text without the three preference parts, or with one that does not
/// read, changes nothing.
/// </summary>
public sealed class JsonParser(ArchiveManager archive)
{
    public const string keyDataSplit = "||||||";
    public const string dataSplit = "######";

    public const string SaveVersionKey = "saveVersion";
    public const string PrefsIntKey = "prefsSaveInt";
    public const string PrefsFloatKey = "prefsSaveFloat";
    public const string PrefsStringKey = "prefsSaveString";

    private static readonly JsonSerializerOptions Json = new()
    {
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public string CompactJson()
    {
        var values = archive.Prefs as IPrefsValue;
        var text = new System.Text.StringBuilder();
        Part(text, SaveVersionKey, Application.Version);
        Part(text, PrefsIntKey, Encode(values?.intValues ?? []));
        Part(text, PrefsFloatKey, Encode(values?.floatValues ?? []));
        Part(text, PrefsStringKey, Encode(values?.stringValues ?? []));
        foreach (var model in archive.GetAllModels())
        {
            var (key, data) = model.ToJson();
            Part(text, key, data);
        }
        return text.ToString();
    }

    /// <summary>Restores the preference maps (and writes their files once) and the models' text forms from a text of <see cref="CompactJson"/>.</summary>
    public void HandleJsonString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = new List<(string Key, string Data)>();
        foreach (var part in text.Split(keyDataSplit))
        {
            if (part.Length == 0) continue;
            var pieces = part.Split(dataSplit);
            if (pieces.Length == 2) parts.Add((pieces[0], pieces[1]));
        }
        foreach (var key in new[] { PrefsIntKey, PrefsFloatKey, PrefsStringKey })
        {
            var (_, data) = parts.LastOrDefault(p => p.Key == key);
            if (data is null) throw new InvalidDataException($"The archive has no part \"{key}\".");
            Check(key, data);
        }
        foreach (var (key, data) in parts) Check(key, data);

        archive.Prefs.DeleteAll();
        foreach (var (key, data) in parts) ParseData(key, data);
        archive.Prefs.Save();
    }

    /// <summary>
    /// Takes one part: a preference map replaces the map in memory; the version is ignored; a key naming the type of a
    /// save model hands the data to that model's text form. Other keys are ignored: no type is looked up beyond the
    /// registered models.
    /// </summary>
    public void ParseData(string key, string value)
    {
        var values = archive.Prefs as IPrefsValue;
        switch (key)
        {
            case PrefsIntKey when values is not null:
                values.intValues = Decode<int>(value);
                break;
            case PrefsFloatKey when values is not null:
                values.floatValues = Decode<float>(value);
                break;
            case PrefsStringKey when values is not null:
                values.stringValues = Decode<string>(value);
                break;
            case SaveVersionKey:
            case "":
                break;
            default:
                ModelOf(key)?.FromJson(value);
                break;
        }
    }

    private IManagedModel? ModelOf(string typeName) =>
        archive.GetAllModels().FirstOrDefault(m => m.GetType().Name == typeName || m.GetType().FullName == typeName);

    private void Check(string key, string data)
    {
        try
        {
            _ = key switch
            {
                PrefsIntKey => Decode<int>(data).Count,
                PrefsFloatKey => Decode<float>(data).Count,
                PrefsStringKey => Decode<string>(data).Count,
                _ => 0,
            };
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The archive's part \"{key}\" does not read: {e.Message}", e);
        }
        if (key == PrefsIntKey && archive.Prefs is not IPrefsValue)
            throw new InvalidOperationException("The preference utility cannot take its maps whole.");
    }

    private static Dictionary<string, T> Decode<T>(string json)
    {
        var map = JsonSerializer.Deserialize<Dictionary<string, T>>(json, Json) ?? throw new JsonException("The part holds null.");
        foreach (var (key, value) in map)
            if (value is null) throw new JsonException($"The preference \"{key}\" holds null.");
        return map;
    }

    /// <summary>
    /// A map as JSON, with "|" and "#" written as escapes: JSON reads them back as they were, and the part separators
    /// can then never occur inside a value. Both characters occur in JSON text only inside strings.
    /// </summary>
    private static string Encode<T>(Dictionary<string, T> map) =>
        JsonSerializer.Serialize(map, Json).Replace("|", "\\u007C", StringComparison.Ordinal).Replace("#", "\\u0023", StringComparison.Ordinal);

    private static void Part(System.Text.StringBuilder text, string key, string data) => text.Append(keyDataSplit).Append(key).Append(dataSplit).Append(data);
}
