using Engine.Storage;
using Sound.Authoring;
using Sound.Containers;
using Sound.Tree;

namespace Sound.State;

/// <summary>
/// Everything the event rows change at run time that decides how loud, how high and how filtered an instance is: the
/// two persisted mute switches, per-node volume, pitch and mute overrides, and per-name filter settings.
/// </summary>
public sealed class GameSaveCache
{
    public readonly DiskGameCache mDiskGameCache = new();
    public readonly TemporaryGameCache mTemporaryGameCache = new();
    public readonly PassFilterCache _passFilterCache = new();

    /// <summary>
    /// The node's effective volume: 0 when its kind is switched off on disk; else the product, over the node and each
    /// container node above it, of (run-time or configured volume + a new random addition), 0 where one is muted.
    /// </summary>
    public float GetVolume(ContainerTreeElement? n)
    {
        if (n is null) return 1f;
        if (DiskGameCache.IsMute(n.containerType)) return 0f;
        float f;
        if (n.containerType == ContainerType.Root) f = 1f;
        else if (mTemporaryGameCache.TryGetEntry(n.m_ID, out var entry))
            f = entry.isMute ? 0f : entry.volume.GetValue() + (entry.volumeAdd?.GetAddition() ?? 0f);
        else
        {
            mTemporaryGameCache.TryRegisterSoundCache(n);
            f = n.GetVolumeAdd();
        }
        return n.m_Parent is ContainerTreeElement parent ? f * GetVolume(parent) : f;
    }

    /// <summary>The node's effective pitch: the product of (run-time or configured pitch + a new random addition) up the chain.</summary>
    public float GetPitch(ContainerTreeElement? n)
    {
        if (n is null) return 1f;
        float f;
        if (mTemporaryGameCache.TryGetEntry(n.m_ID, out var entry)) f = entry.pitch.GetValue() + (entry.pitchAdd?.GetAddition() ?? 0f);
        else
        {
            mTemporaryGameCache.TryRegisterSoundCache(n);
            f = n.GetPitchAdd();
        }
        return n.m_Parent is ContainerTreeElement parent ? f * GetPitch(parent) : f;
    }

    public void MuteVolumeTemporary(ContainerTreeElement? node)
    {
        if (node is null) return;
        if (mTemporaryGameCache.Contains(node.m_ID)) mTemporaryGameCache.SetIsMute(node.m_ID, true);
        else mTemporaryGameCache.TryRegisterSoundCache(node, true);
    }

    public void UnMuteVolumeTemporary(ContainerTreeElement? node)
    {
        if (node?.referenceContainer is not null) mTemporaryGameCache.SetIsMute(node.m_ID, false);
    }

    public void UnMuteVolumeAllTemporary() => mTemporaryGameCache.SetIsMuteAll(false);

    public void SetVaryVolumeTemporary(ContainerTreeElement? node, float volume)
    {
        if (node is not null) mTemporaryGameCache.SetVolume(node, volume);
    }

    public void SetVaryPitchTemporary(ContainerTreeElement? node, float pitch)
    {
        if (node is not null) mTemporaryGameCache.SetPitch(node, pitch);
    }

    public void ResetVolumeTemporary(ContainerTreeElement? node)
    {
        if (node is not null) mTemporaryGameCache.ResetVolume(node.m_ID);
    }

    public void ResetPitchTemporary(ContainerTreeElement? node)
    {
        if (node is not null) mTemporaryGameCache.ResetPitch(node.m_ID);
    }

    public void RecursionResetVolumeAllTemporary() => mTemporaryGameCache.ResetVolumeAll();

    public void RecursionResetPitchAllTemporary() => mTemporaryGameCache.ResetPitchAll();

    public float GetContainerVolume(ContainerTreeElement node) => mTemporaryGameCache.GetContainerVolume(node);

    public float GetContainerPitch(ContainerTreeElement node) => mTemporaryGameCache.GetContainerPitch(node);

