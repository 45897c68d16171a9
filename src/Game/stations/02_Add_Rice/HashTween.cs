using MakiKitchen.Engine;

namespace MakiKitchen.Game.Stations.AddRice;

/// <summary>The rice scene's tweens: key-table tweens of x and y only, in local space, easing out-exponentially.</summary>
static class HashTween
{
    public static void ScaleXY(GameObject? target, float x, float y, float time)
    {
        if (target != null) KeyTween.ScaleTo(target, TweenArgs.Of("x", x, "y", y, "time", time));
    }

    public static void MoveLocalXY(GameObject? target, float x, float y, float time)
    {
        if (target != null) KeyTween.MoveTo(target, TweenArgs.Of("x", x, "y", y, "time", time, "islocal", true));
    }
}
