namespace MakiKitchen.Sound.Synth;

/// <summary>Seeded noise in three colours.</summary>
public struct Noise
{
    private Rng _rng;
    private float _p0, _p1, _p2, _brown;

    public Noise(ulong seed)
    {
        _rng = new Rng(seed);
        _p0 = _p1 = _p2 = _brown = 0;
    }

    public float White() => _rng.Bipolar();

    /// <summary>About -3 dB per octave, from three leaky integrators at spread corner frequencies.</summary>
    public float Pink()
    {
        float w = White();
        _p0 = 0.99765f * _p0 + w * 0.0990460f;
        _p1 = 0.96300f * _p1 + w * 0.2965164f;
        _p2 = 0.57000f * _p2 + w * 1.0526913f;
        return (_p0 + _p1 + _p2 + w * 0.1848f) * 0.3f;
    }

    /// <summary>About -6 dB per octave: a leaky running sum of white noise.</summary>
    public float Brown()
    {
        _brown = (_brown + 0.02f * White()) / 1.02f;
        return _brown * 3.5f;
    }
}
