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
    /// Returns the loop itself when it already starts there, else a turned copy.
    /// </summary>
    public static float[] StartAtQuietCrossing(float[] loop, int? window = null)
    {
        int best = QuietCrossing(loop, window);
        if (best == 0) return loop;
        int n = loop.Length;
        var turned = new float[n];
        Array.Copy(loop, best, turned, 0, n - best);
        Array.Copy(loop, 0, turned, n - best, best);
        return turned;
    }

    /// <summary><see cref="StartAtQuietCrossing"/> in place: the same turn, no second buffer.</summary>
    public static void TurnToQuietCrossing(float[] loop, int? window = null)
    {
        int best = QuietCrossing(loop, window);
        if (best == 0) return;
        // Reversing both parts and then the whole moves the part from best on to the front.
        loop.AsSpan(0, best).Reverse();
        loop.AsSpan(best).Reverse();
        loop.AsSpan().Reverse();
    }

    /// <summary>
    /// Where the loop should start: the candidate starts n - k for k in [0, span) are scored by how close
    /// to zero they cross and by the circular moving RMS around them (4 ms either side), walking
    /// backwards from the natural start; 0 when none crosses or the loop is too short.
    /// </summary>
    private static int QuietCrossing(float[] x, int? window)
    {
        int n = x.Length;
        if (n < 4) return 0;
        int span = Math.Clamp(window ?? n, 1, n);
        int half = Math.Min(Dsp.Samples(0.004f), n / 2 - 1);
        int centre = n;
        double sum = 0;
        for (int i = -half; i <= half; i++) sum += Sq(x[((centre + i) % n + n) % n]);
        int best = 0;
        float bestScore = float.MaxValue;
        for (int k = 0; k < span; k++)
        {
            float local = (float)Math.Sqrt(Math.Max(0, sum) / (2 * half + 1));
            int c = centre - k;
            sum += Sq(x[((c - half - 1) % n + n) % n]) - Sq(x[((c + half) % n + n) % n]);

            int start = (n - k) % n;
            float a = x[(start - 1 + n) % n], b = x[start];
            bool crosses = (a <= 0 && b >= 0) || (a >= 0 && b <= 0);
            if (!crosses) continue;
            float score = MathF.Max(MathF.Abs(a), MathF.Abs(b)) + 0.25f * local;
            if (score < bestScore)
            {
                bestScore = score;
                best = start;
            }
        }
        return best;
    }

    private static double Sq(float v) => (double)v * v;
}
