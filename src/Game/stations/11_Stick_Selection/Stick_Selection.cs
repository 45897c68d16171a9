using MakiKitchen.Engine;
using MakiKitchen.Game.Stations.BoxSelection;

namespace MakiKitchen.Game.Stations.StickSelection;

/// <summary>
/// The chopstick shelf of "11_Stick_Selection". The pair chosen last is remembered for the
/// eating scene, which lays it beside the dish.
/// </summary>
public sealed class Stick_Selection : Shelf_Selection
{
    public static Stick_Selection? _inst => SceneInstance<Stick_Selection>.Live;

    static readonly GameStatic<int> Last = new(0);

    /// <summary>The pair chosen last in this run (1-based); 0 until one is chosen.</summary>
    public static int Chosen_Stick
    {
        get => Last.Value;
        set => Last.Value = value;
    }

    protected override void Awake() => SceneInstance<Stick_Selection>.Claim(this);

    public void Stick_Btn(int j) => Choose(j);

    protected override void Chosen(int j) => Chosen_Stick = j;
}
