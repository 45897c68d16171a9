namespace MakiKitchen.Sound;

/// <summary>
/// Loudness roughly as heard: the signal is weighted like the ear (rumble below 60 Hz counts less, the
/// presence range above 1.5 kHz counts more), then RMS is taken over the 10 ms windows within 20 dB of
/// the loudest one, so a short click and a long pour with silence around them compare fairly.
/// </summary>
public static class Loudness
{
    private const int Window = 441;
    private const float GateRatio = 0.01f; // -20 dB in power

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static float Gated(ReadOnlySpan<float> input)
    {
        var rumble = Synth.Biquad.HighPass(60f, 0.5f);
        var presence = Synth.Biquad.HighShelf(1500f, 4f);

        // Weighted sample by sample as the windows are summed: a long clip needs no weighted copy.
        int windows = Math.Max(1, (input.Length + Window - 1) / Window);
        Span<double> power = windows <= 4096 ? stackalloc double[windows] : new double[windows];
        double loudest = 0;
        for (int w = 0; w < windows; w++)
        {
            int start = w * Window, end = Math.Min(input.Length, start + Window);
            double sum = 0;
            for (int i = start; i < end; i++)
            {
                float x = presence.Process(rumble.Process(input[i]));
                sum += (double)x * x;
            }
            power[w] = end > start ? sum / (end - start) : 0;
            loudest = Math.Max(loudest, power[w]);
        }
        double gated = 0;
        int count = 0;
        foreach (double p in power)
        {
            if (p < loudest * GateRatio) continue;
            gated += p;
            count++;
        }
        return count == 0 ? 0 : (float)Math.Sqrt(gated / count);
    }

    public static float Gated(ReadOnlySpan<short> pcm)
    {
        var x = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) x[i] = pcm[i] / 32767f;
        return Gated(x);
    }
}

/// <summary>Level figures of a finished clip, in dBFS (0 = full scale).</summary>
public readonly record struct ClipStats(float PeakDb, float RmsDb, float LoudnessDb)
{
    public static ClipStats Of(PcmClip clip)
    {
        short[] s = clip.Samples;
        int peak = 0;
        double sum = 0;
        foreach (short v in s)
        {
            peak = Math.Max(peak, Math.Abs((int)v));
            sum += (double)v * v;
        }
        float rms = s.Length == 0 ? 0 : (float)Math.Sqrt(sum / s.Length) / 32767f;
        return new ClipStats(Synth.Dsp.ToDb(peak / 32767f), Synth.Dsp.ToDb(rms), Synth.Dsp.ToDb(Loudness.Gated(s)));
    }
}
