using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Sound.Containers;
using Sound.Execution;
using Sound.Fade;
using Sound.Project;
using Sound.State;
using Sound.Tree;
using Sound.Utilities;

namespace Sound.Objects;

/// <summary>
/// The unit that makes sound: one pooled engine object with an audio source, a low-pass and a high-pass filter and a
/// destroy trigger. A leaf player binds it to a container node, starts it and forwards every later action on the
/// instance to it; its fade machine runs the timing, and when the play is over it goes back to the pool.
/// </summary>
public sealed partial class AudioObject
{
    public readonly Entity mOwner;
    public readonly AudioSource mAudioSource;
    public readonly OnDestroyTrigger mOnDestroyTrigger;
    public readonly AudioLowPassFilter mAudioLowPassFilter;
    public readonly AudioHighPassFilter mAudioHighPassFilter;
    public Action? mAudioObjectPlayOver;
    public VQSoundConfig? mSoundContainer;
    public VQSoundFade? mVQSoundFade;
    public bool mIsStop;
    public int mLoopsCount;
    public SubEventDataArg mSubEventDataArg;
    public ContainerTreeElement? mElement;
    public GameSaveCache? mGameSaveCache;
    public PassFilterCache? _passFilterCache;
    public bool _canResetVolume = true;
    public SoundTween? _soundTweenPitch;
    public bool _useHighPassFilter;
    public bool _useLowPassFilter;
    public float _cutOffLowPercent;
    public float _cutOffHighPercent;
    public SoundTween? _soundTweenLpf;
    public SoundTween? _soundTweenHpf;
    public List<MixerTreeElement>? _mixerList;

    public AudioObject()
    {
        mOwner = new Entity("Inactive Entity");
        mAudioSource = mOwner.AddComponent<AudioSource>();
        mAudioLowPassFilter = mOwner.AddComponent<AudioLowPassFilter>();
        mAudioLowPassFilter.Enabled = false;
        mAudioHighPassFilter = mOwner.AddComponent<AudioHighPassFilter>();
        mAudioHighPassFilter.Enabled = false;
        mOnDestroyTrigger = mOwner.AddComponent<OnDestroyTrigger>();
        mOnDestroyTrigger.Enabled = false;
    }

    public bool IsMute => mVQSoundFade is { IsMute: true };

    /// <summary>Whether the engine object is still there (it goes with a destroyed scene parent).</summary>
    public bool MakeSureObject() => mOwner != null;