    /// <summary>The delays of the node and of every container above it, added to <paramref name="delayOffset"/>.</summary>
    public float GetDelay(ContainerTreeElement? node, float delayOffset = 0f)
    {
        var sum = delayOffset;
        for (var n = node; n is not null; n = n.m_Parent is ContainerTreeElement { containerType: not ContainerType.Root } p ? p : null)
            sum += n.referenceContainer?.ContainerDelay ?? 0f;
        return sum;
    }

    public PassFilterCache GetPassFilterCache() => _passFilterCache;

    public void MuteBGM() => DiskGameCache.MuteBGM();

    public void UnMuteBGM() => DiskGameCache.UnMuteBGM();

    public void MuteOther() => DiskGameCache.MuteOther();

    public void UnMuteOther() => DiskGameCache.UnMuteOther();

    public bool IsBGMMute() => DiskGameCache.IsBGMMute();

    public bool IsOtherMute() => DiskGameCache.IsOtherMute();
}

/// <summary>
/// The two mute switches that outlive the process, in the preference store: music ("VQSOUNDDISKCACHE_BGM") and effects
/// with voices ("VQSOUNDDISKCACHE_OTHER"); 1 is on, 0 muted, a missing key on. Read at every evaluation.
/// </summary>
public sealed class DiskGameCache
{
    public static readonly string prefsName_BGM = "VQSOUNDDISKCACHE_BGM";
    public static readonly string prefsName_Other = "VQSOUNDDISKCACHE_OTHER";

    public static void MuteBGM() => Preferences.SetInt(prefsName_BGM, 0);

    public static void UnMuteBGM() => Preferences.SetInt(prefsName_BGM, 1);

    public static void MuteOther() => Preferences.SetInt(prefsName_Other, 0);

    public static void UnMuteOther() => Preferences.SetInt(prefsName_Other, 1);

    public static bool IsBGMMute() => Preferences.GetInt(prefsName_BGM, 1) == 0;

    public static bool IsOtherMute() => Preferences.GetInt(prefsName_Other, 1) == 0;

    /// <summary>Whether a switch silences the kind: effects and voices by the other switch, music by its own.</summary>
    public static bool IsMute(ContainerType kind) => kind switch
    {
        ContainerType.SoundSFX or ContainerType.SoundVoice => IsOtherMute(),
        ContainerType.BGM => IsBGMMute(),
        _ => false,
    };
}

/// <summary>A value with the one it returns to.</summary>
public interface ICanUndoBasicData<T>
{
    T GetValue();

    void SetVaryValue(T value);

    void SetAllValue(T value);

    void ResetValue();
}

public class UndoBasicData<T> : INeedInitSerialize, ICanUndoBasicData<T>
{
    public T mSrcValue = default!;
    public T mVaryValue = default!;

    public T SrcValue => mSrcValue;

    public T VaryValue => mVaryValue;

    public virtual void Init()
    {
    }

    public void Init(T defaultValue) => SetAllValue(defaultValue);

    public virtual T GetValue() => mVaryValue;

    public virtual void SetVaryValue(T value) => mVaryValue = value;

    public void SetSrcValue(T value) => mSrcValue = value;

    public virtual void SetAllValue(T value)
    {
        mSrcValue = value;
        mVaryValue = value;
    }

    public void SetVaryToSrc() => mSrcValue = mVaryValue;

    public virtual void ResetValue() => mVaryValue = mSrcValue;
}

/// <summary>The run-time state of one container node.</summary>
public sealed class TemporaryGameData
{
    public UndoBasicData<float> volume = new();
    public AdditionBasicData? volumeAdd;
    public UndoBasicData<float> pitch = new();
    public AdditionBasicData? pitchAdd;
    public bool isMute;
}

/// <summary>Per-node volume, pitch and mute overrides by node ID, made on demand and kept for the process.</summary>
public sealed class TemporaryGameCache
{
    public readonly Dictionary<int, TemporaryGameData> mSoundCacheDic = [];

