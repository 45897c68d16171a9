using System.Runtime.CompilerServices;
using MakiKitchen.Sound.Synth;

namespace MakiKitchen.Sound;

/// <summary>
/// The last steps every clip goes through: exact length, no offset, clean ends, matched loudness and a
/// peak ceiling below full scale.
/// </summary>
public static class Mastering
{
    /// <summary>Highest peak a finished clip reaches: -1 dBFS.</summary>
    public static readonly float Ceiling = Dsp.FromDb(-1f);

    private const float MaxLimiting = 2f; // at most 6 dB squeezed off the peaks to reach the target

    /// <summary>Gated loudness each kind is brought to, in dBFS.</summary>
    public static float TargetDb(ClipKind kind) => kind switch
    {
        ClipKind.Ui => -20f,
        ClipKind.Particle => -21f,
        ClipKind.Jingle => -19f,
        ClipKind.Foley => -21f,
        ClipKind.Ambience => -24f,
        _ => -20f,
    };

    // A render of another length is copied to the clip's length anyway, which leaves it as it was.
    public static short[] Finish(float[] raw, ClipRecipe recipe) =>
        FinishOwned(raw.Length == recipe.SampleCount ? (float[])raw.Clone() : raw, recipe);

    /// <summary>
    /// <see cref="Finish(float[], ClipRecipe)"/> for a render nobody else holds: it is worked on in
    /// place when it has the clip's length, and <paramref name="spare"/> (a buffer the render is done
    /// with, if any) serves as the limiter's working space, so the long clips take no more full-length
    /// buffers than they need.
    /// </summary>
    internal static short[] FinishOwned(float[] raw, ClipRecipe recipe, float[]? spare = null)
    {
        int n = recipe.SampleCount;
        if (recipe.Loop && raw.Length != n)
            throw new InvalidOperationException($"Loop '{recipe.Name}' rendered {raw.Length} samples, expected {n}.");
        float[] x = raw;
        if (raw.Length != n)
        {
            x = new float[n];
            Array.Copy(raw, x, Math.Min(n, raw.Length));
        }

        RemoveRumble(x, recipe.Loop);

        if (recipe.Loop)
        {
            int? window = recipe.SeamWindow is float w ? Dsp.Samples(w) : null;
            Loops.TurnToQuietCrossing(x, window);
        }
        else
        {
            Dsp.FadeIn(x, 0.0015f);
            // Long enough that a ringing tail is damped rather than cut, short enough to keep clicks crisp.
            Dsp.FadeOut(x, Math.Clamp(recipe.Length * 0.1f, 0.008f, 0.2f));
        }

        float loudness = Loudness.Gated(x);
        float peak = Dsp.Peak(x);
        if (peak > 0 && loudness > 0)
        {
            float gain = Dsp.FromDb(TargetDb(recipe.Kind)) / loudness;
            gain = MathF.Min(gain, Ceiling / peak * MaxLimiting);
            Dsp.Scale(x, gain);
            Limit(x, Ceiling * 0.999f, recipe.Loop, spare);
        }
        return Quantise(x);
    }

    /// <summary>
    /// High-passes below hearing on small speakers, in place, which also removes any offset. A loop is
    /// filtered as if it had been playing already, so the filter does not start fresh at the seam.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RemoveRumble(float[] x, bool loop)
    {
        int n = x.Length;
        int warmUp = loop ? Math.Min(n, Dsp.Samples(1f)) : 0;
        var hp = Biquad.HighPass(35f, 0.6f);
        // The warm-up reads the loop's end before the pass below overwrites it.
        for (int k = n - warmUp; k < n; k++) hp.Process(x[k]);
        for (int k = 0; k < n; k++) x[k] = hp.Process(x[k]);
        float mean = Dsp.Mean(x); // what a one-second warm-up leaves of a loop's offset
        for (int i = 0; i < n; i++) x[i] -= mean;
    }

    /// <summary>
    /// Peak limiter without distortion: the gain needed at each sample is ramped in shortly before a
    /// peak and let go slowly after it. Both passes only lower the gain, so the ceiling always holds.
    /// </summary>
    public static void Limit(float[] x, float ceiling, bool circular) => Limit(x, ceiling, circular, spare: null);

    /// <param name="spare">Working space of at least the clip's length to use instead of allocating it.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Limit(float[] x, float ceiling, bool circular, float[]? spare)
    {
        int n = x.Length;
        if (Dsp.Peak(x) <= ceiling) return;
        var g = spare is not null && spare.Length >= n ? spare : new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Abs(x[i]);
            g[i] = a > ceiling ? ceiling / a : 1f;
        }
        float attackStep = 1f / Dsp.Samples(0.0015f), releaseStep = 1f / Dsp.Samples(0.05f);
        int laps = circular ? 2 : 1;
        for (int k = laps * n - 2; k >= 0; k--)
        {
            int i = k % n, next = (k + 1) % n;
            g[i] = MathF.Min(g[i], g[next] + attackStep);
        }
        for (int k = 1; k < laps * n; k++)
        {
            int i = k % n, prev = (k - 1) % n;
            g[i] = MathF.Min(g[i], g[prev] + releaseStep);
        }
        for (int i = 0; i < n; i++) x[i] *= g[i];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static short[] Quantise(float[] x)
    {
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(x[i] * 32767f), -32767f, 32767f);
        return pcm;
    }
}
