/*
 * Carries out single event rows: ExecuteSoundByType picks one handler here by the row's kind, at
 * once or when the row's delay has run out. Handlers for one node reach the running instances
 * through ContainerExecuteEvent, which covers the node and the nodes below it, while the handlers
 * for everything go over all caches with AllContainerExecuteEvent. Volume, pitch and mute are
 * recorded in mGameSaveCache or DiskGameCache and filters in _passFilterCache. Play is the
 * exception: it asks the limit and mutex checks first and then resumes or creates a player.
 */
using Engine.Core;
using Sound.Containers;
using Sound.Project;
using Sound.State;
using Sound.Tree;
using Sound.Utilities;

namespace Sound.Execution;

// The 27 row kinds: the state change first (part of the run-time state), then the running instances follow it.
public sealed partial class PlayContainerManager
{
    public void ExecutePlaySound(SubEventDataArg arg, SubSoundEvent row, ContainerTreeElement node, int id, Transform? parent, bool isEvent)
    {
        // HasLimit clears _stopCacheData and may arm it again, so it has to run before the field
        // is read below.
        if (HasLimit(node)) return;
        // Asked before the armed stop is run, so a play refused here leaves the oldest instance
        // sounding.
        if (isEvent && HasMutex(row)) return;
        var discard = _stopCacheData;
        discard?.Invoke();
        // Checked after the stop, which may just have taken a paused instance off the list. The
        // resume passes -1 instead of id, because id was drawn for this play and the paused
        // instance was filed under an earlier one.
        if (HasPauseContainerPlayer(node))
        {
            ExecuteResume(arg, node, -1);
            return;
        }
        CreateAndTriggerPlayer(arg, id, parent, node, null);
    }

    public void ExecuteStopSound(SubEventDataArg arg, SubSoundEvent row, ContainerTreeElement node, int id)
    {
        // An ignored node keeps both its instances and its waiting delays, since the return comes
        // before either is touched.
        if (row.IsIgnore(node))
        {
            SoundLog.Log("当前停止被忽略:" + node.m_Name);
            return;
        }
        ContainerExecuteEvent(node, c => c?.Stop(arg, id, false));
        // A row still waiting for its delay has no instance yet, so the stop above cannot reach it
        // and the delays are handled separately.
        VQSoundScript.Instance?.RemoveDelayTime(node);
    }

    public void ExecuteStopAll(SubEventDataArg arg)
    {
        AllContainerExecuteEvent(c => c.Stop(arg, -1, false));
        VQSoundScript.Instance?.RemoveAllDelayTime();
    }

    public void ExecutePause(SubEventDataArg arg, ContainerTreeElement node, int id) => ContainerExecuteEvent(node, c => c?.Pause(arg, id));

    public void ExecutePauseAll(SubEventDataArg arg) => AllContainerExecuteEvent(c => c.PauseAll(arg));

    public void ExecuteResume(SubEventDataArg arg, ContainerTreeElement node, int id) => ContainerExecuteEvent(node, c => c?.Resume(arg, id));

    public void ExecuteResumeAll(SubEventDataArg arg) => AllContainerExecuteEvent(c => c.ResumeAll(arg));

    public void ExecuteBreak(SubEventDataArg arg, ContainerTreeElement node, int id) => ContainerExecuteEvent(node, c => c?.Break(arg, id));

    /// <summary>The row's decibels, relative to the node's run-time volume or absolute, become a linear volume.</summary>
    public void ExecuteSetVolumeSound(SubEventDataArg arg, ContainerTreeElement node, int id)
    {
        var volume = VolumeOf(arg, mGameSaveCache.mTemporaryGameCache.GetContainerVolume(node));
        mGameSaveCache.SetVaryVolumeTemporary(node, volume);
        // Instances receive the linear volume in place of the row's decibels, so they need not
        // repeat the conversion.
        var withVolume = arg.WithData(volume);
        ContainerExecuteEvent(node, c => c?.SetVolume(withVolume, id));
    }

