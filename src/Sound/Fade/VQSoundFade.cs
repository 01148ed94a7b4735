using Engine.Audio;
using Sound.Containers;
using Sound.Execution;
using Sound.Utilities;

namespace Sound.Fade;

/// <summary>The states of one pass of a play, and the ramps that interrupt it.</summary>
public enum VQAudioSoundState
{
    Default = 0,
    Delay = 1,
    Play = 2,
    FadeEnter = 3,
    Normal = 4,
    FadeOut = 5,
    EndBlank = 6,
    Stop = 7,
    Pause = 8,
    Resume = 9,
    Mute = 10,
    UnMute = 11,
    SetVolume = 12,
    ResetVolume = 13,
}

/// <summary>
/// The timeline of one play of an audio object, measured on the audio clock: delay, start, fade-in, steady part,
/// fade-out, end blank and stop, with pause, mute and volume ramps on top and time nodes that follow pitch changes.
/// A looping play has a second source on the same object, scheduled on the audio clock to start where the current
/// pass ends, so the seam does not depend on the frame rate. Made anew for every play; stepped once per frame.
/// </summary>
public sealed partial class VQSoundFade
{
    private const float NotMeasured = -99f;

    public float mTimer;
    public int m_AudioIndex;
    public AudioSource?[] mCacheAudioSources = [];
    public float mDelayTimeLength;
    public float mClipLength;
    public float mClipTrueLenght;
    public float mEndBlankLength;
    public float mPlayTimeNode;
    public float mNormalTimeNode;
    public float mFadeOutTimeNode;
    public float mEndBlankTimeNode;
    public float mStopTimeNode;
    public float mMaxVolume;
    public CurveEase mFadeInCurve = CurveEase.Linear;
    public CurveEase mFadeOutCurve = CurveEase.Linear;
    public float mTimeStart;
    public float mTimeEnd;
    public bool mOverrideWavLoopPoints;
    public float mLoopStart;
    public float mLoopEnd;
    public float mContainerFadeEnterDuration;
    public float mContainerFadeOutDuration;
    public float mSubEventFadeOutDuration;
    public VQAudioSoundState mState;
    public Action? mOnClipPlayCallBack;
    public Action? mOnClipStopCallBack;
    public SubEventDataArg mSubEventDataArg;
    public bool mIsLoop;
    public bool mIsForceStop;
    public float mStartTimeNode;
    public float m_FadeEnterLength;
    public float m_FadeOutLength;
    public bool mIsMute;
    public float mMuteVolume;
    public float mMuteTimeNode;
    public float mMuteEndTimeNode;
    public SubEventDataArg mMuteArg;
    public VQAudioSoundState mMuteState;
    public float mUnMuteVolume;
    public float mUnMuteTimeNode;
    public float mUnMuteEndTimeNode;
    public SubEventDataArg mUnMuteArg;
    public float mFadeOutVolume;
    public float _fadeInOffset;
    public bool _isFirstPlay = true;
    public double _playTime;
    public bool mIsPause;
    public float mPauseVolume;
    public float mPauseTimeNode;
    public float mPauseEndTimeNode;
    public SubEventDataArg mPauseArg;
    public VQAudioSoundState mPauseState;
    public float mResumeTimeNode;
    public float mResumeEndTimeNode;
    public float _prePitchValue;
    public float _preTime;
    public float _remainTime = NotMeasured;
    public float _offsetTime;
    public float mSetVolume = -1f;
    public float mSetVolumeTimeNode;
    public float mSetVolumeEndTimeNode;
    public SubEventDataArg mSetVolumeArg;
    public bool mIsUpSetVolume;
    public float mBaseVolume;
    public float mOffsetVolume;
    public VQAudioSoundState mSetVolumeState;

    /// <summary>Audio-clock time at which the current source reaches the end of the span this pass plays.</summary>
    public double _spanEnd = double.MaxValue;

    /// <summary>Audio-clock time at which the pause ramp ended and the play froze.</summary>
    public double _pauseClock;

