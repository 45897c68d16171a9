using System.Numerics;
using MakiKitchen.Engine;

namespace MakiKitchen.Game.Shell;

/// <summary>
/// Bobs the hint hand's picture towards what it points at. It moves the child only, so sequences
/// can move and show the hint object itself freely.
/// </summary>
public class HintBob : Component
{
    public Transform? Picture;
    /// <summary>World units along the pointing direction (the picture's local -y).</summary>
    public float Distance = 0.25f;
    public float Period = 0.8f;
    /// <summary>Seconds into the bob at the start, so neighbours do not move in step.</summary>
    public float Offset;

    float _phase;

    protected override void OnEnable() => _phase = Offset;

    protected override void Update()
    {
        if (Picture == null) return;
        _phase += World.Time.Delta;
        float s = MathF.Abs(MathF.Sin(_phase * MathF.PI / Period));
        Picture.LocalPosition = new Vector3(0f, -s * Distance, 0f);
    }
}
