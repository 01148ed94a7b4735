using Engine.Core;
using Foundation.Persistence;

namespace Foundation.IO;

/// <summary>
/// Records to and from bytes in the save files' binary record format. Reading goes through the restricted save reader,
/// which accepts only the classes reachable from the requested type. Never throws: errors are logged and give empty
/// or false.
/// </summary>
public static class SimpleBinarySerializer
{
    public static bool SerializeToBytes<T>(T content, out byte[] bytes) where T : class
    {
        try
        {
            bytes = SaveCodec.Serialize(content);
            return true;
        }
        catch (Exception ex) when (ex is NotSupportedException or SaveFormatException or ArgumentException or InvalidOperationException or IOException)
        {
            Log.Error(ex.Message);
            bytes = [];
            return false;
        }
    }

    /// <summary>Writes the record as the whole file, creating its folder.</summary>
    public static bool WriteToFileByte<T>(T json, string fileName) where T : class
    {
        if (!SerializeToBytes(json, out var bytes)) return false;
        try
        {
            var folder = Path.GetDirectoryName(fileName);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(fileName, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error(ex.Message);
            return false;
        }
    }

    /// <summary>The record in the bytes when it is a <typeparamref name="T"/>; none for no bytes, damage or another type.</summary>
    public static T? FromBytes<T>(byte[]? bytes, bool logError = true) where T : class
    {
        if (bytes is null || bytes.Length == 0) return null;
        try
        {
            return SaveCodec.Deserialize<T>(bytes);
        }
        catch (Exception ex) when (ex is SaveFormatException or NotSupportedException or InvalidCastException or ArgumentException or InvalidOperationException or IOException)
        {
            if (logError) Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>The record in the file; none for an empty name or a missing file.</summary>
    public static T? ReadFromFileByte<T>(string? fileName, bool logError = true) where T : class
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        byte[] bytes;
        try
        {
            if (!File.Exists(fileName)) return null;
            bytes = File.ReadAllBytes(fileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(ex.Message + "\n" + ex.StackTrace);
            return null;
        }
        return FromBytes<T>(bytes, logError);
    }
}
