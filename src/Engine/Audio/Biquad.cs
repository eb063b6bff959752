namespace Garrow.Engine.Audio;

/// <summary>
/// A second-order low-pass or high-pass filter (the cookbook biquad, Q = 1/√2) over a stereo pair, transposed
/// direct form II. The coefficients change only when the cut-off does; the state survives a change, so a moving
/// cut-off does not click.
/// </summary>
internal struct Biquad
{
    internal float b0, b1, b2, a1, a2;
    internal float l1, l2, r1, r2;

    public bool Enabled;
    public float Cutoff;

    public void Configure(bool highPass, float cutoffHz, int sampleRate)
    {
        var nyquistSafe = Math.Clamp(cutoffHz, 10f, sampleRate * 0.49f);
        Cutoff = nyquistSafe;
        var w0 = 2.0 * Math.PI * nyquistSafe / sampleRate;
        var cos = Math.Cos(w0);
        var alpha = Math.Sin(w0) / (2.0 * Math.Sqrt(0.5));
        var a0 = 1.0 + alpha;
        double nb0, nb1, nb2;
        if (highPass)
        {
            nb0 = (1.0 + cos) / 2.0;
            nb1 = -(1.0 + cos);
            nb2 = nb0;
        }
        else
        {
            nb0 = (1.0 - cos) / 2.0;
            nb1 = 1.0 - cos;
            nb2 = nb0;
        }
        b0 = (float)(nb0 / a0);
        b1 = (float)(nb1 / a0);
        b2 = (float)(nb2 / a0);
        a1 = (float)(-2.0 * cos / a0);
        a2 = (float)((1.0 - alpha) / a0);
    }

    public void Reset()
    {
        l1 = l2 = r1 = r2 = 0f;
    }

    public void Process(ref float left, ref float right)
    {
        var x = left;
        var y = b0 * x + l1;
        l1 = b1 * x - a1 * y + l2;
        l2 = b2 * x - a2 * y;
        left = y;
        x = right;
        y = b0 * x + r1;
        r1 = b1 * x - a1 * y + r2;
        r2 = b2 * x - a2 * y;
        right = y;
    }
}
