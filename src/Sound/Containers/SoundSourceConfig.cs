using System.Text.Json.Serialization;
using Engine.Audio;
using Engine.Mathematics;
using Sound.Settings;

namespace Sound.Containers;

/// <summary>The parameters every container has: delay, volume, pitch, their random additions, output, voice limit and filters.</summary>
public sealed class SoundSourceConfig
{
    /// <summary>Largest delay in seconds; nothing enforces it at run time.</summary>
    public static readonly float MAXDELAY = 60f;
    public static readonly float MINVOLUME = 0f;
    public static readonly float MAXVOLUME = 1f;
    public static readonly float MINPITCH = -3f;
    public static readonly float MAXPITCH = 3f;
    public static readonly float DEFAULT_VOLUME = 1f;
    public static readonly float DEFAULT_PITCH = 1f;
    public static readonly float DEFAULT_MIN_VOLUME = 0f;
    public static readonly float DEFAULT_MAX_VOLUME = 0f;
    public static readonly float DEFAULT_MIN_PITCH = 0f;
    public static readonly float DEFAULT_MAX_PITCH = 0f;

    /// <summary>Seconds before this container starts.</summary>
    public float mDelay;

    /// <summary>Configured linear volume, 0 to 1.</summary>
    public float mVolume = DEFAULT_VOLUME;

    /// <summary>Configured pitch, -3 to 3.</summary>
    public float mPitch = DEFAULT_PITCH;

    /// <summary>Random amount added to the volume at every evaluation.</summary>
    public AdditionBasicData? volumeAdd = new(DEFAULT_MIN_VOLUME, DEFAULT_MAX_VOLUME, MINVOLUME, MAXVOLUME);

    /// <summary>Random amount added to the pitch at every evaluation.</summary>
    public AdditionBasicData? pitchAdd = new(DEFAULT_MIN_PITCH, DEFAULT_MAX_PITCH, MINPITCH, MAXPITCH);

    public AudioMixerGroupBox? mAudioMixerGroupBox = new();

    /// <summary>How many instances may sound at once.</summary>
    public AudioLimitBox? mAudioLimitBox = new();

    public AudioPassFilter? mAudioPassFilter = new();

    public void Init(ContainerType kind)
    {
        mAudioMixerGroupBox = new AudioMixerGroupBox();
        mAudioLimitBox = new AudioLimitBox();
        mAudioPassFilter = new AudioPassFilter();
        if (kind == ContainerType.BGM)
        {
            // One music instance at a time; a second play is refused.
            mAudioLimitBox.limitSound = true;
            mAudioLimitBox.discardType = DiscardType.DiscardNewest;
        }
        volumeAdd = new AdditionBasicData(DEFAULT_MIN_VOLUME, DEFAULT_MAX_VOLUME, MINVOLUME, MAXVOLUME);
        pitchAdd = new AdditionBasicData(DEFAULT_MIN_PITCH, DEFAULT_MAX_PITCH, MINPITCH, MAXPITCH);
    }

    [JsonIgnore]
    public float Delay
    {
        get => mDelay;
        set => mDelay = value;
    }

    [JsonIgnore]
    public AudioMixerGroupBox? AudioMixerGroupBox
    {
        get => mAudioMixerGroupBox;
        set => mAudioMixerGroupBox = value;
    }

    /// <summary>The voice limit, or a default one (count 1, not stored) when none is set.</summary>
    [JsonIgnore]
    public AudioLimitBox AudioLimitBox
    {
        get => mAudioLimitBox ?? new AudioLimitBox();
        set => mAudioLimitBox = value;
    }

    public float GetBasicVolume() => mVolume;

    public void SetBasicVolume(float value) => mVolume = Math.Clamp(value, MINVOLUME, MAXVOLUME);

    public float GetVolumeWithAddition() => volumeAdd is null ? mVolume : volumeAdd.GetAdditionWithSrc(mVolume);

    public AdditionBasicData? GetVolumeAdd() => volumeAdd;

    public bool IsRandomVolume() => volumeAdd?.isRandom ?? false;

    public float GetBasicPitch() => mPitch;

    public void SetBasicPitch(float value) => mPitch = Math.Clamp(value, MINPITCH, MAXPITCH);

    public float GetPitchWithAddition() => pitchAdd is null ? mPitch : pitchAdd.GetAdditionWithSrc(mPitch);

    public AdditionBasicData? GetPitchAdd() => pitchAdd;

    public bool IsRandomPitch() => pitchAdd?.isRandom ?? false;
}

/// <summary>A random amount added to a value, drawn anew at every evaluation.</summary>
public sealed class AdditionBasicData
{
    public float addMin;
    public float addMax;

    /// <summary>Bounds of the value with its addition (<see cref="GetAdditionWithSrc"/>).</summary>
    public float mMinValue;
    public float mMaxValue;
    public bool isRandom;

    public AdditionBasicData()
    {
    }

    public AdditionBasicData(float defaultMin, float defaultMax, float minValue, float maxValue)
    {
        addMin = defaultMin;
        addMax = defaultMax;
        mMinValue = minValue;
        mMaxValue = maxValue;
    }

