using Engine.App;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The process-wide preference store in the persistent data folder (<see cref="FileName"/>), for game code. Values
/// reach the disk on <see cref="Save"/>; the composition root calls it once more after the host quits, so a value
/// set late in the run is not lost.
/// </summary>
public static class Preferences
{
    /// <summary>The store's file name inside the persistent data folder.</summary>
    public const string FileName = "preferences.json";

    private static readonly object Gate = new();
    private static PreferenceStore? store;

    static Preferences() => Host.RegisterProcessReset(() =>
    {
        lock (Gate) store = null;
    });

    /// <summary>The store in use, opened from the persistent data folder on first use.</summary>
    public static PreferenceStore Store
    {
        get
        {
            lock (Gate) return store ??= new PreferenceStore(Path.Combine(Application.PersistentDataPath, FileName));
        }
    }

    /// <summary>Forgets unsaved changes and reads the file again.</summary>
    public static void Reload()
    {
        lock (Gate) store = null;
    }

    /// <inheritdoc cref="PreferenceStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <inheritdoc cref="PreferenceStore.GetFloat"/>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <inheritdoc cref="PreferenceStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <inheritdoc cref="PreferenceStore.SetInt"/>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <inheritdoc cref="PreferenceStore.SetFloat"/>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <inheritdoc cref="PreferenceStore.SetString"/>
    public static void SetString(string key, string? value) => Store.SetString(key, value);

    /// <inheritdoc cref="PreferenceStore.HasKey"/>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Removes the key, whatever type it holds.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <inheritdoc cref="PreferenceStore.Save"/>
    public static bool Save() => Store.Save();

    /// <summary>Writes the store when it was opened and holds changes; the last step of a shutdown.</summary>
    public static bool SaveIfChanged()
    {
        PreferenceStore? open;
        lock (Gate) open = store;
        return open is null || !open.HasUnsavedChanges || open.Save();
    }
}
