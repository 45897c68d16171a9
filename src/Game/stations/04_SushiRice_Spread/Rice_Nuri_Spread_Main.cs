using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.SushiRiceSpread;

/// <summary>
/// Main component of the rice spreading scene: the scene's instance and the spreading sound the
/// spreading tools play while held. The nori goes onto the tray by its own trigger component; the
/// spreading is the tools' own work.
/// </summary>
public sealed class Rice_Nuri_Spread_Main : Component
{
    public static Rice_Nuri_Spread_Main? _inst => SceneInstance<Rice_Nuri_Spread_Main>.Live;

    /// <summary>Plays while a spreading tool is held.</summary>
    public AudioSource? spread_s;

    // Claimed at wake-up already: a tool pressed in the scene's first frame still finds the sound.
    protected override void Awake() => SceneInstance<Rice_Nuri_Spread_Main>.Claim(this);

    protected override void Start()
    {
        SceneInstance<Rice_Nuri_Spread_Main>.Claim(this);
        Progression.SendStart(World);
    }
}
