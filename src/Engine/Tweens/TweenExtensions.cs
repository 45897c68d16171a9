using System.Numerics;

namespace MakiKitchen.Engine;

/// <summary>
/// Sequenced tweens started from a transform: <c>t.DoMoveX(0f, 1f).SetEase(EaseType.InOutBounce)</c>.
/// Default ease out-quad. Start values are read when the tween starts (its first step after any
/// delay); one-axis moves leave the other axes to whatever else sets them. A second tween on
/// the same property does not stop the first: both run and the later one writes last.
/// With <c>snapping</c> the moved coordinates are rounded to whole units.
/// </summary>
public static class TweenExtensions
{
    const byte X = 1, Y = 2, Z = 4, All = 7;

    public static Tween DoMove(this Transform t, Vector3 to, float duration, bool snapping = false) =>
        Move(t, false, All, to, duration, snapping);
    public static Tween DoMoveX(this Transform t, float to, float duration, bool snapping = false) =>
        Move(t, false, X, new Vector3(to, 0f, 0f), duration, snapping);
    public static Tween DoMoveY(this Transform t, float to, float duration, bool snapping = false) =>
        Move(t, false, Y, new Vector3(0f, to, 0f), duration, snapping);
    public static Tween DoMoveZ(this Transform t, float to, float duration, bool snapping = false) =>
        Move(t, false, Z, new Vector3(0f, 0f, to), duration, snapping);

    public static Tween DoLocalMove(this Transform t, Vector3 to, float duration, bool snapping = false) =>
        Move(t, true, All, to, duration, snapping);
    public static Tween DoLocalMoveX(this Transform t, float to, float duration, bool snapping = false) =>
        Move(t, true, X, new Vector3(to, 0f, 0f), duration, snapping);
    public static Tween DoLocalMoveY(this Transform t, float to, float duration, bool snapping = false) =>
        Move(t, true, Y, new Vector3(0f, to, 0f), duration, snapping);
    public static Tween DoLocalMoveZ(this Transform t, float to, float duration, bool snapping = false) =>
        Move(t, true, Z, new Vector3(0f, 0f, to), duration, snapping);

    /// <summary>Hops <paramref name="jumps"/> times (at least 1), each up to <paramref name="power"/> above the path, landing exactly on <paramref name="end"/>.</summary>
    public static Tween DoJump(this Transform t, Vector3 end, float power, int jumps, float duration, bool snapping = false) =>
        Jump(t, false, end, power, jumps, duration, snapping);

    public static Tween DoLocalJump(this Transform t, Vector3 end, float power, int jumps, float duration, bool snapping = false) =>
        Jump(t, true, end, power, jumps, duration, snapping);

    /// <summary>Local scale, all three axes.</summary>
    public static Tween DoScale(this Transform t, Vector3 to, float duration) =>
        Add(t, Tween.Property.Scale, true, All, to, duration);

    public static Tween DoScale(this Transform t, float to, float duration) =>
        Add(t, Tween.Property.Scale, true, All, new Vector3(to), duration);

    /// <summary>World z rotation in degrees, the short way round.</summary>
    public static Tween DoRotate(this Transform t, float z, float duration) =>
        Add(t, Tween.Property.Rotation, false, Z, new Vector3(0f, 0f, z), duration);

    public static Tween DoLocalRotate(this Transform t, float z, float duration) =>
        Add(t, Tween.Property.Rotation, true, Z, new Vector3(0f, 0f, z), duration);

    /// <summary>Stops every tween (of both styles) on this transform's object.</summary>
    public static int DoKill(this Transform t, bool complete = false) => t.GameObject.World.Tweens.Kill(t.GameObject, complete);

    static Tween Move(Transform t, bool local, byte axes, Vector3 to, float duration, bool snapping) =>
        Add(t, Tween.Property.Position, local, axes, to, duration, snapping: snapping);

    static Tween Jump(Transform t, bool local, Vector3 end, float power, int jumps, float duration, bool snapping) =>
        Add(t, Tween.Property.Jump, local, All, end, duration, power, jumps, snapping);

    static Tween Add(Transform t, Tween.Property property, bool local, byte axes, Vector3 to, float duration,
        float power = 0f, int jumps = 0, bool snapping = false)
    {
        var runner = t.GameObject.World.Tweens;
        return runner.Add(new Tween(runner, t.GameObject, property, local, axes, to, duration, EaseType.OutQuad,
            fromKeyTable: false, power, jumps, snapping));
    }
}
