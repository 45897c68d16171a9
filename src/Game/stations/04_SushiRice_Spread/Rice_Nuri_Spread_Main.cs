using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Game.Stations.SushiRiceSpread;

/// <summary>
/// Main component of the rice spreading scene. So far only what the spreading tools reach:
/// the instance and the spreading sound.
/// </summary>
public sealed class Rice_Nuri_Spread_Main : Component
{
    public static Rice_Nuri_Spread_Main? _inst => SceneInstance<Rice_Nuri_Spread_Main>.Live;

    /// <summary>Plays while a spreading tool is held.</summary>
    public AudioSource? spread_s;

    protected override void Awake()
    {
        SceneInstance<Rice_Nuri_Spread_Main>.Claim(this);
    }
}
