using System.Numerics;

namespace MakiKitchen.Engine.Presentation;

/// <summary>One pooled particle, in world space. Slots whose <see cref="Alive"/> is false are free.</summary>
public struct Particle
{
    public bool Alive;
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>Current diameter.</summary>
    public float Size;
    public float Rotation;
    public float Spin;
    public Color StartColor;
    /// <summary>Current colour, start colour faded by age when the settings ask for it.</summary>
    public Color Color;
    /// <summary>The frame it was emitted in: it starts ageing at the next particle step.</summary>
    internal long BornFrame;
}
