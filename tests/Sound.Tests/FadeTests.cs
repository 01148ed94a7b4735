/*
 * Drives one VQSoundFade state machine directly against a real AudioSource, without containers or
 * events. Start builds the machine and begins its first pass, Step advances it one frame at a
 * time, and its two callbacks write timed play and stop entries into a shared list. The tests
 * compare those entries, the machine's time nodes and the mixed samples with times worked out by
 * hand. An update must come before each host frame, and clip trims must be supplied before
 * BeginState.
 */
using Engine.Audio;
using Engine.Core;
using Sound.Containers;
using Sound.Execution;
using Sound.Fade;
using Sound.Utilities;
using TestSupport;

namespace Sound.Tests;

public sealed class FadeTests : IDisposable
{
    private readonly TestHost host = new(SoundModule.WithDependencies, TestContent.Own);
    private readonly List<string> calls = [];
    private readonly AudioSource source;
    /// <summary>
    /// Assigned by Start, not the constructor. The callbacks read this field when they fire, so
    /// they see the finished machine and its timer at that moment.
    /// </summary>
    private VQSoundFade fade = null!;

    public FadeTests()
    {
        host.WriteContent("Resources/SoundGlobalSetting.json", """{"rootPath": "Audio/"}""");
        source = new Entity("Speaker").AddComponent<AudioSource>();
    }

    public void Dispose() => host.Dispose();

    private static AudioClip Ramp(float seconds)
    {
        var frames = (int)(seconds * AudioSystem.OutputRate);
        var data = new float[frames];
        // Each sample holds its own position as a fraction of the clip. In a one-second clip the
        // value heard is therefore the position in seconds, which the loop test relies on.
        for (var i = 0; i < frames; i++) data[i] = i / (float)frames;
        return AudioClip.Create("ramp", data, 1, AudioSystem.OutputRate);
    }

    private VQSoundFade Start(float clipSeconds, float delay = 0, bool loop = false, AudioClipInfo? info = null, float rowFade = 0, float pitch = 1,
        float volume = 1, bool withClip = true)
    {
        source.Clip = withClip ? Ramp(clipSeconds) : null;
        source.Pitch = pitch;
        source.Volume = volume;
        // The length is passed separately from the clip, so a pass without a clip can still be
        // timed. Entries round to three decimals, so one frame of 1/64 s reads 0.016.
        fade = new VQSoundFade(new SubEventDataArg(CurveEase.Linear, rowFade, 0, SetValueType.Relative), source, delay, 0, clipSeconds, loop,
            () => calls.Add(FormattableString.Invariant($"play@{fade.mTimer:0.###}")),
            () => calls.Add(FormattableString.Invariant($"stop@{fade.mTimer:0.###}")));
        // Trims and fades go in before BeginState, since the first pass is laid out from them.
        if (info is not null) fade.GetAudioClipInfo(info);
        fade.BeginState();
        return fade;
    }

    /// <summary>One frame as the audio object runs it: the machine's step, then the frame (whose end mixes 1/64 s).</summary>
    private void Step(int n = 1)
    {
        for (var i = 0; i < n; i++)
        {
            fade.OnUpdate();
            host.RunFrame();
        }
    }

    private void StepUntilStopped(int max = 2000)
    {
        // Gives up quietly after max steps; the 2000 default is about 31 s, well above the longest
        // pass here at 11.5 s. Callers must check the recorded calls themselves.
        for (var i = 0; i < max && !calls.Exists(c => c.StartsWith("stop", StringComparison.Ordinal)); i++) Step();
    }

    [Fact]
    public void A_plain_play_goes_from_delay_to_normal_in_its_first_step_and_passes_fade_out_and_end_blank_in_one()
    {
        Start(0.25f);
        // With no delay and no fade-in, a single step passes through the opening states and
        // reaches Normal at time 0.
        Step();
        Assert.Equal(VQAudioSoundState.Normal, fade.mState);
        Assert.Equal(["play@0"], calls);
        Assert.Equal(1f, source.Volume);
        while (fade.mState == VQAudioSoundState.Normal) Step();
        // One step takes it through the fade-out and the end blank to the stop, which ends the pass as soon as the
        // source has finished (here it already has).
        Assert.Contains(fade.mState, new[] { VQAudioSoundState.Stop, VQAudioSoundState.Default });
        StepUntilStopped();
        Assert.Equal(2, calls.Count);
        Assert.True(fade.mTimer >= 0.25f);
    }

