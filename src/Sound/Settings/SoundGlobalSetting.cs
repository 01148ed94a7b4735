using Engine.Core;
using Engine.Resources;
using Foundation.Settings;
using Sound.Containers;
using Sound.Utilities;

namespace Sound.Settings;

/// <summary>
/// The sound middleware's one settings asset, the resource "SoundGlobalSetting": the logger's switch and the root
/// folder under which every file of the sound project lies. While it is missing, every access reports it and looks
/// again.
/// </summary>
public sealed class SoundGlobalSetting : INeedInitSerialize
{
    public const string ResourceName = "SoundGlobalSetting";

    private static SoundGlobalSetting? instance;

    static SoundGlobalSetting() => Host.RegisterProcessReset(() => instance = null);

    /// <summary>Whether the sound logger writes anything.</summary>
    public bool audioLog = true;

    /// <summary>Read by nothing.</summary>
    public float timeToBGM = 15f;

    /// <summary>Root folder of the sound project, ending with "/"; fixed by the project, not edited in place.</summary>
    [ReadOnly]
    public string? rootPath;

    /// <summary>Read by nothing.</summary>
    public string? soundUpmPath;

    /// <summary>The shipped setting, or none (logged) while it is missing.</summary>
    public static SoundGlobalSetting? Instance
    {
        get
        {
            if (instance is not null) return instance;
            instance = ResourceStore.Load<SoundGlobalSetting>(ResourceName);
            // The logger's switch lives in the very asset that is missing, so this goes to the engine's log itself.
            if (instance is null) Log.Error("GlobalSetting is invalid! Please create it in editor!");
            return instance;
        }
        set => instance = value;
    }

    public string? RootPath => rootPath;

    public void Init()
    {
    }

    public void DefaultInit(string path) => rootPath = path;

    public void VerifyPath(string path) => rootPath = path;

    /// <summary>The authoring reset: the project's audio folder and the log on.</summary>
    public void Reset()
    {
        Log.Info("reset");
        rootPath = "Assets/Game/" + SettingReader.AssetObject?.GameName + "/Audio/";
        audioLog = true;
        AssetObjectExtension.OnDataChange(this, false);
    }
}

/// <summary>Marks a settings field as not editable in the authoring inspector.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute;
