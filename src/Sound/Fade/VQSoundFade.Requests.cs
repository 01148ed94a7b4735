using Sound.Execution;
using Sound.Utilities;

namespace Sound.Fade;

// The requests that interrupt the timeline: pause and resume, mute and unmute, set and reset volume, stops and pitch.
public sealed partial class VQSoundFade
{
    public void Pause(SubEventDataArg arg)
    {
        if (mIsPause || mState == VQAudioSoundState.Pause) return;
        mPauseVolume = Volume;
        mPauseState = mState;
        mState = VQAudioSoundState.Pause;
        mPauseArg = arg;
        mPauseTimeNode = mTimer;
        mPauseEndTimeNode = mTimer + arg.timeLength;
        SetOtherAudioSourceVolume(0);
    }

    /// <summary>Ramps down; at the end (or at silence) the source pauses and the machine freezes.</summary>
    public void PauseFunc()
    {
        var v = mPauseVolume * (1f - RuntimeUtils.EvaluateIn(mPauseArg.ease, mTimer - mPauseTimeNode, mPauseArg.timeLength));
        Volume = v;
        if (mTimer < mPauseEndTimeNode && v > 0) return;
        mIsPause = true;
        _pauseClock = Clock;
        Live(mAudioSource)?.Pause();
        Live(GetNextAudioSource())?.Pause();
    }

    /// <summary>Goes on after a finished pause ramp (a resume during the ramp is lost), ramping up to <paramref name="volume"/>.</summary>
    public void Resume(SubEventDataArg arg, float volume)
    {
        if (!mIsPause) return;
        mIsPause = false;
        mPauseArg = arg;
        mState = VQAudioSoundState.Resume;
        mResumeTimeNode = mTimer;
        mResumeEndTimeNode = mTimer + arg.timeLength;
        Live(mAudioSource)?.UnPause();
        Live(GetNextAudioSource())?.UnPause();
        mPauseVolume = volume;
        SetOtherAudioSourceVolume(volume);
        ShiftByPause((float)(Clock - _pauseClock));
    }

    // The time spent paused is no time played: the pass's start, the end of its span and the next pass's scheduled
    // start all move on by it, so the play goes on from where it froze instead of skipping ahead.
    private void ShiftByPause(float paused)
    {
        if (paused <= 0) return;
        mStartTimeNode += paused;
        if (_spanEnd != double.MaxValue) EndSpanAt(_spanEnd + paused);
        if (!mIsLoop || _playTime < _pauseClock) return;
        _playTime += paused;
        Live(GetNextAudioSource())?.SetScheduledStartTime(_playTime);
    }

    public void ResumeFunc()
    {
        var v = mPauseVolume * RuntimeUtils.EvaluateIn(mPauseArg.ease, mTimer - mResumeTimeNode, mPauseArg.timeLength);
        Volume = v;
        if (mTimer >= mResumeEndTimeNode || v >= mPauseVolume) mState = mPauseState;
    }

    public void Mute(SubEventDataArg arg)
    {
        if (mIsMute) return;
        mIsMute = true;
        mMuteVolume = mIsPause ? mMaxVolume : Volume;
        mMuteArg = arg;
        mMuteState = mState;
        mState = VQAudioSoundState.Mute;
        mMuteTimeNode = mTimer;
        mMuteEndTimeNode = mTimer + arg.timeLength;
        SetOtherAudioSourceVolume(0);
    }

    public void MuteFunc()
    {
        var v = mMuteVolume * (1f - RuntimeUtils.EvaluateIn(mMuteArg.ease, mTimer - mMuteTimeNode, mMuteArg.timeLength));
        Volume = v;
        if (v > 0 && mTimer < mMuteEndTimeNode) return;
        mState = mMuteState;
        SetMuteAll(true);
    }

    public void UnMute(SubEventDataArg arg, float volume)
    {
        if (!mIsMute) return;
        SetMuteAll(false);
        mIsMute = false;
        mUnMuteVolume = volume;
        mUnMuteTimeNode = mTimer;
        mUnMuteArg = arg;
        mState = VQAudioSoundState.UnMute;
        mUnMuteEndTimeNode = mTimer + arg.timeLength;
        SetOtherAudioSourceVolume(volume);
    }

    public void UnMuteFunc()
    {
        var v = mUnMuteVolume * RuntimeUtils.EvaluateIn(mUnMuteArg.ease, mTimer - mUnMuteTimeNode, mUnMuteArg.timeLength);
        Volume = v;
        if (mTimer < mUnMuteEndTimeNode && v < mUnMuteVolume) return;
        mState = VQAudioSoundState.Normal;
        Volume = mUnMuteVolume;
        mMaxVolume = mUnMuteVolume;
    }

    /// <summary>Ramps to <c>arg.setData</c>; a request for the target already asked is ignored.</summary>
    public void SetVolume(SubEventDataArg arg)
    {
        var target = arg.setData;
        if (target == mSetVolume) return;
        if (mState != VQAudioSoundState.SetVolume) mSetVolumeState = mState;
        mSetVolumeTimeNode = mTimer;
        mSetVolume = target;
        mSetVolumeArg = arg;
        mState = VQAudioSoundState.SetVolume;
        mSetVolumeEndTimeNode = mTimer + arg.timeLength;
        StartVolumeRamp(target);
        if (!mIsMute) SetOtherAudioSourceVolume(target);
    }

    public void SetVolumeFunc()
    {
        var v = mBaseVolume + (mOffsetVolume * RuntimeUtils.EvaluateIn(mSetVolumeArg.ease, mTimer - mSetVolumeTimeNode, mSetVolumeArg.timeLength));
        if (mTimer >= mSetVolumeEndTimeNode || Reached(v))
        {
            v = mSetVolume;
            mMaxVolume = mSetVolume;
            mState = mSetVolumeState;
        }
        if (!mIsMute) Volume = v;
    }

