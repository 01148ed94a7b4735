namespace Engine.Audio;

/// <summary>
/// The mixer's side of one audio source: what the audio thread reads and moves while it renders. Every field is
/// touched only under <see cref="AudioSystem"/>'s lock; the source copies its settings in once per frame.
/// </summary>
internal sealed class AudioVoice
{
    public AudioClip? Clip;
    public bool Playing;
    public bool Paused;

    /// <summary>Set once the first frame of the current play was mixed (a scheduled start has come).</summary>
    public bool Started;

    /// <summary>Output frame at which the play starts; <see cref="long.MinValue"/> for "as soon as possible".</summary>
    public long StartFrame = long.MinValue;

    /// <summary>Output frame at which the play stops; <see cref="long.MaxValue"/> when it runs to its end.</summary>
    public long EndFrame = long.MaxValue;

    /// <summary>Read position in clip frames (fractional while resampling).</summary>
    public double Position;

    /// <summary>Clip frames per output frame: the pitch times the clip's rate over the output rate.</summary>
    public double Step = 1;

    public bool Loop;
    public float TargetGain;
    public float CurrentGain;
    public Biquad LowPass;
    public Biquad HighPass;

    public void Begin(long startFrame, double position)
    {
        Playing = true;
        Paused = false;
        Started = false;
        StartFrame = startFrame;
        EndFrame = long.MaxValue;
        Position = position;
        CurrentGain = TargetGain;
        LowPass.ResetState();
        HighPass.ResetState();
    }

    public void End()
    {
        Playing = false;
        Started = false;
        Position = 0;
        EndFrame = long.MaxValue;
    }

    /// <summary>Adds this voice's share of the block that starts at output frame <paramref name="blockStart"/>.</summary>
    public void Mix(Span<float> output, long blockStart, int frames)
    {
        var clip = Clip;
        if (!Playing || Paused || clip is null || clip.IsDestroyed) return;
        var begin = 0;
        if (!Started)
        {
            if (StartFrame > blockStart)
            {
                var wait = StartFrame - blockStart;
                if (wait >= frames) return;
                begin = (int)wait;
            }
            Started = true;
        }
        var end = frames;
        var endsHere = EndFrame < blockStart + frames;
        if (endsHere) end = (int)Math.Clamp(EndFrame - blockStart, begin, frames);

        var data = clip.Data;
        var channels = clip.Channels;
        var length = clip.Samples;
        var fromGain = CurrentGain;
        var gainDelta = TargetGain - fromGain;
        var span = Math.Max(end - begin, 1);
        var lowPass = LowPass.Enabled;
        var highPass = HighPass.Enabled;
        for (var i = begin; i < end; i++)
        {
            var index = (int)Math.Floor(Position);
            var frac = (float)(Position - index);
            var next = index + 1 < length ? index + 1 : Loop ? 0 : -1;
            var left = Read(data, channels, index, 0);
            var right = channels > 1 ? Read(data, channels, index, 1) : left;
            if (frac > 0 && next >= 0)
            {
                var nl = Read(data, channels, next, 0);
                var nr = channels > 1 ? Read(data, channels, next, 1) : nl;
                left += (nl - left) * frac;
                right += (nr - right) * frac;
            }
            else if (frac > 0)
            {
                left *= 1 - frac;
                right *= 1 - frac;
            }
            if (lowPass) LowPass.Process(ref left, ref right);
            if (highPass) HighPass.Process(ref left, ref right);
            // The gain glides to its new value across the block, so a change of volume does not click.
            var gain = i == end - 1 ? TargetGain : fromGain + (gainDelta * ((i - begin + 1) / (float)span));
            output[2 * i] += left * gain;
            output[(2 * i) + 1] += right * gain;

            Position += Step;
            if (Position >= length)
            {
                if (!Loop || length == 0)
                {
                    End();
                    CurrentGain = TargetGain;
                    return;
                }
                Position %= length;
            }
            else if (Position < 0)
            {
                if (!Loop)
                {
                    End();
                    CurrentGain = TargetGain;
                    return;
                }
                Position = length + (Position % length);
                if (Position >= length) Position = 0;
            }
        }
        CurrentGain = TargetGain;
        if (endsHere) End();
    }

    private static float Read(ReadOnlySpan<float> data, int channels, int frame, int channel)
    {
        var i = (frame * channels) + channel;
        return (uint)i < (uint)data.Length ? data[i] : 0f;
    }
}
