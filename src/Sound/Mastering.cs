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
    /// place when it has the clip's length, so a long clip takes no second buffer of its length.
    /// </summary>
    internal static short[] FinishOwned(float[] raw, ClipRecipe recipe)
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
            Limit(x, Ceiling * 0.999f, recipe.Loop);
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Limit(float[] x, float ceiling, bool circular)
    {
        int n = x.Length;
        if (Dsp.Peak(x) <= ceiling) return;
        float attackStep = 1f / Dsp.Samples(0.0015f), releaseStep = 1f / Dsp.Samples(0.05f);
        // A gain below 1 climbs back to 1 within 1/step samples, so a sample's gain depends on no
        // sample further away than that: a long clip is worked through in blocks.
        int ahead = (int)(1f / attackStep) + 4, behind = (int)(1f / releaseStep) + 4;
        if (n >= 2 * (LimitBlock + ahead + behind))
        {
            LimitInBlocks(x, ceiling, circular, attackStep, releaseStep, ahead, behind);
            return;
        }
        var g = new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Abs(x[i]);
            g[i] = a > ceiling ? ceiling / a : 1f;
        }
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

    private const int LimitBlock = 4096;

    /// <summary>
    /// The same gains as the whole-clip passes, a block at a time. A block's ramps-in are run back from
    /// <paramref name="ahead"/> samples past it, where the gain is that sample's own: the chain meets the
    /// whole-clip one within that distance and is the same from there on. The let-go runs on through
    /// the blocks, a loop's starting <paramref name="behind"/> samples before its start so its end flows
    /// into it. Working space: a block, not the clip.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LimitInBlocks(float[] x, float ceiling, bool circular, float attackStep, float releaseStep, int ahead, int behind)
    {
        int n = x.Length;
        float[] start = x.AsSpan(0, ahead).ToArray(); // a loop's last block looks ahead into its start, scaled by then
        var chain = new float[LimitBlock + ahead];
        int first = circular ? -behind : 0;
        float gain = 1f;
        for (int s = first; s < n; s += LimitBlock)
        {
            int e = Math.Min(n, s + LimitBlock);
            int top = circular ? e - 1 + ahead : Math.Min(n - 1, e - 1 + ahead);
            int length = top - s + 1;
            chain[length - 1] = Want(top);
            for (int j = length - 2; j >= 0; j--)
                chain[j] = MathF.Min(Want(s + j), chain[j + 1] + attackStep);
            for (int j = 0; j < e - s; j++)
            {
                int k = s + j;
                gain = k == first ? chain[j] : MathF.Min(chain[j], gain + releaseStep);
                if (k >= 0) x[k] *= gain;
            }
        }

        float Want(int k)
        {
            k = (k % n + n) % n;
            float a = MathF.Abs(k < start.Length ? start[k] : x[k]);
            return a > ceiling ? ceiling / a : 1f;
        }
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
