using System.Runtime.InteropServices;
using System.Text;
using Engine.Core;
using Engine.Storage;

namespace Engine.App;

/// <summary>
/// Facts about the device for the platform services and the tracking client. Nothing here identifies the machine:
/// the model is a neutral name and the unique id is random, made once and kept in the persistent data folder.
/// </summary>
public static class DeviceInfo
{
    /// <summary>The file, in the persistent data folder, that keeps the unique id.</summary>
    public const string IdFileName = "device-id";

    private static readonly object Gate = new();
    private static string? uniqueId;

    static DeviceInfo() => Host.RegisterProcessReset(() =>
    {
        lock (Gate) uniqueId = null;
    });

    /// <summary>The device model; the desktop reports a neutral name rather than the machine's hardware.</summary>
    public static string DeviceModel => "Desktop";

    /// <summary>The operating system as text, such as "Linux 6.8.0-45-generic #45-Ubuntu SMP ...".</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>
    /// A random id (32 lower-case hexadecimal digits) made on the first run and read back on every later one.
    /// A damaged id file is moved aside and logged, and a new id is made.
    /// </summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            lock (Gate) return uniqueId ??= LoadOrCreate(Path.Combine(Application.PersistentDataPath, IdFileName));
        }
    }

    private static string LoadOrCreate(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (IsValid(text)) return text;
                var moved = AtomicFile.MoveAside(path);
                Log.Error($"Device id file {path} is damaged; it was moved to {moved ?? "nowhere"} and a new id is made.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Device id file {path} cannot be read ({ex.Message}); a new id is used for this run.");
            return Guid.NewGuid().ToString("N");
        }
        var id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes(id));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Device id could not be stored in {path}: {ex.Message}");
        }
        return id;
    }

    private static bool IsValid(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);
}
