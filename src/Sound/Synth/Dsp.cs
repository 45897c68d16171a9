using System.Numerics;
using System.Runtime.CompilerServices;

namespace MakiKitchen.Sound.Synth;

/// <summary>Buffer arithmetic shared by every clip. All clips run at one rate.</summary>
public static class Dsp
{
    public const int Rate = 44100;
    public const float Dt = 1f / Rate;
    public const float TwoPi = MathF.PI * 2f;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float Seconds(int samples) => samples / (float)Rate;

    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);

    public static float ToDb(float linear) => 20f * MathF.Log10(MathF.Max(linear, 1e-9f));

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0;
        foreach (float v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> x)
    {
        if (x.IsEmpty) return 0;
        double sum = 0;
        foreach (float v in x) sum += (double)v * v;
        return (float)Math.Sqrt(sum / x.Length);
    }

    public static float Mean(ReadOnlySpan<float> x)
    {
        if (x.IsEmpty) return 0;
        double sum = 0;
        foreach (float v in x) sum += v;
        return (float)(sum / x.Length);
    }

    public static void Scale(Span<float> x, float gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> starting at a sample offset; what falls outside is dropped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixInto(float[] dst, ReadOnlySpan<float> src, int offset, float gain = 1f)
    {
        int start = Math.Max(0, -offset);
        int end = Math.Min(src.Length, dst.Length - offset);
        if (end <= start) return;
        var from = src[start..end];
        var to = dst.AsSpan(offset + start, end - start);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            for (; i <= from.Length - Vector<float>.Count; i += Vector<float>.Count)
                (new Vector<float>(to[i..]) + new Vector<float>(from[i..]) * g).CopyTo(to[i..]);
        }
        for (; i < from.Length; i++) to[i] += from[i] * gain;
    }

    /// <summary>Raised-cosine fade from silence, so the first sample is exactly zero.</summary>
    public static void FadeIn(Span<float> x, float seconds)
    {
        int n = Math.Min(x.Length, Math.Max(1, Samples(seconds)));
        for (int i = 0; i < n; i++) x[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / n);
    }

    /// <summary>Raised-cosine fade to silence ending exactly at zero on the last sample.</summary>
    public static void FadeOut(Span<float> x, float seconds)
    {
        int n = Math.Min(x.Length, Math.Max(1, Samples(seconds)));
        int first = x.Length - n;
        for (int i = 0; i < n; i++)
            x[first + i] *= 0.5f + 0.5f * MathF.Cos(MathF.PI * (i + 1) / n);
    }

    /// <summary>Gently rounds peaks above <paramref name="knee"/> towards <paramref name="ceiling"/>; used as a colouring stage inside instruments.</summary>
    public static float SoftClip(float x, float knee = 0.6f, float ceiling = 1f)
    {
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float room = ceiling - knee;
        return MathF.Sign(x) * (knee + room * MathF.Tanh((a - knee) / room));
    }
}