    [Fact]
    public void A_trimmed_and_faded_clip_has_its_nodes_where_its_delay_fades_and_end_blank_put_them()
    {
        // The nodes follow by addition: play at 0.5, full volume at 0.5 + 2 = 2.5, fade-out at 0.5
        // + 10 - 3 = 7.5, end of clip at 10.5 and stop at 10.5 + 1 = 11.5.
        var info = new AudioClipInfo { startTime = 0, endTime = 10, loopEnd = 10, fadeInTime = 2, fadeOutTime = 3, endBlankLength = 1 };
        Start(10, delay: 0.5f, info: info);
        while (calls.Count == 0) Step();
        Assert.Equal(["play@0.5"], calls);
        Assert.Equal((0.5f, 2.5f), (fade.mPlayTimeNode, fade.mNormalTimeNode));
        // 64 steps are one second, half of the two-second fade-in, so the volume is near 0.5. One
        // decimal is compared because steps do not land exactly on the midpoint.
        Step(64);
        Assert.Equal(0.5f, source.Volume, 1);
        StepUntilStopped();
        Assert.Equal((7.5f, 10.5f, 11.5f), (fade.mFadeOutTimeNode, fade.mEndBlankTimeNode, fade.mStopTimeNode));
        Assert.Equal(["play@0.5", "stop@11.5"], calls);
    }

    [Fact]
    public void At_pitch_two_the_same_clip_plays_half_as_long_so_its_fade_out_starts_where_its_fade_in_ends()
    {
        var info = new AudioClipInfo { startTime = 0, endTime = 10, loopEnd = 10, fadeInTime = 2, fadeOutTime = 3, endBlankLength = 1 };
        Start(10, delay: 0.5f, info: info, pitch: 2);
        Step(40);
        // 40 + 130 steps are about 2.66 s, just past the expected fade-out node.
        Step(130);
        // Pitch 2 shortens the clip to 5 s but leaves the fades and blank alone: 0.5 + 5 - 3 =
        // 2.5, which is also 0.5 + 2. The stop follows at 0.5 + 5 + 1 = 6.5.
        Assert.Equal(2.5f, fade.mFadeOutTimeNode);
        StepUntilStopped();
        Assert.Equal("stop@6.5", calls[^1]);
    }

    [Fact]
    public void A_silent_container_of_two_seconds_ends_its_pass_two_seconds_after_its_delay()
    {
        // No clip is set on the source, so the passed length of 2 s alone times the pass: 0.25 + 2
        // = 2.25.
        Start(2, delay: 0.25f, withClip: false);
        StepUntilStopped();
        Assert.Equal(["play@0.25", "stop@2.25"], calls);
    }

    [Fact]
    public void A_loop_with_its_own_loop_points_plays_the_first_pass_from_the_start_trim_and_later_ones_between_the_loop_points()
    {
        host.Audio.Capture = true;
        var info = new AudioClipInfo { startTime = 0.125f, endTime = 1, loopStart = 0.25f, loopEnd = 0.75f, overrideWavLoopPoints = true };
        Start(1, loop: true, info: info);
        // Loop passes alternate between two sources, which allows one to take over exactly where
        // the other ends.
        var second = fade.GetSecondAudioSource()!;
        var passes = 0;
        // Replaces the callback from Start, so a finished pass begins the next one instead of
        // logging a stop. RePlay must come before BeginState, as it prepares the machine for
        // another pass.
        fade.mOnClipStopCallBack = () =>
        {
            passes++;
            fade.RePlay();
            fade.BeginState();
        };
        Step(64 * 2);
        Assert.True(passes >= 2);
        var left = host.Audio.Captured.Where((_, i) => i % 2 == 0).ToArray();
        // Output frame 0 plays clip position 0.125 s; the first pass lasts 0.625 s, then the other source takes over
        // at the loop start, and every later pass lasts 0.5 s.
        Assert.Equal(0.125f, left[0], 3);
        // The samples fix the hand-over to one frame. The first pass runs from 0.125 to 0.75, or
        // 0.625 s, which is 30,000 frames at 48,000 per second; each later pass runs from 0.25 to
        // 0.75, or 24,000 frames, so the next begins at 54,000.
        Assert.Equal(0.75f, left[29_999], 3);
        Assert.Equal(0.25f, left[30_000], 3);
        Assert.Equal(0.75f, left[53_999], 3);
        Assert.Equal(0.25f, left[54_000], 3);
        Assert.NotSame(source, second);
        Assert.DoesNotContain(calls, c => c.Contains("校正", StringComparison.Ordinal));
    }

