using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Game.Ads;

/// <summary>
/// Who asked for the rewarded video now coming, and whether that request has had its outcome.
/// A request gets one outcome: one reward per show that started for it, or one failure, never both,
/// so a duplicated reward event or a failed reload after the reward changes nothing.
/// </summary>
public static class RewardedRequests
{
    public const string RewardMessage = "VideoWatches";
    public const string FailedMessage = "RewardedVideoFailed";

    static readonly GameStatic<GameObject?> Asker = new(null);
    static readonly GameStatic<int> Number = new(0);
    static readonly GameStatic<bool> Open = new(false);

    /// <summary>The object that asked last (stays set after its request ends, as a late reward's address).</summary>
    public static GameObject? CallBackObject => Asker.Value;

    /// <summary>Requests started since launch.</summary>
    public static int Count => Number.Value;

    /// <summary>True while the last request waits for its outcome.</summary>
    public static bool Waiting => Open.Value && GameObject.IsLive(Asker.Value);

    /// <summary>Registers the asking object; its request now waits for an outcome.</summary>
    public static void Begin(GameObject asker)
    {
        Asker.Value = asker;
        Number.Value++;
        Open.Value = true;
    }

    /// <summary>Registers the asking object without starting a request (the pop-up will start it).</summary>
    public static void Register(GameObject asker)
    {
        Asker.Value = asker;
        Open.Value = false;
    }

    /// <summary>Marks the waiting request as under way again (its pop-up's watch button).</summary>
    public static void Reopen()
    {
        if (!GameObject.IsLive(Asker.Value)) return;
        Number.Value++;
        Open.Value = true;
    }

    /// <summary>Ends the waiting request with no outcome message (a toast said why, or the video was skipped).</summary>
    public static void Drop() => Open.Value = false;

    /// <summary>The reward's receiver, once per request; false when nobody waits.</summary>
    public static bool TakeReward(World world, out GameObject? asker) => Take(world, RewardMessage, out asker);

    public static bool TakeFailure(World world, out GameObject? asker) => Take(world, FailedMessage, out asker);

    static bool Take(World world, string what, out GameObject? asker)
    {
        asker = Asker.Value;
        if (!Open.Value || !GameObject.IsLive(asker))
        {
            if (Open.Value) world.Log.Info($"Ads: {what} has no live receiver; dropped.");
            else world.Log.Debug($"Ads: {what} with no request waiting; dropped.");
            Open.Value = false;
            return false;
        }
        Open.Value = false;
        return true;
    }
}
