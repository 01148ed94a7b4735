using Engine.Core;
using Engine.Devices;

namespace Engine.Audio;

/// <summary>
/// The sink of a machine without a sound device: it mixes into nothing, paced by real time, so the audio clock, the
/// scheduled starts and the ends of clips go on as with speakers. After a long stall it catches up at most half a
/// second per frame; the clock then simply runs behind the wall clock.
/// </summary>
public sealed class NullAudioSink : IAudioSink
{
    private const double MaxCatchUpSeconds = 0.5;
    private const int Block = 1024;
    private readonly IRealtimeClock clock;
    private readonly float[] scratch = new float[Block * 2];
    private IAudioRenderer? renderer;
    private double last;

    public NullAudioSink(IRealtimeClock? clock = null) => this.clock = clock ?? new StopwatchClock();

    public void Start(IAudioRenderer renderer)
    {
        this.renderer = renderer;
        last = clock.Now;
    }

    public void Pump(double unscaledDeltaSeconds)
    {
        if (renderer is null) return;
        var now = clock.Now;
        if (now - last > MaxCatchUpSeconds) last = now - MaxCatchUpSeconds;
        var frames = (long)Math.Floor((now - last) * renderer.SampleRate);
        if (frames <= 0) return;
        // Only whole frames move the clock; the remainder waits for the next pump.
        last += frames / (double)renderer.SampleRate;
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, Block);
            renderer.Render(scratch.AsSpan(0, n * renderer.Channels));
            frames -= n;
        }
    }

    public void Dispose() => renderer = null;
}

/// <summary>
/// A sink driven by code, for tests and tools: <see cref="Render"/> mixes the next frames when asked, and with
/// <see cref="FollowFrames"/> every frame mixes as much sound as the frame lasted (750 frames for a 1/64 s step), so the
/// audio clock moves with the manual clock. With <see cref="Capture"/> set, everything mixed is kept.
/// </summary>
public sealed class ManualAudioSink : IAudioSink
{
    private readonly List<float> captured = [];
    private IAudioRenderer? renderer;
    private float[] scratch = [];
    private double carry;

    public bool FollowFrames { get; set; }

    public bool Capture { get; set; }

    /// <summary>Everything mixed since <see cref="Capture"/> was set, interleaved stereo.</summary>
    public float[] Captured => [.. captured];

    public int SampleRate => renderer?.SampleRate ?? AudioSystem.OutputRate;

    public void Start(IAudioRenderer renderer) => this.renderer = renderer;

    /// <summary>Mixes <paramref name="frames"/> frames now and returns them (interleaved stereo).</summary>
    public float[] Render(int frames)
    {
        if (renderer is null || frames <= 0) return [];
        var block = new float[frames * renderer.Channels];
        renderer.Render(block);
        if (Capture) captured.AddRange(block);
        return block;
    }

    public void Pump(double unscaledDeltaSeconds)
    {
        if (!FollowFrames || renderer is null) return;
        carry += unscaledDeltaSeconds * renderer.SampleRate;
        var frames = (int)Math.Floor(carry + 1e-9);
        carry -= frames;
        if (frames <= 0) return;
        if (scratch.Length < frames * renderer.Channels) scratch = new float[frames * renderer.Channels];
        var block = scratch.AsSpan(0, frames * renderer.Channels);
        renderer.Render(block);
        if (Capture) captured.AddRange(block);
    }

    public void ClearCapture() => captured.Clear();

    public void Dispose() => renderer = null;
}
