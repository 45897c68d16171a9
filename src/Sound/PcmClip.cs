namespace MakiKitchen.Sound;

/// <summary>A finished clip: 16-bit mono PCM ready to hand to an audio device.</summary>
public sealed class PcmClip
{
    public PcmClip(string name, short[] samples, bool loop, int sampleRate = Synth.Dsp.Rate)
    {
        Name = name;
        Samples = samples;
        Loop = loop;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public short[] Samples { get; }
    /// <summary>Meant to repeat: the last sample leads straight into the first.</summary>
    public bool Loop { get; }
    public float Length => Samples.Length / (float)SampleRate;
}
