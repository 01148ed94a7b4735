using Engine.Audio;

namespace Sound.Containers;

/// <summary>The kinds of container-tree node; numbers are stored.</summary>
public enum ContainerType
{
    Root = 0,
    ActorMixer = 1,
    SwitchContainer = 2,
    RandomContainer = 3,
    SequenceContainer = 4,
    BlendContainer = 5,
    SoundSFX = 6,
    SoundVoice = 7,
    SoundEmpty = 8,
    BGM = 9,
    /// <summary>A view-only node that stands for one clip of a clip container.</summary>
    AudioClipContainer = 10,
}

public enum RandomMode
{
    Order = 0,
    AllowRepeats = 1,
    DisableRepeats = 2,
}

public enum SequenceMode
{
    Order = 0,
    Reverse = 1,
}

/// <summary>Step: one child per play. Continue: every child of a cycle in turn.</summary>
public enum PlayModeType
{
    Step = 0,
    Continue = 1,
}

public enum LoopsType
{
    Inifinite = 0,
    NoOfLoops = 1,
}

/// <summary>Which instance gives way when a voice limit is reached.</summary>
public enum DiscardType
{
    DiscardOldest = 0,
    DiscardNewest = 1,
}

/// <summary>Set up after creation or loading.</summary>
public interface INeedInitSerialize
{
    void Init();
}

public interface INeedFixMixerName
{
    void FixMixerName();
}

public interface INeedFixAudioClipName
{
    void FixAudioClipName();
}

/// <summary>A container that plays one clip (or silence) at a time.</summary>
public interface ICanGetClipInfo
{
    string GetClipName();

    float GetClipLength();

    AudioClip? GetClip(AudioSource? source);
}

/// <summary>A container that lists clip references, one of them in use.</summary>
public interface ICanGetAllReferenceAudioClip
{
    List<string> GetAllReferenceAudioClipNameList();

    void AddEmptyAudioClip();

    void AddAudioClip(AudioClip? clip);

    AudioClip? GetAudioClipByIndex(int index);

    void SetAudioClipByIndex(int index, AudioClip? clip);

    string GetAudioClipName(int index);

    int GetUseIndex();

    void SetUseIndex(int index);

    void RemoveByIndex(int index);

    bool HasSetAudioClip();

    bool RefreshClipIfSame(AudioClip? clip);

    ReferenceAudioClipItemInfo? GetAudioClipItemInfo(int index);
}

public interface ICanGetLoopModeBox
{
    /// <summary>Counts a finished pass in <paramref name="loopsCount"/> and says whether another follows.</summary>
    bool GetIsLoop(ref int loopsCount);
}

public interface ICanGetSoundSourceConfig3D
{
    float GetMinDistance();

    void SetMinDistance(float value);

    float GetMaxDistance();

    void SetMaxDistance(float value);

    bool GetIs3DSound();
}
