/*
 * Renders audio through the test host and compares the mixed samples with values worked out by
 * hand. Capture is switched on in the constructor, so each frame run adds its output to
 * host.Audio.Captured as interleaved stereo. Ramp makes clips whose sample values reveal their
 * position, Source puts a clip on a new entity, and Left picks the left channel out of the
 * capture. Indices into the capture count from the start of the test unless it is cleared.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    // Each test-host frame mixes 1/64 s: 750 output frames at 48 kHz.
    private const int FrameBlock = 750;
    private readonly TestHost host = new();

    public AudioMixerTests() => host.Audio.Capture = true;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sample i holds (i + 1) * scale, so a value tells its position and no sample is 0, which
    /// leaves 0 to mean silence. The default scale is a power of two, so the values are exact and
    /// can be compared without a tolerance.
    /// </summary>
    private static AudioClip Ramp(int frames, int rate = AudioSystem.OutputRate, float scale = 1f / 2048)
    {
        var data = new float[frames];
        for (var i = 0; i < frames; i++) data[i] = (i + 1) * scale;
        return AudioClip.Create("ramp", data, 1, rate);
    }

    private static AudioSource Source(AudioClip clip, string name = "speaker")
    {
        var s = new Entity(name).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    private float[] Left() => [.. host.Audio.Captured.Where((_, i) => i % 2 == 0)];

    [Fact]
    public void A_mono_clip_plays_sample_for_sample_on_both_channels_then_stops_and_says_so()
    {
        var clip = Ramp(1000);
        var s = Source(clip);
        s.Play();
        Assert.True(s.IsPlaying);
        // Two frames make 1500 output frames: 1000 of the clip and 500 of silence, which begins at
        // index 2000 because every frame holds two samples.
        host.RunFrames(2);

        var mixed = host.Audio.Captured;
        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal((i + 1) / 2048f, mixed[2 * i]);
            Assert.Equal(mixed[2 * i], mixed[(2 * i) + 1]);
        }
        Assert.All(mixed[2000..], v => Assert.Equal(0f, v));
        Assert.False(s.IsPlaying);
        Assert.Equal(2 * FrameBlock / (double)AudioSystem.OutputRate, AudioSystem.Of(host.Host).DspTime);
    }

    [Fact]
    public void A_scheduled_start_comes_on_its_frame_can_be_moved_while_pending_and_a_scheduled_end_cuts_the_play()
    {
        var audio = AudioSystem.Of(host.Host);
        var s = Source(Ramp(4000));
        // Frame 1000 lies beyond the first block of 750, so the start is still pending after one
        // host frame.
        s.PlayScheduled(audio.DspTime + (1000 / 48000.0));
        host.RunFrame();
        s.SetScheduledStartTime(audio.DspTime + (200 / 48000.0)); // still pending: it moves to frame 950
        host.RunFrame();
        Assert.Equal(0f, Left()[949]);
        Assert.Equal(1 / 2048f, Left()[950]);

        s.SetScheduledStartTime(0); // sounding: nothing moves
        // The clock now stands at 1500, so the end falls on frame 1510. Frame 1509 is the last to
        // sound and plays the 560th sample, since playing began at 950.
        s.SetScheduledEndTime(audio.DspTime + (10 / 48000.0));
        host.RunFrame();
        var left = Left();
        Assert.Equal((1500 - 950 + 10) / 2048f, left[1509]);
        Assert.Equal(0f, left[1510]);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_to_its_start_and_a_set_position_plays_from_there()
    {
        var s = Source(Ramp(300));
        s.Loop = true;
        // Starts at sample 100, whose value is 101 / 2048. The remaining 200 samples fill frames 0
        // to 199, and the wrap to the first sample comes at frame 200 and again at 500.
        s.Time = 100 / 48000f;
        s.Play();
        host.RunFrame();
        var left = Left();
        Assert.Equal(101 / 2048f, left[0]);
        Assert.Equal(300 / 2048f, left[199]);
        Assert.Equal(1 / 2048f, left[200]);
        Assert.Equal(1 / 2048f, left[500]);
        Assert.True(s.IsPlaying);
        // 100 + 750 = 850 samples wrap to position 250.
        Assert.Equal((750 + 100) % 300, s.TimeSamples);
    }

    /// <summary>
    /// A clip lasts 1000 / pitch * 48000 / rate output frames, so double pitch gives 500, while
    /// half the rate or half the pitch gives 2000.
    /// </summary>
    [Theory]
    [InlineData(2f, AudioSystem.OutputRate, 500)]
    [InlineData(1f, AudioSystem.OutputRate / 2, 2000)]
    [InlineData(0.5f, AudioSystem.OutputRate, 2000)]
    public void Pitch_and_the_clips_own_rate_set_how_many_output_frames_a_clip_lasts(float pitch, int rate, int lasts)
    {
        var s = Source(Ramp(1000, rate));
        s.Pitch = pitch;
        s.Play();
        // Four blocks are 3000 frames, enough to hear the end of the longest case.
        host.RunFrames(4);
        var left = Left();
        Assert.NotEqual(0f, left[lasts - 1]);
        Assert.Equal(0f, left[lasts]);
    }

    [Fact]
    public void A_paused_source_is_silent_and_goes_on_from_where_it_was()
    {
        var s = Source(Ramp(3000));
        s.Play();
        host.RunFrame();
        s.Pause();
        Assert.False(s.IsPlaying);
        host.RunFrames(2);
        s.UnPause();
        host.RunFrame();
        var left = Left();
        Assert.All(left[FrameBlock..(3 * FrameBlock)], v => Assert.Equal(0f, v));
        // Blocks 1 and 2 are silent. Block 3 goes on with sample 751, right after the 750 played
        // before the pause.
        Assert.Equal((FrameBlock + 1) / 2048f, left[3 * FrameBlock]);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Volume_the_mixer_group_chain_and_distance_multiply_and_mute_silences_while_time_goes_on()
    {
        var mixer = new AudioMixer("mix");
        // About -6.02 dB halves the level, so the group and its parent together give 0.25.
        var master = mixer.AddGroup("Master", volumeDb: -6.0206f);
        var sfx = mixer.AddGroup("SFX", master, -6.0206f);
        var s = Source(AudioClip.Create("one", Enumerable.Repeat(1f, 4000).ToArray(), 1, AudioSystem.OutputRate));
        s.Volume = 0.5f;
        s.OutputAudioMixerGroup = sfx;
        s.SpatialBlend = 1f;
        s.RolloffMode = AudioRolloffMode.Linear;
        s.MinDistance = 1;
        s.MaxDistance = 11;
        // The listener is at the origin, 6 away. The linear rolloff from 1 to 11 leaves (11 - 6) /
        // 10 = 0.5.
        s.Transform.Position = new Vector3(6, 0, 0);
        new Entity("ears").AddComponent<AudioListener>();
        s.Play();
        host.RunFrame();
        Assert.Equal(0.5f * 0.25f * 0.5f, Left()[10], 1e-4f);

        s.Mute = true;
        host.RunFrame();
        Assert.Equal(0f, Left()[^1]);
        // Muting silenced the second block, yet the position moved on through both.
        Assert.Equal(2 * FrameBlock, s.TimeSamples);
        Assert.Same(sfx, mixer.FindMatchingGroups("Master/SFX").Single());
    }

    [Theory]
    [InlineData(true, 10_000f, 500f)]
    [InlineData(false, 50f, 2000f)]
    public void A_filter_on_the_entity_takes_out_what_lies_beyond_its_cut_off(bool lowPass, float tone, float cutoff)
    {
        var data = new float[48_000];
        for (var i = 0; i < data.Length; i++) data[i] = MathF.Sin(2 * MathF.PI * tone * i / 48_000f) * 0.5f;
        var s = Source(AudioClip.Create("tone", data, 1, 48_000));
        s.Play();
        host.RunFrames(4);
        // The first block is skipped in both measurements, so the start of the sound or the
        // settling of the filter does not count. A sine of amplitude 0.5 has an RMS of 0.5 / √2,
        // about 0.354.
        var open = Rms(Left()[FrameBlock..]);

        if (lowPass) s.Entity.AddComponent<AudioLowPassFilter>().CutoffFrequency = cutoff;
        else s.Entity.AddComponent<AudioHighPassFilter>().CutoffFrequency = cutoff;
        // Without this the second measurement would include the unfiltered sound from before.
        host.Audio.ClearCapture();
        host.RunFrames(4);
        var filtered = Rms(Left()[FrameBlock..]);
        Assert.InRange(open, 0.34f, 0.36f);
        Assert.True(filtered < open * 0.05f, $"{filtered} against {open}");
    }

    [Fact]
    public void Switching_a_source_off_stops_it_and_a_destroyed_source_leaves_the_mix()
    {
        var audio = AudioSystem.Of(host.Host);
        var s = Source(Ramp(3000));
        s.Play();
        host.RunFrame();
        s.Enabled = false;
        host.RunFrame();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, Left()[^1]);

        EngineObject.Destroy(s.Entity);
        // The source count is read after another frame has run on the mix without the entity.
        host.RunFrame();
        Assert.Equal(0, audio.SourceCount);
    }

    [Fact]
    public void Without_a_device_the_null_sink_keeps_the_clock_with_real_time_and_catches_up_at_most_half_a_second()
    {
        var clock = new ManualClock();
        var audio = AudioSystem.Of(host.Host);
        // With this sink the manual clock, not the number of host frames, decides how much is
        // rendered: 0.05 s gives 2400 frames.
        audio.Sink = new NullAudioSink(clock);
        var s = Source(Ramp(4800));
        s.Play();
        clock.Advance(0.05);
        host.RunFrame();
        Assert.Equal(2400, audio.RenderedFrames);
        clock.Advance(0.05);
        host.RunFrame();
        Assert.False(s.IsPlaying);

        // Ten seconds would be 480,000 frames, but one catch-up renders at most 24,000, so a long
        // stall does not cause a huge burst of mixing.
        clock.Advance(10);
        host.RunFrame();
        Assert.Equal(4800 + 24_000, audio.RenderedFrames);
    }

    [Fact]
    public void Two_sources_mix_into_a_file_that_Pythons_wave_module_reads_as_the_expected_sum()
    {
        var a = Source(AudioClip.Create("a", Enumerable.Repeat(0.25f, 750).ToArray(), 1, 48_000), "a");
        // One stereo frame looped gives a steady 0.5 left and -0.5 right. With the mono 0.25 added
        // to both sides, the sums are 0.75 and -0.25.
        var b = Source(AudioClip.Create("b", [0.5f, -0.5f], 2, 48_000), "b");
        b.Loop = true;
        a.Play();
        b.Play();
        host.RunFrame();
        var path = Path.Combine(host.Storage.Root, "mix.wav");
        // The file is closed before Python opens it, so everything written is on disk by then.
        using (var file = File.Create(path)) WavCodec.WritePcm16(file, host.Audio.Captured, 2, 48_000);
        var peer = ExternalTool.Python("""
            import sys, wave, struct
            w = wave.open(sys.argv[1])
            data = struct.unpack('<%dh' % (w.getnframes() * 2), w.readframes(w.getnframes()))
            print(w.getnframes(), sorted(set(data[0::2])), sorted(set(data[1::2])))
            """, path);
        // The script prints the distinct values of each channel, so a single value in each list
        // means that all 750 frames are alike.
        Assert.Equal($"750 [{WavCodec.ToPcm16(0.75f)}] [{WavCodec.ToPcm16(-0.25f)}]", peer);
    }

    /// <summary>
    /// Root mean square, a measure of loudness that does not depend on where in the wave the
    /// samples begin. An empty array would give NaN.
    /// </summary>
    private static float Rms(float[] samples) => MathF.Sqrt(samples.Sum(v => v * v) / samples.Length);
}
