using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Audio;
using Sound.Containers;
using Sound.Execution;
using Sound.Project;
using Sound.Utilities;

namespace Sound.Settings;

/// <summary>The default events the event list keeps outside its tree: a file name and the one action it runs.</summary>
public readonly record struct DefaultEventData(string defaultName, ExecuteSoundType defaultType);

/// <summary>
/// Every folder and file of the sound project, built from the global setting's root folder (read anew at every call),
/// and the names new project files get. The paths are the contract with whatever delivers the project's files.
/// </summary>
public static partial class SoundFileUtil
{
    public const string SoundEventName = "SoundEvent";
    public const string AudioMixerName = "AudioMixer";
    public const string DefaultMixerMasterName = "Master";
    public const string masterGroupName = "Master";
    public const string assetSuffix = ".asset";

    public static readonly string[] AudioMixerGroupNameArray = ["BGM", "SFX", "VO"];

    public static readonly DefaultEventData[] defaultEventAssetArray =
    [
        new("MuteBGM.asset", ExecuteSoundType.MuteBGM),
        new("UnMuteBGM.asset", ExecuteSoundType.UnMuteBGM),
        new("MuteOther.asset", ExecuteSoundType.MuteOther),
        new("UnMuteOther.asset", ExecuteSoundType.UnMuteOther),
    ];

    public static readonly string[] containerNameArray =
    [
        "Root", "MixerContainer", "SwitchContainer", "RandomContainer", "SequenceContainer", "BlendContainer",
        "SoundSfxContainer", "SoundVoiceContainer", "SoundEmptyContainer", "BGMContainer",
    ];

    private static string Root => SoundGlobalSetting.Instance?.rootPath ?? string.Empty;

    public static string GetAudioClipFolder => Root;

    public static string GetContainerFolder => Root + "VQSound/Containers/";

    public static string GetEventFolder => Root + "VQSound/Events/";

    public static string GetAudioMixerFolder => Root + "VQSound/AudioMixers/";

    public static string SoundMixerPath => GetAudioMixerFolder + "SoundMixer.mixer";

    public static string VQSoundResourecesPath => GetContainerFolder + "VQSoundResources.asset";

    public static string TreeAssetPath => GetContainerFolder + "TreeAsset.asset";

    public static string EventListAssetPath => GetContainerFolder + "EventListAsset.asset";

    public static string MixerListAssetPath => GetContainerFolder + "MixerListAsset.asset";

    public static string GetContainerName(ContainerType kind) => containerNameArray[(int)kind];

    /// <summary>Path and name of a new container file; an empty name takes the kind's default name.</summary>
    public static (string Path, string Name) GetContainerPath(ContainerType kind, string nameDefault) =>
        GetContainerPath(GetContainerFolder, string.IsNullOrEmpty(nameDefault) ? GetContainerName(kind) : nameDefault);

    /// <summary>A name ending in a number n gets n + 1 instead, any other name a 0 after it.</summary>
    public static (string Path, string Name) GetContainerPath(string parentFolder, string containerName)
    {
        var m = TrailingDigits().Match(containerName);
        if (m.Success && int.TryParse(m.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < int.MaxValue)
            return RecursionName(n + 1, parentFolder, containerName[..m.Index], assetSuffix);
        return RecursionName(0, parentFolder, containerName, assetSuffix);
    }

    public static (string Path, string Name) GetSoundEventPath(string nameDefault) =>
        GetContainerPath(GetEventFolder, string.IsNullOrEmpty(nameDefault) ? SoundEventName : nameDefault);

    public static (string Path, string Name) GetMixerPath(string nameDefault) =>
        GetMixerPath(GetAudioMixerFolder, string.IsNullOrEmpty(nameDefault) ? AudioMixerName : nameDefault, ".mixer");

    public static (string Path, string Name) GetMixerPath(string parentFolder, string containerName, string mixerSuffix) =>
        RecursionName(0, parentFolder, containerName, mixerSuffix);

    public static (string Path, string Name) RecursionName(int index, string folder, string nameStr, string suffix)
    {
        var indexed = nameStr + index.ToString(CultureInfo.InvariantCulture);
        return (folder + indexed + suffix, indexed);
    }

    /// <summary>BGM_3 becomes BGM_4; a name without a number after its first "_" gets "_0".</summary>
    public static string GetNotRepeatingName(string name)
    {
        var parts = name.Split('_');
        if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            return name + "_0";
        return name.Replace("_" + parts[1], "_" + (n + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>A group name the mixer does not use yet.</summary>
    public static string GetNoRepeatingName(string containerName, AudioMixer? mixer)
    {
        var name = containerName;
        var m = mixer ?? LoadDefaultMixer();
        while (m.GetAudioMixerGroupByName(name) is not null)
        {
            name = GetNotRepeatingName(name);
            m = LoadDefaultMixer();
        }
        return name;
    }

    // The authoring tool's loaders: a built game has no editor to load assets by path, so these give none.
    public static VQSoundResources? LoadVQResourceAsset() => null;

    public static Tree.TreeAsset? LoadTreeAsset() => null;

    public static EventListAsset? LoadEventListAsset() => null;

    public static Tree.MixerListAsset? LoadMixerListAsset() => null;

    public static AudioMixer? LoadDefaultMixer() => null;

    public static AudioMixerGroup? GetAudioMixerGroupInDefaultMixer(string nameStr) => null;

    public static AudioMixerGroup? LoadDefaultMasterGroup() => LoadDefaultMixer().GetAudioMixerMasterGroup();

    public static AudioMixerGroup? LoadDefaultMixerGroupByName(string name) => LoadDefaultMixer().GetAudioMixerGroupByName(name);

    public static void RefreshDefaultInEventListAsset()
    {
    }

    public static void UpdateAudioMixerByParent(ContainerBase container, ContainerBase parent)
    {
    }

    public static void UpdateAudioMixerByParent(Tree.ContainerTreeElement element, Tree.ContainerTreeElement parent) => _ = element.referenceContainer;

    /// <summary>
    /// Creates the default groups under the mixer's master group. Our mixers are data files with no editor behind
    /// them, so the authoring tool adds groups to the mixer directly.
    /// </summary>
    public static void CreateAudioGroups(AudioMixer? mixer)
    {
        var master = mixer.GetAudioMixerMasterGroup();
        if (mixer is null || master is null)
        {
            SoundLog.LogError("未在mixer中找到materGroup");
            return;
        }
        foreach (var group in AudioMixerGroupNameArray)
            if (mixer.FindGroup(group) is null) mixer.AddGroup(group, master);
    }

    public static AudioMixerGroup? CreateGroupToParent(string nameStr, AudioMixerGroup? parent)
    {
        if (parent is null || parent.Mixer.FindGroup(nameStr) is not null) return null;
        return parent.Mixer.AddGroup(nameStr, parent);
    }

    public static AudioMixerGroup? GetMixerGroupByMixerTreeElement(object? obj) => obj switch
    {
        AudioMixerGroup g => g,
        AudioMixer m => m.GetAudioMixerMasterGroup(),
        _ => null,
    };

    [GeneratedRegex("[0-9]+$")]
    private static partial Regex TrailingDigits();
}