    public VQSoundFade(SubEventDataArg arg, AudioSource source, float delayTime, float endBlankTime, float clipLength, bool isLoop,
        Action? onClipPlay, Action? onClipStop)
    {
        _isFirstPlay = true;
        _remainTime = NotMeasured;
        mSetVolume = -1f;
        mSubEventDataArg = arg;
        mTimer = 0;
        mIsLoop = isLoop;
        InitCacheAudioSource(source);
        mDelayTimeLength = delayTime;
        mClipLength = clipLength;
        mEndBlankLength = endBlankTime;
        mMaxVolume = source.Volume;
        mOnClipPlayCallBack = onClipPlay;
        mOnClipStopCallBack = onClipStop;
        mState = VQAudioSoundState.Default;
        mIsPause = false;
        // A play that starts silent counts as muted, so that an unmute ramps it up.
        if (mMaxVolume <= 0) mIsMute = true;
    }

    /// <summary>The source of the current pass.</summary>
    public AudioSource? mAudioSource => m_AudioIndex < mCacheAudioSources.Length ? mCacheAudioSources[m_AudioIndex] : null;

    /// <summary>The current source's volume; a source that is gone reads as 0.</summary>
    public float Volume
    {
        get => Live(mAudioSource) is { } s ? s.Volume : 0f;
        set
        {
            if (Live(mAudioSource) is { } s) s.Volume = value;
        }
    }

    public bool IsMute => mIsMute;

    /// <summary>The play's state.</summary>
    public VQAudioSoundState State => mState;

    private static double Clock => AudioSystem.Current.DspTime;

    private float RowFade => mSubEventDataArg.timeLength;

    /// <summary>Takes the trims, loop points, fades and end blank of the clip reference.</summary>
    public void GetAudioClipInfo(AudioClipInfo info)
    {
        mFadeInCurve = info.fadeInEase;
        mFadeOutCurve = info.fadeOutEase;
        mContainerFadeEnterDuration = info.fadeInTime;
        mContainerFadeOutDuration = info.fadeOutTime;
        mTimeStart = info.startTime;
        mTimeEnd = info.endTime;
        mOverrideWavLoopPoints = info.overrideWavLoopPoints;
        mLoopStart = mOverrideWavLoopPoints ? info.loopStart : info.startTime;
        mLoopEnd = mOverrideWavLoopPoints ? info.loopEnd : info.endTime;
        mClipLength = info.endTime - info.startTime;
        mEndBlankLength = info.endBlankLength;
    }

    /// <summary>One source, or for a looping play a second one on the same object that copies the first's settings.</summary>
    public void InitCacheAudioSource(AudioSource source)
    {
        if (!mIsLoop)
        {
            mCacheAudioSources = [source];
            return;
        }
        var second = source.Entity.AddComponent<AudioSource>();
        second.SpatialBlend = source.SpatialBlend;
        second.MinDistance = source.MinDistance;
        second.MaxDistance = source.MaxDistance;
        second.RolloffMode = source.RolloffMode;
        second.Spread = source.Spread;
        second.OutputAudioMixerGroup = source.OutputAudioMixerGroup;
        second.DopplerLevel = source.DopplerLevel;
        second.Clip = source.Clip;
        second.Volume = source.Volume;
        second.Pitch = source.Pitch;
        mCacheAudioSources = [source, second];
    }

    public void SetFadeTime(float fadeIn, float fadeOut, bool hasCurve = false)
    {
        mContainerFadeEnterDuration = fadeIn;
        mContainerFadeOutDuration = fadeOut;
        if (hasCurve) return;
        mFadeInCurve = CurveEase.Linear;
        mFadeOutCurve = CurveEase.Linear;
    }

    /// <summary>Starts a pass: the start node is the audio clock now, the state waits out the delay.</summary>
    public void BeginState()
    {
        mStartTimeNode = (float)Clock;
        mTimer = 0;
        mState = VQAudioSoundState.Delay;
        mPlayTimeNode = mDelayTimeLength;
    }

    public void SoundFadeVolume() => BeginState();

