using System.Numerics;
using MakiKitchen.Engine;

namespace MakiKitchen.Game.Shell;

/// <summary>
/// A hint hand that shows the next move: it rests on the thing to use, glides to where it goes,
/// rests, and starts again. Its picture hides while <see cref="Path"/> has nothing to show (while
/// anything is held, say).
/// </summary>
public abstract class GlideHint : Component
{
    public const float Period = 2.6f;

    public GameObject? Picture;

    float _time;

    /// <summary>How far along the glide the hand is, 0 to 1, <paramref name="time"/> seconds into a <see cref="Period"/>.</summary>
    public static float Glide(float time)
    {
        float t = time < 0.7f ? 0f : time < 1.7f ? time - 0.7f : 1f;
        return t * t * (3f - 2f * t);
    }

    protected override void LateUpdate()
    {
        var path = Path();
        if (Picture != null && Picture.ActiveSelf != path.HasValue) Picture.SetActive(path.HasValue);
        if (path is not var (from, to)) return;
        _time = (_time + World.Time.Delta) % Period;
        Transform.Position = Vector3.Lerp(from, to, Glide(_time));
    }

    /// <summary>Where the hand glides from and to now; null hides it.</summary>
    protected abstract (Vector3 From, Vector3 To)? Path();
}
