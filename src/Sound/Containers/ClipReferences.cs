using System.Text.Json.Serialization;
using Engine.Audio;
using Sound.Utilities;

namespace Sound.Containers;

/// <summary>Trims, loop points, fades and end blank of one clip reference.</summary>
public sealed class AudioClipInfo
{
    public float startTime;
    public float endTime;
    public float fadeInTime;
    public float fadeOutTime;
    public float loopStart;
    public float loopEnd;
    public bool overrideWavLoopPoints;
    public float endBlankLength;
    public CurveEase fadeInEase = CurveEase.Linear;
    public CurveEase fadeOutEase = CurveEase.Linear;

    /// <summary>The trimmed span: end trim minus start trim.</summary>
    [JsonIgnore]
    public float ClipLength;
}

/// <summary>One clip a container may play: its name, where the host finds it, and how it is trimmed and faded.</summary>
public sealed class ReferenceAudioClipItemInfo : INeedInitSerialize
{
    public string nameStr = "null";
    public AudioClipInfo? audioClipInfo;

    /// <summary>The path handed to the host's clip loader.</summary>
    public string? audioClipFullPath;

    public bool _isRefresh;

    public void Init() => DefaultParameter();

    public void Init(AudioClip? clip)
    {
        DefaultParameter();
        RefreshInfo(clip);
    }

    public void DefaultParameter()
    {
        nameStr = "null";
        audioClipInfo = null;
        audioClipFullPath = string.Empty;
    }

    /// <summary>Taking a clip's name and path belongs to the authoring tool; a game does nothing here.</summary>
    public void RefreshInfo(AudioClip? clip)
    {
    }

    public void Clear()
    {
        audioClipFullPath = string.Empty;
        nameStr = "null";
    }

    /// <summary>The clip, asked of the host at every call.</summary>
    public AudioClip? GetReferenceClip(AudioSource? source) => SoundManager.LoadAudioClip(audioClipFullPath ?? string.Empty, source);

    /// <summary>The clip's length in seconds, 0 when the host has none.</summary>
    public float GetAudioClipLength()
    {
        var clip = GetReferenceClip(null);
        return clip is null ? 0f : clip.Length;
    }

    /// <summary>The trims and fades, with ends of 0 filled in from the clip's length.</summary>
    public AudioClipInfo GetAudioClipInfo(bool forceRefresh = false)
    {
        if (forceRefresh || audioClipInfo is null) audioClipInfo = new AudioClipInfo();
        InitAudioClipInfo();
        return audioClipInfo;
    }

    public float GetActualLength() => GetAudioClipInfo(false).ClipLength;

    /// <summary>Whether the path lies in a resources folder, and the path from there.</summary>
    public (bool InResources, string Path) IsLoadInResourceFolder()
    {
        var path = audioClipFullPath ?? string.Empty;
        if (path.Length == 0) return (false, string.Empty);
        var at = path.IndexOf("Resources/", StringComparison.Ordinal);
        return at < 0 ? (false, path) : (true, path[(at + "Resources/".Length)..]);
    }

    private void InitAudioClipInfo()
    {
        var info = audioClipInfo!;
        if (info.endTime == 0 || info.loopEnd == 0)
        {
            var length = GetAudioClipLength();
            if (info.endTime == 0) info.endTime = length;
            if (info.loopEnd == 0) info.loopEnd = length;
        }
        info.ClipLength = info.endTime - info.startTime;
    }
}

/// <summary>The clip references of a container and the one in use.</summary>
public sealed class ReferenceAudioClipBox : INeedInitSerialize
{
    public List<ReferenceAudioClipItemInfo>? clipInfoList = [];
    public int useIndex;

    public void Init()
    {
        clipInfoList = [];
        useIndex = 0;
    }

    private ReferenceAudioClipItemInfo? InUse =>
        clipInfoList is not null && useIndex >= 0 && useIndex < clipInfoList.Count ? clipInfoList[useIndex] : null;

    public AudioClip? GetClip(AudioSource? source) => InUse?.GetReferenceClip(source);

    public AudioClip? GetAudioClip(AudioSource? source) => GetClip(source);

    public string GetAudioClipName() => InUse?.nameStr ?? string.Empty;

    public string GetAudioClipName(int index) => At(index)?.nameStr ?? string.Empty;

    public float GetClipLength() => InUse?.GetAudioClipLength() ?? 0f;