    /// <summary>Decibels to a linear volume: at or above 0 dB full, at or below -96 dB silent.</summary>
    public static float VolumeOf(SubEventDataArg arg, float current)
    {
        // Silence counts as -96 dB because the logarithm of 0 is minus infinity, and no relative
        // change could lift that. Example: current 0.5 is about -6 dB, so a relative -6 gives
        // about -12 dB and a volume near 0.25; from 0, a relative +90 gives -6 dB, about 0.5.
        var db = arg.ValueType == SetValueType.Absolute ? arg.setData : arg.setData + (current == 0 ? -96f : 20f * MathF.Log10(current));
        return db >= 0 ? 1f : db <= -96f ? 0f : MathF.Pow(10f, db / 20f);
    }

    public void ExecuteResetVolumeSound(SubEventDataArg arg, ContainerTreeElement node, int id)
    {
        mGameSaveCache.ResetVolumeTemporary(node);
        ContainerExecuteEvent(node, c => c?.ResetVolume(arg, id));
    }

    public void ExecuteResetVolumeAllSound(SubEventDataArg arg)
    {
        mGameSaveCache.mTemporaryGameCache.ResetVolumeAll();
        AllContainerExecuteEvent(c => c.ResetAllVolume(arg));
    }

    /// <summary>The row's pitch, relative or absolute, clamped to 0..3; the current pitch again changes nothing.</summary>
    public void ExecuteSetPitchSound(SubEventDataArg arg, ContainerTreeElement node, int id)
    {
        var current = mGameSaveCache.mTemporaryGameCache.GetContainerPitch(node);
        var pitch = PitchOf(arg, current);
        if (pitch == current) return;
        mGameSaveCache.SetVaryPitchTemporary(node, pitch);
        ContainerExecuteEvent(node, c => c?.SetPitch(arg, id));
    }

    public static float PitchOf(SubEventDataArg arg, float current)
    {
        // From 1, a relative +2.5 makes 3.5 and is cut to 3, and a relative -1.5 makes -0.5 and is
        // cut to 0. Negative pitches, which a container's configuration allows, cannot be reached
        // this way.
        var p = arg.ValueType == SetValueType.Relative ? current + arg.setData : arg.setData;
        return Math.Max(Math.Min(p, 3f), 0f);
    }

    public void ExecuteResetPitchSound(SubEventDataArg arg, ContainerTreeElement node, int id)
    {
        // The stored pitch is reset only when it differs from the configured one, but the
        // instances are told in either case.
        if (mGameSaveCache.mTemporaryGameCache.GetContainerPitch(node) != node.GetPitch()) mGameSaveCache.ResetPitchTemporary(node);
        ContainerExecuteEvent(node, c => c?.ResetPitch(arg, id));
    }

    public void ExecuteResetPitchAllSound(SubEventDataArg arg)
    {
        mGameSaveCache.mTemporaryGameCache.ResetPitchAll();
        AllContainerExecuteEvent(c => c.ResetAllPitch(arg));
    }

    public void ExecuteMuteSound(SubEventDataArg arg, ContainerTreeElement node, int id)
    {
        mGameSaveCache.MuteVolumeTemporary(node);
        ContainerExecuteEvent(node, c => c?.Mute(arg, id));
    }

    public void ExecuteUnMuteSound(SubEventDataArg arg, ContainerTreeElement node, int id)
    {
        mGameSaveCache.UnMuteVolumeTemporary(node);
        ContainerExecuteEvent(node, c => c?.UnMute(arg, id));
    }

    public void ExecuteUnMuteAllSound(SubEventDataArg arg)
    {
        mGameSaveCache.UnMuteVolumeAllTemporary();
        AllContainerExecuteEvent(c => c.UnMuteAll(arg));
    }

    public void ExecuteMuteBGM(SubEventDataArg arg)
    {
        // Kept by kind in DiskGameCache, where IsBGMMute reads it, and not per node as
        // ExecuteMuteSound does.
        DiskGameCache.MuteBGM();
        AllContainerExecuteEvent(c => c.MuteByType(arg, ContainerType.BGM));
    }

