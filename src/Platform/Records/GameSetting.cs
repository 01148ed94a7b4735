using Engine.Storage;

namespace Platform.Records;

/// <summary>Values in the preference store, each written to the disk as soon as it is set.</summary>
public static class GameSetting
{
    public static void SetConfig(string name, string value)
    {
        Preferences.SetString(name, value);
        Preferences.Save();
    }

    public static void SetConfig(string name, int value)
    {
        Preferences.SetInt(name, value);
        Preferences.Save();
    }

    public static void SetConfig(string name, float value)
    {
        Preferences.SetFloat(name, value);
        Preferences.Save();
    }

    /// <summary>The stored text, or <paramref name="defaultValue"/> when there is none.</summary>
    public static string GetConfig(string name, string defaultValue) => Preferences.GetString(name, defaultValue);

    public static int GetConfig_Int(string name, int defaultValue) => Preferences.GetInt(name, defaultValue);

    public static float GetConfig_Float(string name, float defaultValue) => Preferences.GetFloat(name, defaultValue);
}