    /// <summary>The per-frame step: the state's step, then the timer from the audio clock.</summary>
    public void OnUpdate()
    {
        if (mIsPause) return;
        switch (mState)
        {
            case VQAudioSoundState.Default:
                return;
            case VQAudioSoundState.Delay:
                DelayFunc();
                break;
            case VQAudioSoundState.Play:
                PlayFunc();
                break;
            case VQAudioSoundState.FadeEnter:
                FadeEnterFunc();
                break;
            case VQAudioSoundState.Normal:
                NormalFunc();
                break;
            case VQAudioSoundState.FadeOut:
                FadeOutFunc();
                break;
            case VQAudioSoundState.EndBlank:
                EndBlank();
                break;
            case VQAudioSoundState.Stop:
                StopFunc();
                break;
            case VQAudioSoundState.Pause:
                PauseFunc();
                break;
            case VQAudioSoundState.Resume:
                ResumeFunc();
                break;
            case VQAudioSoundState.Mute:
                MuteFunc();
                break;
            case VQAudioSoundState.UnMute:
                UnMuteFunc();
                break;
            case VQAudioSoundState.SetVolume:
                SetVolumeFunc();
                break;
            case VQAudioSoundState.ResetVolume:
                ResetVolumeFunc();
                break;
        }
        if (mState != VQAudioSoundState.Default) mTimer = (float)Clock - mStartTimeNode;
    }

    public void DelayFunc()
    {
        if (mTimer < mPlayTimeNode) return;
        DelayToPlay();
        PlayFunc();
    }

    /// <summary>Starts the pass: the clip (and for a loop, the next pass's source at the end of this one), then the fade-in.</summary>
    public void PlayFunc()
    {
        mOnClipPlayCallBack?.Invoke();
        double passStart;
        if (mIsLoop)
        {
            mClipLength = mLoopEnd - mLoopStart;
            var passStartPosition = mLoopStart;
            passStart = _playTime;
            if (_isFirstPlay)
            {
                passStartPosition = mTimeStart;
                _isFirstPlay = false;
                mClipLength = mLoopEnd - mTimeStart;
                PlayFirstSound();
                passStart = _playTime;
            }
            if (mLoopStart <= mTimeStart + mContainerFadeEnterDuration && mOverrideWavLoopPoints) _fadeInOffset = passStartPosition - mTimeStart;
            var drift = Clock - _playTime;
            if (drift < 0) drift += Math.Abs(_offsetTime);
            mClipTrueLenght = RuntimeUtils.GetNewClipLengthByPitch(mClipLength, CurrentPitch);
            if (drift + 0.08 > mClipTrueLenght)
            {
                SoundLog.Log("重新校正音效，消除误差");
                passStart = Clock;
                Live(mAudioSource)?.PlayScheduled(passStart);
                drift = 0;
            }
            _playTime = Clock + mEndBlankLength + mClipTrueLenght + mDelayTimeLength - drift;
            if (Live(GetNextAudioSource()) is { } next)
            {
                next.Time = mLoopStart;
                next.PlayScheduled(_playTime);
            }
        }
        else
        {
            mClipTrueLenght = RuntimeUtils.GetNewClipLengthByPitch(mClipLength, CurrentPitch);
            PlayFirstSound();
            passStart = _playTime;
        }
        EndSpanAt(passStart + mClipTrueLenght);
        PlayToFadeEnter();
        Volume = m_FadeEnterLength > 0 ? 0f : mMaxVolume;
        FadeEnterFunc();
    }

    // The pass plays its span and no further: a clip trimmed or looped before its end must not run on into the next
    // pass (or past the end of the play).
    private void EndSpanAt(double time)
    {
        _spanEnd = time;
        Live(mAudioSource)?.SetScheduledEndTime(time);
    }

    public void FadeEnterFunc()
    {
        if (mTimer >= mNormalTimeNode)
        {
            FadeEnterToNormal();
            Volume = mMaxVolume;
            NormalFunc();
            return;
        }
        var x = mTimer - mDelayTimeLength;
        var a = RowFade > 0 ? RuntimeUtils.EvaluateIn(mSubEventDataArg.ease, x, RowFade) : 1f;
        var inClip = x + _fadeInOffset;
        var b = mContainerFadeEnterDuration > 0 && inClip < mContainerFadeEnterDuration
            ? RuntimeUtils.EvaluateIn(mFadeInCurve, inClip, mContainerFadeEnterDuration)
            : 1f;
        Volume = b * a * mMaxVolume;
    }

    public void NormalFunc()
    {
        if (mTimer < mFadeOutTimeNode) return;
        NormalToFadeOut();
        mFadeOutVolume = Volume;
        FadeOutFunc();
    }

