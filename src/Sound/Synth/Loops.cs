namespace MakiKitchen.Sound.Synth;

/// <summary>Ways to make a rendered stretch of sound repeat without a seam.</summary>
public static class Loops
{
    /// <summary>
    /// Folds everything past <paramref name="loopLength"/> back onto the start. Exact for sums of notes:
    /// a note ringing over the loop point keeps ringing at the top of the next lap.
    /// </summary>
    public static float[] Wrap(float[] rendered, int loopLength)
    {
        var loop = new float[loopLength];
        for (int lap = 0; lap < rendered.Length; lap += loopLength)
            Dsp.MixInto(loop, rendered.AsSpan(lap, Math.Min(loopLength, rendered.Length - lap)), 0);
        return loop;
    }

    /// <summary>
    /// Blends the stretch past <paramref name="loopLength"/> into the head, so the last sample leads into
    /// the first exactly as the render continued. Equal power suits noise; linear suits material that
    /// repeats in phase (tones with whole cycles in the loop).
    /// </summary>
    public static float[] Crossfade(float[] rendered, int loopLength, bool equalPower = true)
    {
        int fade = rendered.Length - loopLength;
        if (fade <= 0 || fade > loopLength)
            throw new ArgumentException($"Need between 1 and {loopLength} extra samples to cross-fade, got {fade}.");
        var loop = new float[loopLength];
        Array.Copy(rendered, loop, loopLength);
        for (int i = 0; i < fade; i++)
        {
            float x = (i + 0.5f) / fade;
            float fadeIn = equalPower ? MathF.Sin(x * MathF.PI / 2f) : x;
            float fadeOut = equalPower ? MathF.Cos(x * MathF.PI / 2f) : 1f - x;
            loop[i] = rendered[i] * fadeIn + rendered[loopLength + i] * fadeOut;
        }
        return loop;
    }

    /// <summary>
    /// Turns the loop so it starts at a zero crossing in its quietest moment, among the starts in the
    /// last <paramref name="window"/> samples before the current start (or anywhere when null). The loop
    /// then begins and ends near zero, so its first play does not click, and the seam stays untouched.
    /// </summary>
    public static float[] StartAtQuietCrossing(float[] loop, int? window = null)
    {
        int n = loop.Length;
        if (n < 4) return loop;
        int span = Math.Clamp(window ?? n, 1, n);
        float[] local = LocalLevel(loop, Dsp.Samples(0.004f), span);
        int best = 0;
        float bestScore = float.MaxValue;
        for (int k = 0; k < span; k++)
        {
            int start = (n - k) % n;
            float a = loop[(start - 1 + n) % n], b = loop[start];
            bool crosses = (a <= 0 && b >= 0) || (a >= 0 && b <= 0);
            if (!crosses) continue;
            float score = MathF.Max(MathF.Abs(a), MathF.Abs(b)) + 0.25f * local[k];
            if (score < bestScore)
            {
                bestScore = score;
                best = start;
            }
        }
        if (best == 0) return loop;
        var turned = new float[n];
        Array.Copy(loop, best, turned, 0, n - best);
        Array.Copy(loop, 0, turned, n - best, best);
        return turned;
    }

    /// <summary>
    /// Circular moving RMS, <paramref name="half"/> samples either side, at the candidate starts
    /// n - k for k in [0, span): entry k belongs to start (n - k) % n.
    /// </summary>
    private static float[] LocalLevel(float[] x, int half, int span)
    {
        int n = x.Length;
        half = Math.Min(half, n / 2 - 1);
        var level = new float[span];
        int centre = n; // walking backwards from the natural start
        double sum = 0;
        for (int i = -half; i <= half; i++) sum += Sq(x[((centre + i) % n + n) % n]);
        for (int k = 0; k < span; k++)
        {
            level[k] = (float)Math.Sqrt(Math.Max(0, sum) / (2 * half + 1));
            int c = centre - k;
            sum += Sq(x[((c - half - 1) % n + n) % n]) - Sq(x[((c + half) % n + n) % n]);
        }
        return level;
    }

    private static double Sq(float v) => (double)v * v;
}
