using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A sound held in memory as interleaved float samples (-1 to 1), read from a WAV file or made by code. A clip never
/// changes after it is made, so the mixer may read it on the audio thread while the game holds it.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] data;

    private AudioClip(string name, float[] data, int channels, int frequency)
        : base(name)
    {
        this.data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
    }

    /// <summary>Channels per frame (1 mono, 2 stereo, ...).</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in frames (one sample per channel each).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The interleaved samples; read-only by contract.</summary>
    internal ReadOnlySpan<float> Data => data;

    /// <summary>A clip of <paramref name="channels"/>-channel frames at <paramref name="frequency"/>; the samples are copied.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels is < 1 or > WavCodec.MaxChannels) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency is < 1 or > WavCodec.MaxFrequency) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (interleaved.Length % channels != 0) throw new ArgumentException("The samples do not fill whole frames.", nameof(interleaved));
        return new AudioClip(name ?? string.Empty, interleaved.ToArray(), channels, frequency);
    }

    /// <summary>Wraps samples the caller gives up (a decoder's own buffer).</summary>
    internal static AudioClip Wrap(string name, float[] interleaved, int channels, int frequency) =>
        new(name, interleaved, channels, frequency);

    /// <summary>Copies frames from <paramref name="offsetFrames"/> into <paramref name="destination"/> (interleaved); false when out of range.</summary>
    public bool GetData(Span<float> destination, int offsetFrames)
    {
        if (offsetFrames < 0 || offsetFrames > Samples) return false;
        var start = offsetFrames * Channels;
        var count = Math.Min(destination.Length, data.Length - start);
        data.AsSpan(start, count).CopyTo(destination);
        return true;
    }

    internal override void RequestDestroy(bool immediate) => IsDestroyed = true;
}