    public void ExecuteUnMuteBGM(SubEventDataArg arg)
    {
        DiskGameCache.UnMuteBGM();
        AllContainerExecuteEvent(c => c.UnMuteByType(arg, ContainerType.BGM));
    }

    public void ExecuteMuteOther(SubEventDataArg arg)
    {
        DiskGameCache.MuteOther();
        // "Other" means effects and voices; MuteByType takes one kind, so each cache is called
        // twice.
        AllContainerExecuteEvent(c =>
        {
            c.MuteByType(arg, ContainerType.SoundSFX);
            c.MuteByType(arg, ContainerType.SoundVoice);
        });
    }

    public void ExecuteUnMuteOther(SubEventDataArg arg)
    {
        DiskGameCache.UnMuteOther();
        AllContainerExecuteEvent(c =>
        {
            c.UnMuteByType(arg, ContainerType.SoundSFX);
            c.UnMuteByType(arg, ContainerType.SoundVoice);
        });
    }

    public void ExecuteSetLowPassFilter(SubEventDataArg arg, ContainerTreeElement node)
    {
        var (has, current) = _passFilterCache.GetLowPassFilter(node, false, 0, false);
        // With an own filter of 80, a relative +30 makes 110 and is cut to 100; without one, the
        // 30 is taken as it stands.
        var percent = FilterPercentOf(arg, has, current);
        // Without an own filter the value is stored even if it equals current, because nothing is
        // recorded for the node yet.
        if (has && percent == current) return;
        // Filters are filed by node name, so nodes with equal names share one entry.
        _passFilterCache.SetLowPassFilter(node.m_Name, percent);
        ContainerExecuteEvent(node, c => c?.SetLpf(arg));
    }

    /// <summary>A relative change adds to the node's own filter (clamped to -100..100); otherwise the row's value stands.</summary>
    public static float FilterPercentOf(SubEventDataArg arg, bool has, float current) =>
        arg.ValueType == SetValueType.Relative && has ? Math.Clamp(current + arg.setData, -100f, 100f) : arg.setData;

    public void ExecuteResetLowPassFilter(SubEventDataArg arg, ContainerTreeElement node)
    {
        // Only the stored entry depends on this check; the instances below get the reset
        // regardless.
        if (_passFilterCache.ContainerHasSetLpf(node.m_Name)) _passFilterCache.ResetLowPassFilter(node.m_Name);
        ContainerExecuteEvent(node, c => c?.ResetLpf(arg));
    }

    public void ExecuteResetAllLowPassFilter(SubEventDataArg arg)
    {
        // The flags pick one filter kind, so high-pass settings survive this reset.
        _passFilterCache.ResetAllPassFilter(resetLpf: true, resetHpf: false);
        AllContainerExecuteEvent(c => c.ResetLpf(arg));
    }

    public void ExecuteSetHighPassFilter(SubEventDataArg arg, ContainerTreeElement node)
    {
        // Same steps as for the low-pass filter, on separate entries, so a node can have both.
        var (has, current) = _passFilterCache.GetHighPassFilter(node, false, 0, false);
        var percent = FilterPercentOf(arg, has, current);
        if (has && percent == current) return;
        _passFilterCache.SetHighPassFilter(node.m_Name, percent);
        ContainerExecuteEvent(node, c => c?.SetHpf(arg));
    }

    public void ExecuteResetHighPassFilter(SubEventDataArg arg, ContainerTreeElement node)
    {
        if (_passFilterCache.ContainerHasSetHpf(node.m_Name)) _passFilterCache.ResetHighPassFilter(node.m_Name);
        ContainerExecuteEvent(node, c => c?.ResetHpf(arg));
    }

    public void ExecuteResetAllHighPassFilter(SubEventDataArg arg)
    {
        _passFilterCache.ResetAllPassFilter(resetLpf: false, resetHpf: true);
        AllContainerExecuteEvent(c => c.ResetHpf(arg));
    }
}
