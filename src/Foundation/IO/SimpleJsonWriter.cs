using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Resources;

namespace Foundation.IO;

/// <summary>Writes an object as JSON text in the data-asset form. Never throws: an error is logged and gives false.</summary>
public static class SimpleJsonWriter
{
    public static bool WriteToString(object? json, out string str)
    {
        try
        {
            str = JsonSerializer.Serialize(json, json?.GetType() ?? typeof(object), DataAssetJson.Options);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
            str = "";
            return false;
        }
    }

    /// <summary>Writes the JSON text as UTF-8 without a byte-order mark, creating the file's folder.</summary>
    public static bool WriteToFile(object? json, string file_name)
    {
        if (!WriteToString(json, out var text)) return false;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file_name));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(file_name, text, new UTF8Encoding(false));
            return true;
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
            return false;
        }
    }
}
