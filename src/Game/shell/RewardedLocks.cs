using System.Numerics;
using MakiKitchen.Engine;
using MakiKitchen.Game.Ads;

namespace MakiKitchen.Game.Shell;

/// <summary>
/// Lays an unlock lock over a shelf item: a padlock plate with a collider of its own (nearer the
/// camera than the item's, so a tap on a locked item reaches the lock), what it costs ("0/3", "0/1") and
/// what it is for, and the lock component that blocks the item until it opens.
/// </summary>
public static class RewardedLocks
{
    public const int LockOrder = 60;

    /// <param name="name">Unique in the game and never one of its stored keys: the lock's count is stored under it.</param>
    public static DestroyableRewardedAdCaller_Vorn Add(SceneKit kit, GameObject item, string name, RewardedVideoType kind, int videos,
        Vector3 offset, float scale = 1f)
    {
        var plate = kit.Button(name, "lock_overlay", offset + new Vector3(0f, 0f, -0.3f), null, nameof(DestroyableRewardedAdCaller_Vorn.CallRewardedVideo),
            parent: item.Transform, order: LockOrder);
        plate.targetObject = plate.GameObject;
        plate.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var count = kit.Caption($"{name}_Count", "", new Vector3(0f, -0.78f, -0.01f), 0.66f, plate.Transform, new Vector2(2.6f, 0.8f), outline: 0.07f,
            order: LockOrder + 1);
        // Above the plate, clear of the padlock's shackle.
        kit.Caption($"{name}_Label", kind == RewardedVideoType.VideoCountUnlock ? "Watch videos" : "Watch a video",
            new Vector3(0f, 1.62f, -0.01f), 0.42f, plate.Transform, new Vector2(3.2f, 0.6f), outline: 0.06f, order: LockOrder + 1);
        return plate.GameObject.AddComponent<DestroyableRewardedAdCaller_Vorn>(l =>
        {
            l.rewardedVideoType = kind;
            l.unLockOnVideoCount = videos;
            // Every lock fills its pill: a one-video lock reads "0/1" until it opens.
            l.textToShowCount = count;
        });
    }
}
