using System.Collections;
using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Interaction;

/// <summary>
/// The key-table tweens station items use: only the named axes move, positions are in the parent's
/// space, and the ease is the key tweens' own (out-exponential). A missing target does nothing.
/// </summary>
public static class ItemTweens
{
    public static void ScaleXY(GameObject? target, float x, float y, float time)
    {
        if (target != null) KeyTween.ScaleTo(target, TweenArgs.Of("x", x, "y", y, "time", time));
    }

    public static void MoveLocalXY(GameObject? target, float x, float y, float time)
    {
        if (target != null) KeyTween.MoveTo(target, TweenArgs.Of("x", x, "y", y, "time", time, "islocal", true));
    }

    /// <summary>To a rest place kept as a point (a builder-set field).</summary>
    public static void MoveLocalXY(GameObject? target, Vector2 to, float time) => MoveLocalXY(target, to.X, to.Y, time);

    public static void MoveLocalX(GameObject? target, float x, float time)
    {
        if (target != null) KeyTween.MoveTo(target, TweenArgs.Of("x", x, "time", time, "islocal", true));
    }

    public static void MoveLocalY(GameObject? target, float y, float time)
    {
        if (target != null) KeyTween.MoveTo(target, TweenArgs.Of("y", y, "time", time, "islocal", true));
    }

    public static void RotateLocalZ(GameObject? target, float z, float time)
    {
        if (target != null) KeyTween.RotateTo(target, TweenArgs.Of("z", z, "time", time, "islocal", true));
    }

    /// <summary>Vanishes at once (a scale tween of no duration).</summary>
    public static void Vanish(GameObject item) => ScaleXY(item, 0f, 0f, 0f);

    /// <summary>An item taken is spent: it vanishes at once and its collider goes off, so it counts once and can no longer be picked up.</summary>
    public static void Spend(GameObject item)
    {
        Vanish(item);
        if (item.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
    }

    /// <summary>
    /// The next item slides to its rest place and only then can be picked up (its colliders come on):
    /// a drag while it is still moving would fight the slide. The wait runs on <paramref name="owner"/>.
    /// </summary>
    public static void BringIn(Component owner, GameObject? next, Vector2 rest, float time)
    {
        if (next == null) return;
        MoveLocalXY(next, rest, time);
        owner.StartRoutine(ReachableAfter(next, time));
    }

    static IEnumerator ReachableAfter(GameObject item, float time)
    {
        yield return Wait.Seconds(time);
        foreach (var box in item.GetComponentsInChildren<BoxCollider>(includeInactive: true)) box.Enabled = true;
    }

    /// <summary>Runs or stops the animator on <paramref name="owner"/>, if it has one.</summary>
    public static void SetAnimator(GameObject? owner, bool running)
    {
        if (owner?.GetComponent<Animator>() is { } animator) animator.Enabled = running;
    }
}
