using System.Text.Json.Serialization;
using Engine.Audio;
using Sound.Utilities;

namespace Sound.Containers;

/// <summary>
/// The asset of one container-tree node: its parameters and, for the kinds that sound, its clip references. Rules for
/// subclasses: stored data only in public fields; run-time state ignored by storage; <see cref="Init(ContainerType)"/>
/// makes the creation defaults of the kind and calls the base first.
/// </summary>
public abstract class ContainerBase : SoundAsset, INeedInitSerialize, INeedFixMixerName
{
    public SoundSourceConfig? mSoundSourceConfig;
    public ContainerType mContainerType;

    public virtual void Init()
    {
    }

    public virtual void FixMixerName()
    {
    }

    public virtual void Init(ContainerType kind)
    {
        mSoundSourceConfig = new SoundSourceConfig();
        mSoundSourceConfig.Init(kind);
        mContainerType = kind;
        AssetObjectExtension.OnDataChange(this, false);
    }

    [JsonIgnore]
    public ContainerType ContainerType => mContainerType;

    /// <summary>Seconds before this container starts.</summary>
    [JsonIgnore]
    public float ContainerDelay
    {
        get => mSoundSourceConfig?.mDelay ?? 0f;
        set
        {
            if (mSoundSourceConfig is not null) mSoundSourceConfig.mDelay = value;
        }
    }

    [JsonIgnore]
    public float BasicContainerVolume
    {
        get => mSoundSourceConfig?.mVolume ?? 1f;
        set => mSoundSourceConfig?.SetBasicVolume(value);
    }

    [JsonIgnore]
    public float BasicContainerPitch
    {
        get => mSoundSourceConfig?.mPitch ?? 1f;
        set => mSoundSourceConfig?.SetBasicPitch(value);
    }

    /// <summary>The output group, found through the host.</summary>
    public AudioMixerGroup? GetMixerGroup() => mSoundSourceConfig?.mAudioMixerGroupBox?.AudioGroup;

    public string? GetMixerGroupName() => mSoundSourceConfig?.mAudioMixerGroupBox?.audioGroupName;

    public void SetMixerGroup(AudioMixerGroup? group) => SetMixerGroup(group?.Name ?? string.Empty);

    public void SetMixerGroup(string groupName)
    {
        if (mSoundSourceConfig?.mAudioMixerGroupBox is not { } box) return;
        box.audioGroupName = groupName;
        AssetObjectExtension.OnDataChange(this, false);
    }

    public void RefreshMixerName(string groupName)
    {
        if (mSoundSourceConfig?.mAudioMixerGroupBox is not { } box || box.audioGroupName == groupName) return;
        box.audioGroupName = groupName;
        AssetObjectExtension.OnDataChange(this, false);
    }

    public bool GetAudioMixerGroupOverrideParent() => mSoundSourceConfig?.mAudioMixerGroupBox?.overrideParent ?? false;

    public float GetVolumeNew() => mSoundSourceConfig?.mVolume ?? 1f;

    public float GetPitchNew() => mSoundSourceConfig?.mPitch ?? 1f;

    public float GetVolumeAddNew() => mSoundSourceConfig is { } c ? c.mVolume + (c.volumeAdd?.GetAddition() ?? 0f) : 1f;

    public float GetPitchAddNew() => mSoundSourceConfig is { } c ? c.mPitch + (c.pitchAdd?.GetAddition() ?? 0f) : 1f;

    public AdditionBasicData? GetVolumeAdd() => mSoundSourceConfig?.volumeAdd;

    public AdditionBasicData? GetPitchAdd() => mSoundSourceConfig?.pitchAdd;

    public bool IsRandomVolume() => mSoundSourceConfig?.volumeAdd?.isRandom ?? false;

    public bool IsRandomPitch() => mSoundSourceConfig?.pitchAdd?.isRandom ?? false;
}

/// <summary>Base of the containers that play a clip or silence: 3D settings and looping.</summary>
public abstract class VQSoundConfig : ContainerBase, ICanGetSoundSourceConfig3D, ICanGetLoopModeBox
{
    public SoundSourceConfig3D? mSoundSourceConfig3D;
    public LoopModeBox? mLoopModeBox;

    public override void Init(ContainerType kind)
    {
        base.Init(kind);
        mSoundSourceConfig3D = new SoundSourceConfig3D();
        mLoopModeBox = new LoopModeBox();
    }

    private bool Is3D => mSoundSourceConfig3D?.mIsSound3D ?? false;

    public float GetMinDistance() => Is3D ? mSoundSourceConfig3D!.mMinDistance : 1f;

    public void SetMinDistance(float value) => mSoundSourceConfig3D?.SetMinDistance(value);

    public float GetMaxDistance() => Is3D ? mSoundSourceConfig3D!.mMaxDistance : 500f;

    public void SetMaxDistance(float value) => mSoundSourceConfig3D?.SetMaxDistance(value);

    public float GetSpread() => Is3D ? mSoundSourceConfig3D!.mSpread : 0f;

    public bool GetIs3DSound() => Is3D;

    public virtual bool GetIsLoop(ref int loopsCount) => mLoopModeBox?.GetIsLoop(ref loopsCount) ?? false;

    public bool IsLoop() => mLoopModeBox?.mIsLoop ?? false;
}

/// <summary>An actor mixer: a folder of containers whose actions fan out to its children.</summary>
public sealed class MixerContainer : ContainerBase;

/// <summary>A switch container; what it should select is not decided, so it plays nothing.</summary>
public sealed class SwitchContainer : ContainerBase
{
    public PlayModeType mPlayModeType;

    [JsonIgnore]
    public PlayModeType PlayModeType => mPlayModeType;
}

/// <summary>Plays all its children at once.</summary>
public sealed class BlendContainer : ContainerBase
{
    public PlayModeType mPlayModeType;
}
