namespace MakiKitchen.Engine.Services.Ads;

public enum AdNetwork { AdMob, UnityAds, AppLovin, Chartboost }

public enum AdFormat { Banner, Interstitial, Rewarded }

/// <summary>How a simulated load ends.</summary>
public enum AdOutcome { Fill, NoFill, Error }

/// <summary>How one simulated ad unit behaves. Times are seconds of real (unscaled) time.</summary>
public sealed record AdUnitSettings
{
    public static readonly AdUnitSettings Default = new();

    /// <summary>From a load to its answer.</summary>
    public float Latency { get; init; } = 1f;
    /// <summary>Chance (0-1) that a load fills, drawn from the ads' own seeded random.</summary>
    public float Fill { get; init; } = 1f;
    /// <summary>When set, loads end with these outcomes in turn (cycled), instead of drawing against <see cref="Fill"/>.</summary>
    public IReadOnlyList<AdOutcome>? Outcomes { get; init; }
    /// <summary>An interstitial's close button becomes available after this long.</summary>
    public float CloseAfter { get; init; } = 1f;
    /// <summary>Length of a rewarded video.</summary>
    public float VideoSeconds { get; init; } = 5f;
    /// <summary>A rewarded video may be skipped (no reward) after this long; null = unskippable.</summary>
    public float? SkipAfter { get; init; }
    /// <summary>Shows fail at once with "failed" although the ad loaded.</summary>
    public bool ShowFails { get; init; }
}

/// <summary>Settings of every simulated network: the seed, automatic closing for unattended runs, and the units.</summary>
public sealed record AdSimSettings
{
    public static readonly AdSimSettings Default = new();

    /// <summary>Seed of the ads' own random, so ads never shift the game's draws.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>A full-screen ad closes by itself this long after it opened (once it may be closed); null = only by the player.</summary>
    public float? AutoCloseSeconds { get; init; }
    /// <summary>Full-screen ads of AdMob, Unity Ads and AppLovin stop the game's time and sound under them.</summary>
    public bool PauseWorld { get; init; } = true;

    /// <summary>Per network and format; missing entries use <see cref="AdUnitSettings.Default"/>.</summary>
    public IReadOnlyDictionary<(AdNetwork, AdFormat), AdUnitSettings> Units { get; init; } =
        new Dictionary<(AdNetwork, AdFormat), AdUnitSettings>();

    public AdUnitSettings For(AdNetwork network, AdFormat format) =>
        Units.TryGetValue((network, format), out var s) ? s : AdUnitSettings.Default;

    /// <summary>A copy with one unit's settings replaced.</summary>
    public AdSimSettings With(AdNetwork network, AdFormat format, AdUnitSettings unit)
    {
        var units = new Dictionary<(AdNetwork, AdFormat), AdUnitSettings>(Units) { [(network, format)] = unit };
        return this with { Units = units };
    }
}
