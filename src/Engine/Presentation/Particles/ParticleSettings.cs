namespace MakiKitchen.Engine.Presentation;

public enum ParticleShape
{
    Circle,
    Star,
    Bubble,
    Snowflake,
    Spark,
    Confetti,
    Puff,
}

/// <summary>
/// How a particle system emits and moves its particles. One settings object may be shared by
/// many systems; each system reads it when it emits and steps. Lengths are world units, times
/// seconds of scaled time, angles degrees (0 = +x, 90 = up).
/// </summary>
public sealed class ParticleSettings
{
    /// <summary>Particles emitted by each <see cref="ParticleSystem.Play"/>.</summary>
    public int BurstCount { get; set; } = 20;

    public float Lifetime { get; set; } = 1f;

    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 3f;

    /// <summary>Downward acceleration in units per second squared (negative floats up, e.g. bubbles).</summary>
    public float Gravity { get; set; }

    /// <summary>Diameter at birth, picked in this range.</summary>
    public float StartSizeMin { get; set; } = 0.15f;
    public float StartSizeMax { get; set; } = 0.3f;

    /// <summary>Size at the end of life as a multiple of the start size (linear over the lifetime).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Fade alpha linearly to 0 over the lifetime.</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>Each particle picks one of these at birth; white when empty.</summary>
    public Color[] Colors { get; set; } = [Color.White];

    public ParticleShape Shape { get; set; } = ParticleShape.Circle;

    /// <summary>Particles are born at a random point of this disc around the system's position.</summary>
    public float EmitterRadius { get; set; }

    /// <summary>Centre of the emission cone, turned further by the system's world rotation.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Full width of the emission cone; 360 sends particles all around.</summary>
    public float SpreadAngle { get; set; } = 360f;

    /// <summary>Spin speed picked in [-SpinSpeed, SpinSpeed], degrees per second.</summary>
    public float SpinSpeed { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Keep emitting at <see cref="Rate"/> per second from Play until Stop.</summary>
    public bool Looping { get; set; }

    public float Rate { get; set; } = 10f;

    public ParticleSettings Clone() => (ParticleSettings)MemberwiseClone();
}
