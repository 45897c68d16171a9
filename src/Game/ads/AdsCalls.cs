using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Services.Ads;

namespace MakiKitchen.Game.Ads;

/// <summary>What the ad components share: the remote gate, the networks, traced callback messages.</summary>
public static class AdsCalls
{
    /// <summary>The remote gate "showAds", read afresh at every use (false until remote settings say otherwise).</summary>
    public static bool ShowAds(this World world) => world.Services.RemoteSettings.GetBool("showAds", false);

    public static AdSimulator Ads(this World world) => world.Services.Ads;

    /// <summary>True when the platform reports some network.</summary>
    public static bool NetworkReachable(this World world) => world.Services.Network.Reachability != Reachability.NotReachable;

    /// <summary>Sends an ad callback (<c>VideoWatches</c>, <c>RewardedVideoFailed</c>...) to a live object, traced; false when there is none.</summary>
    public static bool SendAdMessage(this World world, string from, GameObject? to, string name, string? arg = null)
    {
        if (to is null || !GameObject.IsLive(to))
        {
            world.Log.Debug($"Ads: {name} from {from} has no live receiver; dropped.");
            return false;
        }
        world.GameTrace()?.AdMessage(from, to.Name, name, arg);
        to.SendMessage(name, arg);
        return true;
    }

    /// <summary>Runs a step of an ad flow, logging and dropping whatever it throws.</summary>
    public static void Guarded(this World world, string what, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            world.Log.Error($"Ads: {what} failed", e);
        }
    }
}
