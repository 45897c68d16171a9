/*
 * Hands scale and move requests to KeyTween as key-value tables; a null target is skipped, so
 * callers can pass unassigned scene fields unchecked.
 */
using MakiKitchen.Engine;

namespace MakiKitchen.Game.Stations.ToppingScene;

/// <summary>The topping scene's key-table tweens: the named axes only, in local space, easing out-exponentially.</summary>
static class ToppingTween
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
        // With no y key in the table, the caller need not supply a height.
        if (target != null) KeyTween.MoveTo(target, TweenArgs.Of("x", x, "time", time, "islocal", true));
    }
}
