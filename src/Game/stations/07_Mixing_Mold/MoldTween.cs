using MakiKitchen.Engine;

namespace MakiKitchen.Game.Stations.MixingMold;

/// <summary>The pan scene's key-table tweens: x and y only, easing out-exponentially.</summary>
static class MoldTween
{
    public static void ScaleXY(GameObject? target, float x, float y, float time)
    {
        if (target != null) KeyTween.ScaleTo(target, TweenArgs.Of("x", x, "y", y, "time", time));
    }

    /// <summary>An accepted item is spent: it vanishes at once and its collider goes off, so it counts once.</summary>
    public static void Spend(GameObject item)
    {
        ScaleXY(item, 0f, 0f, 0f);
        if (item.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
    }
}
