namespace SoundGenerator;

/// <summary>
/// The game's sounds, made from a few partials with their own envelopes. Everything is plain arithmetic on a fixed
/// seed, so the same build writes the same samples.
/// </summary>
public static class Synth
{
    public const int Rate = 48_000;

    /// <summary>
    /// The button click: a short, soft wooden "tock" (a falling tone with a bright overtone and a breath of noise at
    /// the strike), about 80 ms, peaking at half scale so a quick run of taps never clips.
    /// </summary>
    public static float[] ButtonClick()
    {
        const double length = 0.08;
        var frames = (int)(length * Rate);
        var samples = new float[frames];
        var noise = new Noise(0x5EED);
        var phase = 0.0;
        var overtone = 0.0;
        var lowPassed = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)Rate;
            // The pitch falls from 1500 Hz towards 880 Hz within the first 25 ms, as a struck piece of wood does.
            var freq = 880 + (620 * Math.Exp(-t / 0.008));
            phase += 2 * Math.PI * freq / Rate;
            overtone += 2 * Math.PI * freq * 2.76 / Rate;
            var attack = Math.Min(1.0, t / 0.0015);
            var body = Math.Sin(phase) * Math.Exp(-t / 0.016);
            var bright = 0.22 * Math.Sin(overtone) * Math.Exp(-t / 0.006);
            lowPassed += 0.35 * (noise.Next() - lowPassed);
            var strike = 0.12 * lowPassed * Math.Exp(-t / 0.0025);
            samples[i] = (float)(attack * (body + bright + strike));
        }
        FadeOut(samples, 0.006);
        Normalize(samples, 0.5f);
        return samples;
    }

    private static void FadeOut(float[] samples, double seconds)
    {
        var n = Math.Min(samples.Length, (int)(seconds * Rate));
        for (var i = 0; i < n; i++) samples[samples.Length - 1 - i] *= i / (float)n;
    }

    private static void Normalize(float[] samples, float peak)
    {
        var max = samples.Max(MathF.Abs);
        if (max <= 0) return;
        for (var i = 0; i < samples.Length; i++) samples[i] = samples[i] / max * peak;
    }

    /// <summary>A small xorshift generator of values from -1 to 1.</summary>
    private struct Noise(uint seed)
    {
        private uint state = seed;

        public double Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state / (double)uint.MaxValue * 2) - 1;
        }
    }
}
