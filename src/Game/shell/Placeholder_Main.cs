using MakiKitchen.Engine;

namespace MakiKitchen.Game.Shell;

/// <summary>The main component of a station scene not built yet: registers itself and sends the start event.</summary>
public class Placeholder_Main : Component
{
    public static Placeholder_Main? _inst => SceneInstance<Placeholder_Main>.Live;

    /// <summary>This scene's number in the scene table.</summary>
    public int SceneNo;

    protected override void Awake()
    {
        SceneInstance<Placeholder_Main>.Claim(this);
    }

    protected override void Start()
    {
        // The order scene sends no start event; every later station does.
        if (SceneNo >= 2) Progression.SendStart(World);
    }
}