    public TemporaryGameCache() => CodeEventManager.Instance.RegisterEvent(CodeEventType.ClearTempCache, ClearCache);

    public void ClearCache(CodeEventArg? arg) => mSoundCacheDic.Clear();

    public bool Contains(int id) => mSoundCacheDic.ContainsKey(id);

    internal bool TryGetEntry(int id, out TemporaryGameData entry) => mSoundCacheDic.TryGetValue(id, out entry!);

    /// <summary>Makes the node's entry from its container's configured values; nothing without a container or with an entry.</summary>
    public void TryRegisterSoundCache(ContainerTreeElement node, bool isMute = false)
    {
        if (node.referenceContainer is null || mSoundCacheDic.ContainsKey(node.m_ID)) return;
        var entry = new TemporaryGameData
        {
            volumeAdd = node.GetVolumeAddData(),
            pitchAdd = node.GetPitchAddData(),
            isMute = isMute,
        };
        entry.volume.Init(node.GetVolume());
        entry.pitch.Init(node.GetPitch());
        mSoundCacheDic[node.m_ID] = entry;
    }

    public void SetIsMute(int id, bool mute)
    {
        if (mSoundCacheDic.TryGetValue(id, out var e)) e.isMute = mute;
    }

    public void SetIsMuteAll(bool mute)
    {
        foreach (var e in mSoundCacheDic.Values) e.isMute = mute;
    }

    public void SetVolume(ContainerTreeElement node, float volume)
    {
        TryRegisterSoundCache(node);
        if (mSoundCacheDic.TryGetValue(node.m_ID, out var e)) e.volume.SetVaryValue(volume);
    }

    public void ResetVolume(int id)
    {
        if (mSoundCacheDic.TryGetValue(id, out var e)) e.volume.ResetValue();
    }

    public void ResetVolumeAll()
    {
        foreach (var e in mSoundCacheDic.Values) e.volume.ResetValue();
    }

    /// <summary>The entry's volume with its addition, ignoring the mute flag; false without an entry.</summary>
    public bool GetVolume(int id, out float volume)
    {
        if (mSoundCacheDic.TryGetValue(id, out var e))
        {
            volume = e.isMute ? 0f : e.volume.GetValue() + (e.volumeAdd?.GetAddition() ?? 0f);
            return true;
        }
        volume = 1f;
        return false;
    }

    /// <summary>The node's run-time volume without addition and mute; registers the node when it has no entry yet.</summary>
    public float GetContainerVolume(ContainerTreeElement node)
    {
        if (mSoundCacheDic.TryGetValue(node.m_ID, out var e)) return e.volume.GetValue();
        TryRegisterSoundCache(node);
        return node.GetVolume();
    }

    public void SetPitch(ContainerTreeElement node, float pitch)
    {
        TryRegisterSoundCache(node);
        if (mSoundCacheDic.TryGetValue(node.m_ID, out var e)) e.pitch.SetVaryValue(pitch);
    }

    public void ResetPitch(int id)
    {
        if (mSoundCacheDic.TryGetValue(id, out var e)) e.pitch.ResetValue();
    }

    public void ResetPitchAll()
    {
        foreach (var e in mSoundCacheDic.Values) e.pitch.ResetValue();
    }

    public bool GetPitch(int id, out float pitch)
    {
        if (mSoundCacheDic.TryGetValue(id, out var e))
        {
            pitch = e.pitch.GetValue() + (e.pitchAdd?.GetAddition() ?? 0f);
            return true;
        }
        pitch = 1f;
        return false;
    }

    public float GetContainerPitch(ContainerTreeElement node)
    {
        if (mSoundCacheDic.TryGetValue(node.m_ID, out var e)) return e.pitch.GetValue();
        TryRegisterSoundCache(node);
        return node.GetPitch();
    }
}
