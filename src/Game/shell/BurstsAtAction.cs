using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Shell;

/// <summary>
/// Keeps the sound manager's bursts (stars, confetti, bubbles, sparks) over the object the scene is
/// about, wherever it goes, so a celebration spawns where the player is looking. Only where the
/// bursts start changes, not when or which.
/// </summary>
public sealed class BurstsAtAction : Component
{
    /// <summary>What the bursts stay over.</summary>
    public Transform? Target;

    /// <summary>Where over <see cref="Target"/> (world units, from its pivot) the bursts' middle is.</summary>
    public Vector3 Lift = new(0f, 1.2f, 0f);

    readonly List<(Transform Burst, Vector3 Offset)> _bursts = [];

    protected override void Start()
    {
        if (GetComponent<SoundManager_Own>() is not { } manager) return;
        var main = manager.superb_partticle?.Transform.Position ?? Transform.Position;
        foreach (var system in new[] { manager.superb_partticle, manager.ending_particles, manager.Bubble_Particles, manager.Spark_Particles })
            if (system != null) _bursts.Add((system.Transform, system.Transform.Position - main));
        Follow();
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Moves the bursts over <paramref name="target"/> now, before a burst that is about to play.</summary>
    public void Over(Transform target)
    {
        Target = target;
        Follow();
    }

    void Follow()
    {
        if (Target == null || !Target.GameObject.IsAlive) return;
        var at = Target.Position + Lift;
        foreach (var (burst, offset) in _bursts)
            burst.Position = new Vector3(at.X + offset.X, at.Y + offset.Y, burst.Position.Z);
    }
}
