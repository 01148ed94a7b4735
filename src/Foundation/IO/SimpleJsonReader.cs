using System.Text.Json;
using Engine.Core;
using Engine.Resources;

namespace Foundation.IO;

/// <summary>
/// Reads an object of a requested type from JSON text or a JSON file, in the data-asset form (public fields included,
/// enums by name or number). Never throws: an error is logged with its stack trace and gives the type's default.
/// </summary>
public static class SimpleJsonReader
{
    public static T? ReadFromString<T>(string? str)
    {
        ReadFromString(out T? data, str);
        return data;
    }

    public static bool ReadFromString<T>(out T? data, string? str)
    {
        data = default;
        if (string.IsNullOrEmpty(str)) return false;
        try
        {
            data = JsonSerializer.Deserialize<T>(str, DataAssetJson.Options);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message + "\n" + ex.StackTrace);
            return false;
        }
    }

    /// <summary>The object in the file; the default for an empty name or a missing file.</summary>
    public static T? ReadFromFile<T>(string? file_name)
    {
        ReadFromFile(out T? data, file_name);
        return data;
    }

    public static bool ReadFromFile<T>(out T? data, string? file_name)
    {
        data = default;
        if (string.IsNullOrEmpty(file_name)) return false;
        string text;
        try
        {
            if (!File.Exists(file_name)) return false;
            text = File.ReadAllText(file_name);
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message + "\n" + ex.StackTrace);
            return false;
        }
        return ReadFromString(out data, text);
    }
}
