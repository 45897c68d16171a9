using MakiKitchen.Engine;

namespace MakiKitchen.Game.Stations.MixingScene;

/// <summary>The mixing scene's tweens: key-table tweens of the named axes only, in local space, easing out-exponentially.</summary>
static class MixTween
{
    public static void ScaleXY(GameObject? target, float x, float y, float time)
    {
        if (target != null) KeyTween.ScaleTo(target, TweenArgs.Of("x", x, "y", y, "time", time));
    }

    public static void MoveLocalXY(GameObject? target, float x, float y, float time)
    {
        if (target != null) KeyTween.MoveTo(target, TweenArgs.Of("x", x, "y", y, "time", time, "islocal", true));
    }

    public static void MoveLocalX(GameObject? target, float x, float time)
    {
        if (target != null) KeyTween.MoveTo(target, TweenArgs.Of("x", x, "time", time, "islocal", true));
    }

    public static void MoveLocalY(GameObject? target, float y, float time)
    {
        if (target != null) KeyTween.MoveTo(target, TweenArgs.Of("y", y, "time", time, "islocal", true));
    }

    /// <summary>An accepted item is spent: it vanishes at once and its collider goes off, so it counts once.</summary>
    public static void Spend(GameObject item)
    {
        ScaleXY(item, 0f, 0f, 0f);
        if (item.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
    }

    /// <summary>
    /// The next item slides to its rest place and only then can be picked up: a drag while it is
    /// still moving would fight the slide.
    /// </summary>
    public static void BringIn(Component owner, GameObject? next, float x, float y, float time)
    {
        if (next == null) return;
        MoveLocalXY(next, x, y, time);
        owner.StartRoutine(ReachableAfter(next, time));
    }

    static System.Collections.IEnumerator ReachableAfter(GameObject item, float time)
    {
        yield return Wait.Seconds(time);
        foreach (var box in item.GetComponentsInChildren<BoxCollider>(includeInactive: true)) box.Enabled = true;
    }
}
