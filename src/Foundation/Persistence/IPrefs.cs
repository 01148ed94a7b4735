using Foundation.Architecture;

namespace Foundation.Persistence;

/// <summary>Small int, float and text preferences under text keys; booleans live among the ints as 1 or 0.</summary>
public interface IPrefs : IUtility
{
    void SetInt(string key, int value);

    int GetInt(string key, int defaultValue = 0);

    void SetBool(string key, bool value);

    bool GetBool(string key, bool defaultValue = false);

    void SetString(string key, string value);

    string GetString(string key, string defaultValue = "");

    void SetFloat(string key, float value);

    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>Writes the int, then the float, then the string file.</summary>
    void Save();

    /// <summary>Empties the three maps in memory; the files stay until the next <see cref="Save"/>.</summary>
    void DeleteAll();

    /// <summary>The int keys, then the float keys, then the string keys; a key held by two maps is listed twice.</summary>
    string[] GetAllKeys();

    void DeleteKey(string key);

    bool HasKey(string key);

    /// <summary>Reads the int, the string and the float file again.</summary>
    void Reload();

    void SetPathProvider(IPathProvider provider);
}

/// <summary>The preference maps as the record bytes of their files.</summary>
public interface IPrefsRaw
{
    /// <summary>Empties the map, then fills it from <paramref name="bytes"/>, or from its file when none are given.</summary>
    void ReadIntValues(byte[]? bytes = null);

    void ReadStringValues(byte[]? bytes = null);

    void ReadFloatValues(byte[]? bytes = null);

    /// <summary>The map's records; with <paramref name="writeFile"/> they also become the file's whole content. Null on failure.</summary>
    byte[]? SaveIntValue(bool writeFile);

    byte[]? SaveFloatValue(bool writeFile);

    byte[]? SaveStringValue(bool writeFile);
}

/// <summary>The preference maps themselves, readable and replaceable as a whole.</summary>
public interface IPrefsValue
{
    Dictionary<string, int> intValues { get; set; }

    Dictionary<string, float> floatValues { get; set; }

    Dictionary<string, string> stringValues { get; set; }
}