    public void ResetTrans()
    {
        if (MakeSureObject()) mOwner.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    /// <summary>Attaches the object under a parent; under a scene object (not the sound engine's) it goes when that goes.</summary>
    public void SetParent(Transform parent, bool isOtherParent)
    {
        mOwner.Transform.SetParent(parent, worldPositionStays: false);
        mOnDestroyTrigger.Enabled = isOtherParent;
        if (isOtherParent) mOnDestroyTrigger.mOnDestroyCallBack = OnDestroyCall;
        mAudioSource.Enabled = true;
    }

    /// <summary>Binds the object to one play of the node.</summary>
    public void SetAudioObjectInfo(ContainerTreeElement element, VQSoundConfig container, Action playOver, GameSaveCache cache)
    {
        mAudioObjectPlayOver = playOver;
        mSoundContainer = container;
        if (container is ICanGetClipInfo info) mOwner.Name = info.GetClipName();
        else SoundLog.LogError("mSoundContainer 类型不能转换为 ICanGetClipInfo!");
        mElement = element;
        mGameSaveCache = cache;
        _passFilterCache = cache.GetPassFilterCache();
        SetSoundSetting(element, cache);
        SetSoundSetting3D(container);
    }

    /// <summary>Clip, volume, pitch and the filter wishes of the node and all its ancestors.</summary>
    public void SetSoundSetting(ContainerTreeElement element, GameSaveCache cache)
    {
        if (mSoundContainer is ICanGetClipInfo info) mAudioSource.Clip = info.GetClip(mAudioSource);
        else SoundLog.LogError("mSoundContainer 类型不能转换为 ICanGetClipInfo!");
        mAudioSource.Volume = cache.GetVolume(element);
        mAudioSource.Pitch = cache.GetPitch(element);
        ResetPassFilter();
        (_useLowPassFilter, _cutOffHighPercent) = cache.GetPassFilterCache().GetLowPassFilter(element, false, 0, true);
        (_useHighPassFilter, _cutOffLowPercent) = cache.GetPassFilterCache().GetHighPassFilter(element, false, 0, true);
    }

    /// <summary>Spatial settings and the output mixer group.</summary>
    public void SetSoundSetting3D(VQSoundConfig container)
    {
        var engineObject = VQSoundScript.Instance?.Entity;
        var is3D = mOwner.Transform.Parent is { } parent && (engineObject is null || !ReferenceEquals(parent.Entity, engineObject));
        mAudioSource.SpatialBlend = is3D ? 1f : 0f;
        mAudioSource.MinDistance = is3D ? container.GetMinDistance() : 1f;
        mAudioSource.MaxDistance = is3D ? container.GetMaxDistance() : 500f;
        mAudioSource.RolloffMode = AudioRolloffMode.Linear;
        mAudioSource.Spread = container.mSoundSourceConfig3D?.mIsSound3D == true ? container.mSoundSourceConfig3D.mSpread : 0f;
        mAudioSource.DopplerLevel = 0f;
        var group = container.GetMixerGroup();
        if (group is null) SoundLog.LogError("当前声音的mixer为空");
        mAudioSource.OutputAudioMixerGroup = group;
    }

    public void SetSubEventFadeInfo(SubEventDataArg arg) => mSubEventDataArg = arg;

    public void Play()
    {
        mIsStop = false;
        PlayFade();
    }

    /// <summary>Makes the play's fade machine from the container's own delay, clip length and loop switch, and starts it.</summary>
    public void PlayFade()
    {
        var container = mSoundContainer;
        var delay = container?.mSoundSourceConfig?.mDelay ?? 0f;
        var length = 0f;
        if (container is ICanGetClipInfo info) length = info.GetClipLength();
        else SoundLog.LogError("mSoundContainer 类型不能转换为 ICanGetClipInfo!");
        var loop = container?.mLoopModeBox?.mIsLoop ?? false;
        mVQSoundFade = new VQSoundFade(mSubEventDataArg, mAudioSource, delay, 0f, length, loop, ClipPlayCallBack, ClipStopCallBack);
        if (mElement is not null && RuntimeUtils.GetAudioClipItemInfo(mElement) is { } item) mVQSoundFade.GetAudioClipInfo(item.GetAudioClipInfo());
        if (_useLowPassFilter)
        {
            mAudioLowPassFilter.Enabled = true;
            mAudioLowPassFilter.CutoffFrequency = PercentToCutOffHighFrequency(_cutOffHighPercent);
        }
        if (_useHighPassFilter)
        {
            mAudioHighPassFilter.Enabled = true;
            mAudioHighPassFilter.CutoffFrequency = PercentToCutOffLowFrequency(_cutOffLowPercent);
        }
        mVQSoundFade.BeginState();
    }

    public void Pause(SubEventDataArg arg) => mVQSoundFade?.Pause(arg);

    public void Resume(SubEventDataArg arg, float volume) => mVQSoundFade?.Resume(arg, volume);

    public void Mute(SubEventDataArg arg) => mVQSoundFade?.Mute(arg);

    public void UnMute(SubEventDataArg arg, float volume) => mVQSoundFade?.UnMute(arg, volume);

    /// <summary>Ramps to the node's effective volume (the row's own value is not used here).</summary>
    public void SetVolume(SubEventDataArg arg)
    {
        _canResetVolume = true;
        var target = mGameSaveCache?.GetVolume(mElement) ?? 1f;
        mVQSoundFade?.SetVolume(arg.WithData(target));
    }

    /// <summary>Ramps back to <c>arg.setData</c>, once until the next <see cref="SetVolume"/>.</summary>
    public void ResetVolume(SubEventDataArg arg)
    {
        if (!_canResetVolume || mAudioSource.Volume == arg.setData) return;
        _canResetVolume = false;
        mVQSoundFade?.ResetVolume(arg);
    }

    public void SetPitch(SubEventDataArg arg) => RampPitch(arg, "SetPitch");

    /// <summary>Ramps back to the node's pitch; ignored after another reset with no set pitch between.</summary>
    public void ResetPitch(SubEventDataArg arg)
    {
        if (_soundTweenPitch?.Name == "ResetPitch") return;
        RampPitch(arg, "ResetPitch");
    }

    public SoundTween GetSoundTween(ref SoundTween? slot, float start, float end, float seconds, CurveEase ease)
    {
        if (slot is null) slot = new SoundTween(start, end, seconds, ease);
        else slot.SetData(start, end, seconds, ease);
        return slot;
    }

    /// <summary>Time played so far: the fade timer minus the container's own delay.</summary>
    public float GetAudioPlayLengthRemain() =>
        mVQSoundFade is null || mSoundContainer is null ? 0f : mVQSoundFade.GetTimer() - (mSoundContainer.mSoundSourceConfig?.mDelay ?? 0f);

    /// <summary>The per-frame step: the fade machine, then the filter and pitch ramps.</summary>
    public void OnUpdate()
    {
        mVQSoundFade?.OnUpdate();
        _soundTweenLpf?.OnUpdate();
        _soundTweenHpf?.OnUpdate();
        _soundTweenPitch?.OnUpdate();
    }

    public void ClipPlayCallBack()
    {
    }

    /// <summary>A pass has ended: the next loop pass on the same machine, or the release.</summary>
    public void ClipStopCallBack()
    {
        if (mSoundContainer is null || !mSoundContainer.GetIsLoop(ref mLoopsCount) || mIsStop)
        {
            ReleaseAudioObject();
            return;
        }
        var fade = mVQSoundFade!;
        fade.RePlay();
        fade.BeginState();
    }

    public void BreakLoop() => mIsStop = true;

    /// <summary>Stops the play: a fade over <paramref name="seconds"/>, or at once when forced.</summary>
    public void FadeStop(float seconds, bool isForceStop = false)
    {
        mIsStop = true;
        if (mVQSoundFade is null) return;
        if (isForceStop) mVQSoundFade.ForceStop();
        else mVQSoundFade.FadeStop(seconds);
    }

    public void OnDestroyCall()
    {
        mVQSoundFade?.SetStateToDefault();
        ReleaseAudioObject();
    }

    /// <summary>Resets the object and hands it back to the pool; a music node's source goes to the host's clip unloader.</summary>
    public void ReleaseAudioObject()
    {
        if (MakeSureObject()) mOwner.Name = "Inactive Entity";
        _canResetVolume = true;
        if (mVQSoundFade?.GetSecondAudioSource() is { } second && second != null) EngineObject.Destroy(second);
        if (mAudioSource != null) mAudioSource.Stop();
        _soundTweenLpf?.OnComplete(false);
        _soundTweenHpf?.OnComplete(false);
        _soundTweenPitch?.OnComplete(false);
        if (mAudioSource != null)
        {
            mAudioSource.Clip = null;
            mAudioSource.Mute = false;
        }
        if (mAudioLowPassFilter != null) mAudioLowPassFilter.Enabled = false;
        if (mAudioHighPassFilter != null) mAudioHighPassFilter.Enabled = false;
        mSoundContainer = null;
        mIsStop = false;
        mLoopsCount = 0;
        var over = mAudioObjectPlayOver;
        mAudioObjectPlayOver = null;
        over?.Invoke();
        if (MakeSureObject()) VQSoundScript.Instance?.UnSpawnAudioObject(this);
        if (mElement?.containerType == ContainerType.BGM) SoundManager.UnLoadAsset(mAudioSource!);
    }

    public AudioSource GetAudioSource() => mAudioSource;

    private void RampPitch(SubEventDataArg arg, string name)
    {
        var target = mGameSaveCache?.GetPitch(mElement) ?? 1f;
        var current = mAudioSource.Pitch;
        if (target == current) return;
        var fade = mVQSoundFade;
        var tween = GetSoundTween(ref _soundTweenPitch, current, target, arg.timeLength, arg.ease);
        tween.Name = name;
        tween.Start(v => fade?.SetPitch(v), () => fade?.SetOtherAudioSourcePitch(target));
    }

    /// <summary>A diagnostic line describing the play (delay, volume through the mixer, pitch, filters).</summary>
    public void VolumeLog(float delay)
    {
        if (mElement is null) return;
        var group = mElement.referenceContainer?.GetMixerGroup();
        var mixer = group?.Mixer;
        var volume = RuntimeUtils.RoundValueSaveDigits(GetAudioMixerGroupVolume(group, mixer, RuntimeUtils.GetSnapShot(mixer), 0), 2);
        if (mElement.containerType == ContainerType.SoundEmpty)
        {
            SoundLog.Log(string.Format(CultureInfo.InvariantCulture, "{0} Container : {1}  Delay : {2}  Volume : null  Pitch : null", mElement.containerType, mElement.m_Name, delay));
            return;
        }
        var db = RuntimeUtils.RoundValueSaveDigits(volume + (20f * MathF.Log10(mAudioSource.Volume)), 2);
        var dbText = db > 0 ? "+" + db.ToString(CultureInfo.InvariantCulture) : db < 0 ? db.ToString(CultureInfo.InvariantCulture) : "±0";
        var percent = RuntimeUtils.FloorValueAndSaveDigits(MathF.Pow(10f, db / 20f) * 100f, 2);
        var pitch = RuntimeUtils.FloorValueAndSaveDigits(mAudioSource.Pitch, 2);
        var line = string.Format(CultureInfo.InvariantCulture, "{0} Container : {1}  Delay : {2}  Volume : {3}% ({4}dB)  Pitch : {5}",
            mElement.containerType, mElement.m_Name, delay, percent, dbText, pitch);
        if (_useLowPassFilter) line += string.Format(CultureInfo.InvariantCulture, "  LowPassFilter : {0}", _cutOffHighPercent);
        if (_useHighPassFilter) line += string.Format(CultureInfo.InvariantCulture, "  HighPassFilter : {0}", _cutOffLowPercent);
        SoundLog.Log(line);
    }

    /// <summary>A group's volume in decibels plus those of the groups above it in the project's mixer tree.</summary>
    public float GetAudioMixerGroupVolume(AudioMixerGroup? group, AudioMixer? mixer, AudioMixer? snapshot, float db = 0)
    {
        if (group is null) return 0f;
        _mixerList ??= VQSoundResources.instance?.mixerListAsset?.mixerList;
        var volume = RuntimeUtils.GetVolume(mixer, snapshot, group);
        var node = _mixerList?.FirstOrDefault(m => m.m_Name == group.Name);
        return node is null ? volume : volume + GetAllParentVolume(node, mixer, snapshot, db);
    }

    public float GetAllParentVolume(MixerTreeElement node, AudioMixer? mixer, AudioMixer? snapshot, float volume = 0)
    {
        var current = node;
        while (current.audioMixerType == AudioMixerType.Group && current.m_Parent is MixerTreeElement parent)
        {
            var parentGroup = mixer?.FindGroup(parent.m_Name);
            volume += RuntimeUtils.GetVolume(mixer, snapshot, parentGroup);
            var next = _mixerList?.FirstOrDefault(m => m.m_Name == parentGroup?.Name);
            if (next is null) break;
            current = next;
        }
        return volume;
    }
}
