/*
 * Holds a snapshot of device, graphics, language and screen values and turns it into a JSON object
 * with "$"-prefixed keys. The first GetJsonObject call runs Fill, which copies the system values
 * into the public fields; later calls serialise the fields as they then stand.
 */
using System.Text.Json.Nodes;
using Engine.App;
using Engine.Devices;
using Foundation.Settings;

namespace Platform.Tracking;

/// <summary>The device property block of the "$install" event, read from the system on first use.</summary>
public class Props
{
    /// <summary>
    /// Once true, stays true for this instance, so a later change of screen size or language is not
    /// picked up.
    /// </summary>
    private bool _isSetDefaultValues;

    public string os = "";
    public string deviceName = "";
    public string deviceModel = "";
    public string cpuType = "";
    /// <summary>System memory in MB.</summary>
    public int memory;
    public string gpuName = "";
    /// <summary>Graphics memory in MB.</summary>
    public int gpuMemory;
    public string gpuType = "";
    public string gpuVersion = "";
    /// <summary>The interface language's name in lower case.</summary>
    public string language = "";
    public int screenWidth;
    public int screenHeight;

    /// <summary>
    /// Values assigned to the fields before the first call are overwritten by Fill; those assigned
    /// after it are kept and sent.
    /// </summary>
    public virtual JsonObject GetJsonObject()
    {
        if (!_isSetDefaultValues)
        {
            _isSetDefaultValues = true;
            Fill();
        }
        // Built anew on each call because a JsonNode can have only one parent, and the caller
        // attaches the result to its event.
        return new JsonObject
        {
            ["$os"] = os,
            ["$device_name"] = deviceName,
            ["$device_model"] = deviceModel,
            ["$cpu_type"] = cpuType,
            ["$memory"] = memory,
            ["$gpu_name"] = gpuName,
            ["$gpu_memory"] = gpuMemory,
            ["$gpu_type"] = gpuType,
            ["$gpu_version"] = gpuVersion,
            ["$language"] = language,
            ["$screen_width"] = screenWidth,
            ["$screen_height"] = screenHeight,
        };
    }

    private void Fill()
    {
        var graphics = SystemInfo.Graphics;
        os = SystemInfo.OperatingSystem;
        deviceName = SystemInfo.DeviceName;
        deviceModel = SystemInfo.DeviceModel;
        cpuType = SystemInfo.ProcessorType;
        memory = SystemInfo.SystemMemorySize;
        gpuName = graphics.DeviceName;
        gpuMemory = graphics.MemorySize;
        gpuType = graphics.DeviceType;
        gpuVersion = graphics.DeviceVersion;
        // Comes from the game's settings, not the device; without a settings asset the result is
        // "english".
        language = (SettingReader.AssetObject?.Language ?? SystemLanguage.English).ToString().ToLowerInvariant();
        screenWidth = Screen.Width;
        screenHeight = Screen.Height;
    }
}
