using System.Numerics;

namespace MakiKitchen.Game;

/// <summary>
/// The choices later scenes show and the drag pick-up point, for the whole run. Made on first
/// use, never stored, untouched by scene changes.
/// </summary>
public class GameManager
{
    /// <summary>How many sushi the order scene offers: valid values of <see cref="sushi"/> are 1 to this.</summary>
    public const int SushiCount = 3;

    /// <summary>How many boxes the box shelf offers: valid values of <see cref="Box"/> are 1 to this.</summary>
    public const int BoxCount = 4;

    static readonly GameStatic<GameManager?> Current = new(null);

    /// <summary>Where the object being dragged stood when the pointer went down on it (world space).</summary>
    public Vector3 is_old_position;

    /// <summary>The sushi ordered (1-based); 0 until chosen.</summary>
    public int sushi;

    /// <summary>The box chosen (1-based); 0 until chosen.</summary>
    public int Box;

    public static GameManager Instance => Current.Value ??= new GameManager();
}