    [Fact]
    public void A_loop_pass_that_starts_too_late_restarts_its_source_and_says_so()
    {
        var info = new AudioClipInfo { startTime = 0, endTime = 0.5f, loopEnd = 0.5f };
        Start(0.5f, loop: true, info: info);
        Step();
        // Moves the host on without updating the machine, so the next pass is entered well after
        // its planned time. The machine then restarts the source and logs the correction.
        host.Step(1);
        fade.RePlay();
        fade.BeginState();
        Step();
        Assert.Contains("<color=#EE8404>AudioLog : 重新校正音效，消除误差</color>", host.Logs.Select(l => l.Message));
    }

    [Fact]
    public void Repeated_requests_are_ignored_where_they_change_nothing()
    {
        Start(5);
        Step(2);
        var ramp = new SubEventDataArg(CurveEase.Linear, 0.25f, 0, SetValueType.Relative);
        fade.Pause(ramp);
        Step(2);
        // Only two steps into a 0.25 s pause ramp, the resume is ignored and the state stays
        // Pause. 20 steps, about 0.31 s, then let the ramp finish.
        fade.Resume(ramp, 1);
        Assert.False(fade.mIsPause);
        Assert.Equal(VQAudioSoundState.Pause, fade.mState);
        Step(20);
        Assert.True(fade.mIsPause && source.IsPaused);
        // The pause is already complete, so this request does nothing and the resume after it
        // works normally.
        fade.Pause(ramp);
        fade.Resume(ramp, 1);
        Step(20);
        Assert.Equal(VQAudioSoundState.Normal, fade.mState);

        fade.Mute(default);
        var muteState = fade.mMuteState;
        fade.Mute(default);
        Assert.Equal(muteState, fade.mMuteState);
        Step();
        Assert.True(source.Mute);
        fade.UnMute(default, 1);
        // The first unmute has already been accepted, so the second one's target of 0.2 is dropped
        // and the volume ends at 1.
        fade.UnMute(default, 0.2f);
        Step();
        Assert.Equal(1f, source.Volume);

        fade.SetVolume(new SubEventDataArg(CurveEase.Linear, 0, 0.5f, SetValueType.Relative));
        Step();
        // A hand-written marker: the repeated SetVolume with the same target leaves 0.9 in place,
        // while ResetVolume applies its 0.5 even though the target is unchanged.
        source.Volume = 0.9f;
        fade.SetVolume(new SubEventDataArg(CurveEase.Linear, 0, 0.5f, SetValueType.Relative));
        Step();
        Assert.Equal(0.9f, source.Volume);
        fade.ResetVolume(new SubEventDataArg(CurveEase.Linear, 0, 0.5f, SetValueType.Relative));
        Step();
        Assert.Equal(0.5f, source.Volume);
    }

    [Fact]
    public void A_pause_holds_the_play_where_it_was_and_the_resumed_play_runs_on_for_what_was_left()
    {
        var audio = AudioSystem.Of(host.Host);
        Start(1);
        Step(32);
        fade.Pause(default);
        Step(2);
        // Three seconds of host time pass while paused. If they counted, the clip would already be
        // over at the resume.
        host.Step(3);
        fade.Resume(default, 1);
        var resumed = audio.DspTime;
        Step(30);
        Assert.Equal(VQAudioSoundState.Normal, fade.mState);
        Assert.True(source.IsPlaying);
        StepUntilStopped();
        // 32 steps played about half of the one-second clip, so about 0.5 s must remain, with up
        // to 0.1 s allowed for frame steps. The machine's timer ends near 1, which shows the
        // paused time was left out.
        Assert.InRange(audio.DspTime - resumed, 0.5, 0.6);
        Assert.InRange(fade.mTimer, 1f, 1.1f);
    }

    [Fact]
    public void A_stop_without_fade_during_the_delay_ends_the_pass_silently_at_the_next_step()
    {
        Start(1, delay: 0.5f);
        Step(2);
        fade.FadeStop(0);
        Step();
        // There is no play entry, so the clip never began although the pass still reports its end.
        // The time 0.016 is one frame, far short of the 0.5 s delay.
        Assert.Equal(["stop@0.016"], calls);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Raising_the_pitch_from_one_to_two_halfway_halves_the_rest_and_moves_every_later_node()
    {
        var audio = AudioSystem.Of(host.Host);
        Start(2);
        Step(64);
        var at = fade.mTimer;
        fade.SetPitch(2);
        Assert.Equal(2f, source.Pitch);
        // What is left at the change takes half as long at pitch 2. Changed at about 1 s, the end
        // moves from 2 s to about 1.5 s.
        Assert.Equal(at + ((2 - at) / 2), fade.mFadeOutTimeNode, 3);
        var raised = audio.DspTime;
        StepUntilStopped();
        Assert.InRange(audio.DspTime - raised, (2 - at) / 2, ((2 - at) / 2) + 0.1);
    }
}