    /// <summary>Ramps back to <c>arg.setData</c>, whatever was asked before; ends in the steady state.</summary>
    public void ResetVolume(SubEventDataArg arg)
    {
        var target = arg.setData;
        mSetVolumeTimeNode = mTimer;
        mSetVolume = target;
        mSetVolumeArg = arg;
        mState = VQAudioSoundState.ResetVolume;
        mSetVolumeEndTimeNode = mTimer + arg.timeLength;
        StartVolumeRamp(target);
        SetOtherAudioSourceVolume(target);
    }

    public void ResetVolumeFunc()
    {
        Volume = mBaseVolume + (mOffsetVolume * RuntimeUtils.EvaluateIn(mSetVolumeArg.ease, mTimer - mSetVolumeTimeNode, mSetVolumeArg.timeLength));
        if (mTimer < mSetVolumeEndTimeNode && !Reached(Volume)) return;
        mState = VQAudioSoundState.Normal;
        Volume = mSetVolume;
        mMaxVolume = mSetVolume;
    }

    /// <summary>Fades out over <paramref name="seconds"/> and ends the pass without waiting for the source.</summary>
    public void FadeStop(float seconds)
    {
        ForceStopState(seconds);
        mFadeOutVolume = Volume;
        mSubEventFadeOutDuration = seconds;
    }

    public void ForceStopState(float seconds)
    {
        m_FadeOutLength = seconds;
        mState = VQAudioSoundState.FadeOut;
        mIsPause = false;
        mEndBlankTimeNode = Math.Min(mDelayTimeLength + mClipTrueLenght + mEndBlankLength, mTimer + seconds);
        mEndBlankLength = 0;
        mFadeOutTimeNode = mTimer;
        mIsForceStop = true;
    }

    /// <summary>Ends the pass now: the state goes to its rest, and the stop callback runs.</summary>
    public void ForceStop()
    {
        mState = VQAudioSoundState.Default;
        IndexAdd();
        mOnClipStopCallBack?.Invoke();
    }

    public void SetStateToDefault() => mState = VQAudioSoundState.Default;

    /// <summary>Prepares the next loop pass on this machine.</summary>
    public void RePlay()
    {
        mTimer = 0;
        _remainTime = NotMeasured;
        ResetSoundNode();
        ResetSubEventFadeIn();
        mState = VQAudioSoundState.Default;
    }

    public void ResetSoundNode()
    {
        mClipTrueLenght = RuntimeUtils.GetNewClipLengthByPitch(mClipLength, CurrentPitch);
        ResetSubEventFadeIn();
        mEndBlankTimeNode = mClipTrueLenght + mDelayTimeLength;
        mStopTimeNode = mEndBlankTimeNode + mEndBlankLength;
    }

    /// <summary>Only the first pass uses the row's fade-in.</summary>
    public void ResetSubEventFadeIn() => mSubEventDataArg.timeLength = 0;

    public void ResetRemainTime() => _remainTime = NotMeasured;

    /// <summary>A pitch step: the current source's pitch changes and every time node still ahead moves with it.</summary>
    public void SetPitch(float pitch)
    {
        _prePitchValue = CurrentPitch;
        if (_remainTime == NotMeasured) _remainTime = mClipTrueLenght - mTimer;
        else _remainTime -= mTimer - _preTime;
        _preTime = mTimer;
        if (Live(mAudioSource) is { } s) s.Pitch = pitch;
        ChangeAllNoteByPitch(pitch);
    }

    public void ChangeAllNoteByPitch(float pitch)
    {
        if (pitch == 0 || _remainTime == 0) return;
        var remaining = RuntimeUtils.GetNewClipLengthByPitch(_remainTime * _prePitchValue, pitch);
        var offset = remaining - _remainTime;
        _remainTime = remaining;
        _offsetTime = offset;
        if (mPlayTimeNode > mTimer) mPlayTimeNode += offset;
        if (mNormalTimeNode > mTimer) mNormalTimeNode += offset;
        if (mFadeOutTimeNode > mTimer) mFadeOutTimeNode += offset;
        if (mEndBlankTimeNode > mTimer) mEndBlankTimeNode += offset;
        if (mStopTimeNode > mTimer) mStopTimeNode += offset;
        if (_spanEnd != double.MaxValue && _spanEnd > Clock) EndSpanAt(_spanEnd + offset);
        ChangeOtherAudioSourceStartTime(offset);
    }

    public void SetOtherAudioSourceVolume(float volume)
    {
        if (Live(GetNextAudioSource()) is { } other) other.Volume = volume;
    }

    public void SetOtherAudioSourceMute(bool mute)
    {
        if (Live(GetNextAudioSource()) is { } other) other.Mute = mute;
    }

    public void SetOtherAudioSourcePitch(float pitch)
    {
        if (Live(GetNextAudioSource()) is { } other) other.Pitch = pitch;
    }

    /// <summary>Moves the next pass's scheduled start while it lies ahead.</summary>
    public void ChangeOtherAudioSourceStartTime(float offset)
    {
        if (!mIsLoop || _playTime < Clock) return;
        _playTime += offset;
        Live(GetNextAudioSource())?.SetScheduledStartTime(_playTime);
    }

    private void StartVolumeRamp(float target)
    {
        var current = Volume;
        mIsUpSetVolume = current < target;
        mBaseVolume = current;
        mOffsetVolume = target - current;
    }

    private bool Reached(float v) => mIsUpSetVolume ? v >= mSetVolume : v <= mSetVolume;

    private void SetMuteAll(bool mute)
    {
        foreach (var s in mCacheAudioSources)
            if (Live(s) is { } live) live.Mute = mute;
    }
}