    public ReferenceAudioClipItemInfo? GetAudioClipItemInfo(int index) => index == -1 ? InUse : At(index);

    public List<string> GetAllReferenceAudioClipNameList() => [.. (clipInfoList ?? []).Select(c => c.nameStr)];

    public AudioClip? GetAudioClipByIndex(int index) => At(index)?.GetReferenceClip(null);

    public void SetUseIndex(int index) => useIndex = clipInfoList is not null && index >= 0 && index < clipInfoList.Count ? index : 0;

    public bool HasSetAudioClip() => (clipInfoList ?? []).Any(c => c.GetAudioClipLength() > 0);

    public void AddEmpty()
    {
        var item = new ReferenceAudioClipItemInfo();
        item.DefaultParameter();
        (clipInfoList ??= []).Add(item);
    }

    public void AddAudioClip(AudioClip? clip) => AddEmpty();

    public void SetAudioClipByIndex(int index, AudioClip? clip)
    {
    }

    public void RemoveByIndex(int index)
    {
        if (clipInfoList is null || index < 0 || index >= clipInfoList.Count) return;
        clipInfoList.RemoveAt(index);
        if (index == useIndex) useIndex = 0;
    }

    public bool RefreshClipIfSame(AudioClip? clip) =>
        clip is not null && (clipInfoList ?? []).Any(c => ReferenceEquals(c.GetReferenceClip(null), clip));

    private ReferenceAudioClipItemInfo? At(int index) =>
        clipInfoList is not null && index >= 0 && index < clipInfoList.Count ? clipInfoList[index] : null;
}

/// <summary>The clip box of one voice language.</summary>
public sealed class ReferenceMultiAudioClipInfo : INeedInitSerialize
{
    public SoundSystemLanguage language;
    public ReferenceAudioClipBox? infoBox;

    public void Init() => infoBox ??= new ReferenceAudioClipBox();
}

/// <summary>A voice container's clip boxes, one per language; there is no fallback between languages.</summary>
public sealed class ReferenceMultiAudioClipBox : INeedInitSerialize
{
    public List<ReferenceMultiAudioClipInfo>? clipInfoList;

    public void Init()
    {
    }

    public void Init(SoundSystemLanguage language)
    {
        var box = new ReferenceAudioClipBox();
        box.Init();
        clipInfoList = [new ReferenceMultiAudioClipInfo { language = language, infoBox = box }];
    }

    /// <summary>The box of the first entry of exactly that language, or none.</summary>
    public ReferenceAudioClipBox? GetReferenceAudioClipBoxByLanguage(SoundSystemLanguage language) =>
        clipInfoList?.FirstOrDefault(c => c.language == language)?.infoBox;

    public void AddEmptyAudioClip(SoundSystemLanguage language) => BoxFor(language).AddEmpty();

    public void AddEmptyAudioClip(SoundSystemLanguage language, AudioClip? clip) => BoxFor(language).AddAudioClip(clip);

    public bool RefreshClipIfSame(AudioClip? clip) => (clipInfoList ?? []).Any(c => c.infoBox?.RefreshClipIfSame(clip) == true);

    private ReferenceAudioClipBox BoxFor(SoundSystemLanguage language)
    {
        var box = GetReferenceAudioClipBoxByLanguage(language);
        if (box is not null) return box;
        box = new ReferenceAudioClipBox();
        box.Init();
        (clipInfoList ??= []).Add(new ReferenceMultiAudioClipInfo { language = language, infoBox = box });
        return box;
    }
}

/// <summary>Lazily loaded clips, one per language value; nothing uses it at run time.</summary>
public sealed class MultiLanguageConfig : INeedInitSerialize
{
    public List<string?>? lazyAudioClipList;

    public void Init() => lazyAudioClipList = [.. Enumerable.Repeat<string?>(null, RuntimeUtils.GetSoundLanguageCount())];

    public AudioClip? GetAudioClip(SoundSystemLanguage language)
    {
        var i = (int)language;
        if (lazyAudioClipList is null || i < 0 || i >= lazyAudioClipList.Count || lazyAudioClipList[i] is not { } path) return null;
        return SoundManager.LoadAudioClip(path, null);
    }

    public void SetAudioClip(SoundSystemLanguage language, string? clipPath)
    {
        var i = (int)language;
        if (lazyAudioClipList is null || i < 0 || i >= lazyAudioClipList.Count) return;
        lazyAudioClipList[i] = clipPath;
    }
}
