using System.Numerics;

namespace MakiKitchen.Game.Shell;

/// <summary>
/// The choices later scenes show and the drag pick-up point, for the whole run. Made on first
/// use, never stored, untouched by scene changes.
/// </summary>
public class GameManager
{
    internal static GameManager? instance;

    /// <summary>Where the object being dragged stood when the pointer went down on it (world space).</summary>
    public Vector3 is_old_position;

    /// <summary>The sushi ordered (1-based); 0 until chosen.</summary>
    public int sushi;

    /// <summary>The box chosen (1-based); 0 until chosen.</summary>
    public int Box;

    public static GameManager Instance => instance ??= new GameManager();
}
