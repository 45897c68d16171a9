namespace MakiKitchen.Sound.Synth;

/// <summary>
/// A slow random wander in [0, 1]: glides smoothly to a new random value every period. Gives flames,
/// hiss and streams their unsteady breath.
/// </summary>
public struct Drift
{
    private Rng _rng;
    private readonly float _period;
    private float _from, _to, _t;

    public Drift(ulong seed, float period)
    {
        _rng = new Rng(seed);
        _period = period;
        _from = _rng.Next();
        _to = _rng.Next();
        _t = 0;
    }

    public float Next()
    {
        _t += Dsp.Dt / _period;
        if (_t >= 1f)
        {
            _t -= 1f;
            _from = _to;
            _to = _rng.Next();
        }
        return _from + (_to - _from) * Env.Smooth(_t);
    }
}
