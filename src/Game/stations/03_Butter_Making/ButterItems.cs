using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Stations.ButterMaking;

/// <summary>The butter scene's key-table tweens (local, x and y only, out-exponential) and its zone names.</summary>
static class ButterItems
{
    /// <summary>The pan's trigger zone: water, butter pieces and the spoon go in here.</summary>
    public const string PanZone = "Fry_Pan_Coll";
    /// <summary>The pot's trigger zone, where the stirring spoon pours.</summary>
    public const string PotZone = "Hot_Pot_Coll";
    public const string ButterTag = "butter";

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

    public static void RotateLocalZ(GameObject? target, float z, float time)
    {
        if (target != null) KeyTween.RotateTo(target, TweenArgs.Of("z", z, "time", time, "islocal", true));
    }

    /// <summary>Vanishes at once (a scale tween of duration 0).</summary>
    public static void Vanish(GameObject item) => ScaleXY(item, 0f, 0f, 0f);

    /// <summary>An accepted item vanishes and its own collider goes off, so it counts once.</summary>
    public static void Spend(GameObject item)
    {
        Vanish(item);
        if (item.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
    }

    public static void SetAnimator(GameObject? owner, bool running)
    {
        if (owner?.GetComponent<Animator>() is { } animator) animator.Enabled = running;
    }
}