    /// <summary>
    /// 0 when off or when the range is upside down; the upper bound for a range of 0.01 or less; otherwise a uniform
    /// draw between the bounds, both included.
    /// </summary>
    public float GetAddition()
    {
        if (!isRandom || addMax < addMin) return 0f;
        if (MathF.Abs(addMax - addMin) <= 0.01f) return addMax;
        return EngineRandom.Range(addMin, addMax);
    }

    public float GetAdditionWithSrc(float src) => Math.Clamp(src + GetAddition(), Math.Min(mMinValue, mMaxValue), Math.Max(mMinValue, mMaxValue));

    public float GetMinMaxOffset() => mMaxValue - mMinValue;

    public AdditionBasicData Clone() => new(addMin, addMax, mMinValue, mMaxValue) { isRandom = isRandom };
}

/// <summary>How many instances of a container may sound at once, and which gives way.</summary>
public sealed class AudioLimitBox
{
    /// <summary>The limit of this container alone, whatever its parents say.</summary>
    public bool ignoreParent;
    public bool limitSound;
    public int limitCount = 1;
    public DiscardType discardType = DiscardType.DiscardOldest;
}

/// <summary>Which mixer group a container plays through: a group of a mixer asset, found by name through the host.</summary>
public sealed class AudioMixerGroupBox
{
    public bool isNoParentMixer;
    public bool overrideParent;
    public string? selfReferenceMixerName;

    /// <summary>Name of the output group.</summary>
    public string? audioGroupName;

    /// <summary>Path of the mixer asset; the project's mixer when empty.</summary>
    public string? fullPath;

    [JsonIgnore]
    public AudioMixerGroup? mAudioGroup;

    /// <summary>The output group: cached while its name holds, else asked of the host's sub-asset loader.</summary>
    [JsonIgnore]
    public AudioMixerGroup? AudioGroup
    {
        get
        {
            if (string.IsNullOrEmpty(fullPath)) fullPath = SoundFileUtil.SoundMixerPath;
            if (string.IsNullOrEmpty(audioGroupName) && string.IsNullOrEmpty(selfReferenceMixerName))
            {
                audioGroupName = SoundFileUtil.masterGroupName;
                selfReferenceMixerName = SoundFileUtil.masterGroupName;
            }
            if (mAudioGroup is not null && mAudioGroup != null && mAudioGroup.Name == audioGroupName) return mAudioGroup;
            mAudioGroup = null;
            mAudioGroup = SoundManager.GetAssetBundleSubAssetByPathAndName(fullPath, audioGroupName ?? string.Empty) as AudioMixerGroup;
            return mAudioGroup;
        }
    }
}

/// <summary>The configured filters of a container, as strengths in percent.</summary>
public sealed class AudioPassFilter
{
    public bool useHighPassFilter;
    public float cutOffLowPercent;
    public bool useLowPassFilter;
    public float cutOffHighPercent;
}

/// <summary>Spatial settings of a clip container.</summary>
public sealed class SoundSourceConfig3D
{
    public const float MINDISTANCE = 0.1f;
    public const float MINOFFSET = 1f;
    public const float DEFAULTMIN = 1f;
    public const float DEFAULTMAX = 500f;
    public const float DEFAULTSPERAD = 180f;

    public float mMinDistance = DEFAULTMIN;
    public float mMaxDistance = DEFAULTMAX;
    public bool mIsSound3D;

    /// <summary>Spread angle in degrees.</summary>
    public float mSpread = DEFAULTSPERAD;

    /// <summary>The drawn roll-off's selector; nothing reads it at run time.</summary>
    public int mCustomRolloff;

    [JsonIgnore]
    public float MinDistance => mMinDistance;

    [JsonIgnore]
    public float MaxDistance => mMaxDistance;

    [JsonIgnore]
    public float Spread => mSpread;

    [JsonIgnore]
    public int CustomRolloff => mCustomRolloff;

    public void SetMinDistance(float value) => mMinDistance = Math.Max(value, MINDISTANCE);

    public void SetMaxDistance(float value)
    {
        mMaxDistance = Math.Max(value, MINDISTANCE + MINOFFSET);
        if (mMinDistance > mMaxDistance) SoundLog.LogWarning("最大距离的值必须比最小距离的值大");
    }

    public void Copy(SoundSourceConfig3D other)
    {
        mMinDistance = other.mMinDistance;
        mMaxDistance = other.mMaxDistance;
        mIsSound3D = other.mIsSound3D;
        mSpread = other.mSpread;
        mCustomRolloff = other.mCustomRolloff;
    }
}

/// <summary>Whether and how often a container plays again.</summary>
public sealed class LoopModeBox : ICanGetLoopModeBox
{
    public bool mIsLoop;
    public LoopsType mLoopsType = LoopsType.Inifinite;

    /// <summary>Number of passes in all for <see cref="LoopsType.NoOfLoops"/>.</summary>
    public int mLoopsCount;

    /// <summary>Counts the pass; endless loops always go on, counted ones until the count of passes is reached.</summary>
    public bool GetIsLoop(ref int loopsCount)
    {
        if (!mIsLoop) return false;
        loopsCount++;
        return mLoopsType switch
        {
            LoopsType.Inifinite => true,
            LoopsType.NoOfLoops => loopsCount < mLoopsCount,
            _ => false,
        };
    }

    public void Copy(LoopModeBox other)
    {
        mIsLoop = other.mIsLoop;
        mLoopsType = other.mLoopsType;
        mLoopsCount = other.mLoopsCount;
    }
}
