using Engine.Core;

namespace Engine.Audio;

/// <summary>How a 3D source's loudness falls with its distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Minimum distance over distance, no quieter beyond the maximum distance.</summary>
    Logarithmic = 0,
    /// <summary>Full at the minimum distance, silent at the maximum distance.</summary>
    Linear = 1,
    /// <summary>A drawn curve; the host has none and treats it as linear.</summary>
    Custom = 2,
}

/// <summary>
/// Plays a clip on its entity. Settings and commands are the main thread's; the mixer picks them up once per frame at
/// the audio stage and reports back what it played, so <see cref="IsPlaying"/> and <see cref="Time"/> can lag the
/// sound by at most one frame. Scheduled starts and ends are exact to the output frame on the audio clock
/// (<see cref="AudioSystem.DspTime"/>). Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clip;
    private float pitch = 1f;
    private bool playing;
    private bool paused;
    private double playPosition;
    private Command command;
    private double startTime;
    private double? endTime;
    private double? seekFrames;

    [Flags]
    private enum Command
    {
        None = 0,
        Start = 1,
        Stop = 2,
        Pause = 4,
        UnPause = 8,
        MoveStart = 16,
        SetEnd = 32,
    }

    internal AudioVoice Voice { get; } = new();

    /// <summary>The clip to play; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => clip == null ? null : clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            if (playing || paused) Stop();
            playPosition = 0;
            seekFrames = null;
        }
    }

    /// <summary>Linear loudness, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    private float volume = 1f;

    /// <summary>Playback rate: 1 as recorded, 2 an octave up and twice as fast, negative backwards, 0 frozen.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f;
    }

    /// <summary>Silences the source; it goes on playing.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays the clip again from its start when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>0: plays as 2D sound; 1: fully attenuated by the distance to the listener.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    private float spatialBlend;

    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) ? Math.Max(value, 0f) : 1f;
    }

    private float minDistance = 1f;

    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) ? Math.Max(value, 0f) : 500f;
    }

    private float maxDistance = 500f;

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Spread angle of a 3D source in degrees; kept for content, the mixer does not pan.</summary>
    public float Spread { get; set; }

    /// <summary>Doppler strength; kept for content, the mixer applies no Doppler shift.</summary>
    public float DopplerLevel { get; set; } = 1f;

    /// <summary>The mixer group whose volume chain this source plays through; none plays straight to the output.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Playing or waiting for a scheduled start, and not paused.</summary>
    public bool IsPlaying => playing && !paused;

    /// <summary>Paused by <see cref="Pause"/>.</summary>
    public bool IsPaused => paused;

    /// <summary>Play position in seconds; setting it seeks (before a start, it sets where the start plays from).</summary>
    public float Time
    {
        get
        {
            var c = Clip;
            return c is null ? 0f : (float)((seekFrames ?? playPosition) / c.Frequency);
        }
        set
        {
            var c = Clip;
            if (c is null) return;
            var frames = float.IsFinite(value) ? value * (double)c.Frequency : 0;
            // A time in seconds rarely lands on a frame exactly; one that is a hair off is meant to.
            var whole = Math.Round(frames);
            if (Math.Abs(frames - whole) < 1e-3) frames = whole;
            seekFrames = Math.Clamp(frames, 0, c.Samples);
        }
    }

    /// <summary>Play position in clip frames.</summary>
    public int TimeSamples
    {
        get => (int)Math.Floor(seekFrames ?? playPosition);
        set
        {
            var c = Clip;
            if (c is null) return;
            seekFrames = Math.Clamp(value, 0, c.Samples);
        }
    }

    /// <summary>Plays from the start (or from a position set since the last play) as soon as the mixer gets to it.</summary>
    public void Play() => Begin(double.NegativeInfinity);

    /// <summary>Plays from the start when the audio clock reaches <paramref name="time"/> (seconds of <see cref="AudioSystem.DspTime"/>).</summary>
    public void PlayScheduled(double time) => Begin(double.IsNaN(time) ? double.NegativeInfinity : time);

    /// <summary>Moves the start of a scheduled play that has not begun yet; nothing once it sounds.</summary>
    public void SetScheduledStartTime(double time)
    {
        if (!playing || double.IsNaN(time)) return;
        startTime = time;
        command |= Command.MoveStart;
    }

    /// <summary>Stops the play when the audio clock reaches <paramref name="time"/>.</summary>
    public void SetScheduledEndTime(double time)
    {
        if (!playing || double.IsNaN(time)) return;
        endTime = time;
        command |= Command.SetEnd;
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        playPosition = 0;
        seekFrames = null;
        command = Command.Stop;
    }

    /// <summary>Holds the play where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        command = (command & ~Command.UnPause) | Command.Pause;
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        command = (command & ~Command.Pause) | Command.UnPause;
    }

    protected internal override void OnAttached() => AudioSystem.Of(Host.Current).Add(this);

    protected override void OnDisable() => Stop();

    protected internal override void OnRemoved() => AudioSystem.Of(Host.Current).Remove(this);

    private void Begin(double time)
    {
        // A source without a clip has nothing to play and so is not playing at all.
        if (Clip is null) return;
        if (!Enabled || !Entity.ActiveInHierarchy)
        {
            Log.Warning($"The audio source on {Name} is switched off and cannot play.");
            return;
        }
        playing = true;
        paused = false;
        startTime = time;
        endTime = null;
        command = Command.Start;
    }

    /// <summary>Copies settings and commands to the voice (main thread, under the mixer's lock).</summary>
    internal void Push(AudioSystem system, float gain, long renderedFrames)
    {
        var v = Voice;
        var c = Clip;
        v.Clip = c;
        v.Loop = Loop;
        v.Step = c is null ? 1 : pitch * (double)c.Frequency / system.SampleRate;
        v.TargetGain = gain;
        var rate = system.SampleRate;
        if ((command & Command.Stop) != 0) v.End();
        if ((command & Command.Start) != 0)
        {
            var start = double.IsNegativeInfinity(startTime) ? long.MinValue : ToFrame(startTime, rate);
            v.Begin(start, 0);
        }
        if ((command & Command.MoveStart) != 0 && v.Playing && !v.Started) v.StartFrame = ToFrame(startTime, rate);
        if ((command & Command.SetEnd) != 0 && v.Playing && endTime is { } e) v.EndFrame = ToFrame(e, rate);
        if ((command & Command.Pause) != 0) v.Paused = true;
        if ((command & Command.UnPause) != 0)
        {
            v.Paused = false;
            // A scheduled start that passed while paused comes now, not never.
            if (!v.Started && v.StartFrame < renderedFrames) v.StartFrame = long.MinValue;
        }
        if (seekFrames is { } seek && c is not null)
        {
            v.Position = seek;
            playPosition = seek;
        }
        seekFrames = null;
        command = Command.None;
    }

    /// <summary>Takes back what the mixer played (main thread, under the mixer's lock).</summary>
    internal void Pull()
    {
        if (command != Command.None || seekFrames is not null) return;
        playing = Voice.Playing;
        if (!playing) paused = false;
        playPosition = Voice.Position;
    }

    private static long ToFrame(double seconds, int rate)
    {
        var f = Math.Round(seconds * rate);
        return f >= long.MaxValue ? long.MaxValue : f <= long.MinValue ? long.MinValue : (long)f;
    }
}
