using System.Runtime.CompilerServices;

namespace MakiKitchen.Sound.Synth;

/// <summary>Feedback echo with a darkening filter in the loop, like a soft tape slap.</summary>
public sealed class Delay
{
    private readonly float[] _line;
    private readonly float _feedback;
    private OnePole _damp;
    private int _pos;

    public Delay(float seconds, float feedback, float damping = 4000f)
    {
        _line = new float[Math.Max(1, Dsp.Samples(seconds))];
        _feedback = feedback;
        _damp = new OnePole(damping);
    }

    /// <summary>Returns only the echoes of what came in.</summary>
    public float Process(float x)
    {
        float wet = _line[_pos];
        _line[_pos] = x + _damp.Low(wet) * _feedback;
        if (++_pos == _line.Length) _pos = 0;
        return wet;
    }

    public void Apply(float[] buffer, float mix)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] += Process(buffer[i]) * mix;
    }
}

/// <summary>
/// A small room: four damped feedback combs in parallel, then two all-pass diffusers. Enough to put a
/// clip in a friendly space without washing it out. Works on whole buffers, one filter at a time, which
/// keeps each inner loop tight.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = [1051, 1163, 1289, 1399];
    private static readonly int[] AllPassLengths = [241, 563];
    private readonly float _feedback, _damp, _lowCut;

    /// <param name="size">0..1, longer tails when larger.</param>
    /// <param name="damping">0..1, darker tails when larger.</param>
    /// <param name="lowCut">Below this the room is not fed: combs boost lows, and a booming tail muddies everything.</param>
    public Reverb(float size = 0.5f, float damping = 0.4f, float lowCut = 180f)
    {
        _feedback = 0.7f + 0.26f * Math.Clamp(size, 0f, 1f);
        _damp = Math.Clamp(damping, 0f, 0.95f);
        _lowCut = lowCut;
    }

    /// <summary>Adds the room to a one-shot; its tail is cut where the buffer ends.</summary>
    public void Apply(float[] buffer, float mix) => MixIn(buffer, Render(buffer, loop: false), mix);

    /// <summary>
    /// Adds the room to a loop as if it had always been playing: the end of the loop is run through first
    /// to fill the tails, so the end's reverb flows into the start.
    /// </summary>
    public void ApplyLoop(float[] buffer, float mix) => MixIn(buffer, Render(buffer, loop: true), mix);

    /// <summary>The room alone (no dry signal) for a send.</summary>
    public float[] Render(float[] send, bool loop)
    {
        var wet = (float[])send.Clone();
        RenderInPlace(wet, loop);
        return wet;
    }

    /// <summary>
    /// <see cref="Render"/> into the send's own buffer: the room replaces what fed it, so a long loop's
    /// room takes no buffer of its own.
    /// </summary>
    public void RenderInPlace(float[] send, bool loop)
    {
        int n = send.Length;
        int warmUp = loop ? Math.Min(n, Dsp.Samples(3f)) : 0; // the tail has died away well within this
        LowCut(send, warmUp);
        Combs(send, warmUp);
        foreach (int length in AllPassLengths) AllPass(send, length, warmUp);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LowCut(float[] x, int warmUp)
    {
        int n = x.Length;
        var hp = Biquad.HighPass(_lowCut, 0.6f);
        // The warm-up reads the loop's end before the pass below overwrites it.
        for (int k = n - warmUp; k < n; k++) hp.Process(x[k]);
        for (int k = 0; k < n; k++) x[k] = hp.Process(x[k]);
    }

    /// <summary>
    /// The four combs side by side, summed in their order into the buffer they read: each sample is
    /// read before its sum is written over it, and the warm-up reads the end before the pass reaches it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Combs(float[] x, int warmUp)
    {
        float[] line0 = new float[CombLengths[0]], line1 = new float[CombLengths[1]];
        float[] line2 = new float[CombLengths[2]], line3 = new float[CombLengths[3]];
        int pos0 = 0, pos1 = 0, pos2 = 0, pos3 = 0, n = x.Length;
        float low0 = 0, low1 = 0, low2 = 0, low3 = 0, fb = _feedback, damp = _damp, keep = 1f - _damp;
        for (int k = -warmUp; k < n; k++)
        {
            int i = k < 0 ? n + k : k;
            float input = x[i] * 0.25f;
            float y0 = line0[pos0], y1 = line1[pos1], y2 = line2[pos2], y3 = line3[pos3];
            low0 = y0 * keep + low0 * damp;
            low1 = y1 * keep + low1 * damp;
            low2 = y2 * keep + low2 * damp;
            low3 = y3 * keep + low3 * damp;
            line0[pos0] = input + low0 * fb;
            line1[pos1] = input + low1 * fb;
            line2[pos2] = input + low2 * fb;
            line3[pos3] = input + low3 * fb;
            if (++pos0 == line0.Length) pos0 = 0;
            if (++pos1 == line1.Length) pos1 = 0;
            if (++pos2 == line2.Length) pos2 = 0;
            if (++pos3 == line3.Length) pos3 = 0;
            if (k >= 0)
            {
                float sum = 0;
                sum += y0;
                sum += y1;
                sum += y2;
                sum += y3;
                x[i] = sum;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AllPass(float[] x, int length, int warmUp)
    {
        var line = new float[length];
        int pos = 0, n = x.Length;
        for (int k = -warmUp; k < n; k++)
        {
            int i = k < 0 ? n + k : k;
            float delayed = line[pos];
            float v = x[i] + delayed * 0.5f;
            line[pos] = v;
            if (++pos == length) pos = 0;
            if (k >= 0) x[i] = delayed - v * 0.5f;
        }
    }

    private static void MixIn(float[] buffer, float[] wet, float mix)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] += wet[i] * mix;
    }
}
