using System.Collections;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Game.Ads;

/// <summary>
/// Is the network fast enough for an ad right now? One ping to the configured host: reachable only
/// when a reply comes back within the time-out and under 120 ms. One probe at a time; a request
/// made meanwhile is dropped. Lives on the object kept across scenes.
/// </summary>
public class CheckInternetConnectivity_Vorn : Component
{
    public const int FastMs = 120;

    static readonly GameStatic<CheckInternetConnectivity_Vorn?> Shared = new(null);
    static readonly Wait Poll = Wait.Seconds(0.05f);

    /// <summary>Seconds one probe may take (counted, as the probe always has, by frame times while it polls).</summary>
    public float timeOut = 1f;
    public float tempTime;
    public bool busy;
    /// <summary>The ping target: an IP address from the settings.</summary>
    public string pingHost = NetworkSettings.LoopbackHost;

    /// <summary>The shared probe while it is alive.</summary>
    public static CheckInternetConnectivity_Vorn? _instance => Shared.Value is { IsAlive: true } live ? live : null;

    protected override void Start()
    {
        if (_instance == null) Shared.Value = this;
    }

    /// <summary>Probes the configured host; while a probe runs, the request is dropped and never answered.</summary>
    public void CheckInternetConnection(Action<bool, PingRequest> callback)
    {
        if (busy)
        {
            World.GameTrace()?.Probe("drop", pingHost, null, null);
            return;
        }
        busy = true;
        StartRoutine(StartPing(pingHost, callback));
    }

    public void CheckPing(string address, Action<bool, PingRequest> callback) => StartRoutine(StartPing(address, callback));

    public IEnumerator StartPing(string address, Action<bool, PingRequest> callback)
    {
        var ping = World.Services.Network.Ping(address);
        World.GameTrace()?.Probe("start", address, null, null);
        while (!ping.IsDone && tempTime < timeOut)
        {
            tempTime += World.Time.Delta;
            yield return Poll;
        }
        PingFinished(ping, callback);
    }

    public void PingFinished(PingRequest ping, Action<bool, PingRequest> callback)
    {
        float taken = tempTime;
        busy = false;
        tempTime = 0f;
        // A reply is required: a failed ping reports -1, which must not read as fast.
        bool result = taken < timeOut && ping.IsDone && ping.Time >= 0 && ping.Time < FastMs;
        World.GameTrace()?.Probe("result", ping.Host, result, ping.IsDone ? ping.Time : null);
        callback(result, ping);
    }

    // A probe cut short (its routine ends with the component) must not leave every later request dropped.
    protected override void OnDisable() => Clear();
    protected override void OnDestroy() => Clear();

    void Clear()
    {
        busy = false;
        tempTime = 0f;
    }
}
