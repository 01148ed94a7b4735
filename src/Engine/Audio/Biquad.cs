namespace Engine.Audio;

/// <summary>
/// A second-order filter section (the audio cookbook's low-pass and high-pass forms) for two channels. The
/// coefficients are set on the main thread under the mixer's lock; the state moves on the audio thread.
/// </summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float x1L, x2L, y1L, y2L, x1R, x2R, y1R, y2R;

    public bool Enabled;

    /// <summary>The cut-off and resonance the coefficients were made for; a change recomputes them.</summary>
    public float Cutoff, Q;

    public void Configure(bool highPass, float cutoff, float q, int sampleRate)
    {
        if (cutoff == Cutoff && q == Q && b0 != 0) return;
        Cutoff = cutoff;
        Q = q;
        // Above about half the sample rate the section turns unstable; a resonance of 0 divides by zero.
        var f = Math.Clamp(cutoff, 10f, sampleRate * 0.49f);
        var w0 = 2.0 * Math.PI * f / sampleRate;
        var cos = Math.Cos(w0);
        var alpha = Math.Sin(w0) / (2.0 * Math.Max(q, 0.01f));
        var a0 = 1.0 + alpha;
        var side = highPass ? (1.0 + cos) / 2.0 : (1.0 - cos) / 2.0;
        b0 = (float)(side / a0);
        b1 = (float)((highPass ? -(1.0 + cos) : 1.0 - cos) / a0);
        b2 = b0;
        a1 = (float)(-2.0 * cos / a0);
        a2 = (float)((1.0 - alpha) / a0);
    }

    /// <summary>Forgets the signal history (a new play must not ring with the previous one).</summary>
    public void ResetState() => x1L = x2L = y1L = y2L = x1R = x2R = y1R = y2R = 0;

    public void Process(ref float left, ref float right)
    {
        var l = (b0 * left) + (b1 * x1L) + (b2 * x2L) - (a1 * y1L) - (a2 * y2L);
        x2L = x1L;
        x1L = left;
        y2L = y1L;
        y1L = l;
        var r = (b0 * right) + (b1 * x1R) + (b2 * x2R) - (a1 * y1R) - (a2 * y2R);
        x2R = x1R;
        x1R = right;
        y2R = y1R;
        y1R = r;
        left = l;
        right = r;
    }
}