    public void FadeOutFunc()
    {
        if (mTimer >= mEndBlankTimeNode || Volume <= 0)
        {
            FadeOutToEndBlank();
            if (mTimer >= mStopTimeNode)
            {
                EndBlankToStop();
                StopFunc();
            }
            return;
        }
        var y = mTimer - mFadeOutTimeNode;
        var a = mContainerFadeOutDuration > 0 && mTimer < mEndBlankTimeNode
            ? RuntimeUtils.EvaluateIn(mFadeOutCurve, mContainerFadeOutDuration - y, mContainerFadeOutDuration)
            : 1f;
        var b = mSubEventFadeOutDuration > 0 && mTimer < mEndBlankTimeNode
            ? 1f - RuntimeUtils.EvaluateIn(mSubEventDataArg.ease, y, mSubEventFadeOutDuration)
            : 1f;
        Volume = b * a * mFadeOutVolume;
    }

    public void EndBlank()
    {
        if (mTimer < mStopTimeNode) return;
        EndBlankToStop();
        StopFunc();
    }

    /// <summary>Waits for the source to finish (unless stopped by request), then ends the pass.</summary>
    public void StopFunc()
    {
        if (!mIsForceStop && Live(mAudioSource) is { IsPlaying: true }) return;
        mState = VQAudioSoundState.Default;
        IndexAdd();
        mOnClipStopCallBack?.Invoke();
    }

    public void DelayToPlay()
    {
        if (mState == VQAudioSoundState.Delay) mState = VQAudioSoundState.Play;
    }

    public void PlayToFadeEnter()
    {
        if (mState != VQAudioSoundState.Play) return;
        mState = VQAudioSoundState.FadeEnter;
        m_FadeEnterLength = Math.Min(Math.Max(mContainerFadeEnterDuration, RowFade), mClipTrueLenght);
        mNormalTimeNode = mTimer + m_FadeEnterLength;
    }

    public void FadeEnterToNormal()
    {
        if (mState != VQAudioSoundState.FadeEnter) return;
        mState = VQAudioSoundState.Normal;
        m_FadeOutLength = Math.Min(Math.Max(mContainerFadeOutDuration, RowFade), mClipTrueLenght);
        mFadeOutTimeNode = mDelayTimeLength + Math.Max(mClipTrueLenght - m_FadeOutLength, 0);
    }

    public void NormalToFadeOut()
    {
        if (mState != VQAudioSoundState.Normal) return;
        mState = VQAudioSoundState.FadeOut;
        mEndBlankTimeNode = mFadeOutTimeNode + m_FadeOutLength;
    }

    public void FadeOutToEndBlank()
    {
        if (mState != VQAudioSoundState.FadeOut) return;
        mState = VQAudioSoundState.EndBlank;
        mStopTimeNode = mEndBlankTimeNode + mEndBlankLength;
    }

    public void EndBlankToStop()
    {
        if (mState == VQAudioSoundState.EndBlank) mState = VQAudioSoundState.Stop;
    }

    public void AdjustNormalNodeAndFadeEnterLength()
    {
        m_FadeEnterLength = Math.Min(Math.Max(mContainerFadeEnterDuration, RowFade), mClipTrueLenght);
        mNormalTimeNode = mDelayTimeLength + m_FadeEnterLength;
    }

    public void AdjustFadeOutNodeAndFadeOutLength()
    {
        m_FadeOutLength = Math.Min(Math.Max(mContainerFadeOutDuration, RowFade), mClipTrueLenght);
        mFadeOutTimeNode = mDelayTimeLength + Math.Max(mClipTrueLenght - m_FadeOutLength, 0);
    }

    /// <summary>Starts the current source now, from the start trim.</summary>
    public void PlayFirstSound()
    {
        _playTime = Clock;
        if (Live(mAudioSource) is not { } s) return;
        s.PlayScheduled(_playTime);
        s.Time = mTimeStart;
    }

    public float GetTimer() => mTimer;

    public void IndexAdd()
    {
        if (mCacheAudioSources.Length == 2) m_AudioIndex = 1 - m_AudioIndex;
    }

    public AudioSource? GetSecondAudioSource() => mCacheAudioSources.Length == 2 ? mCacheAudioSources[1] : null;

    public AudioSource? GetNextAudioSource() => mCacheAudioSources.Length == 2 ? mCacheAudioSources[1 - m_AudioIndex] : null;

    private float CurrentPitch => Live(mAudioSource)?.Pitch ?? 1f;

    private static AudioSource? Live(AudioSource? s) => s is not null && s != null ? s : null;
}
