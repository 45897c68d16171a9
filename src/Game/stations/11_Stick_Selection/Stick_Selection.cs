using MakiKitchen.Engine;
using MakiKitchen.Game.Stations.BoxSelection;

namespace MakiKitchen.Game.Stations.StickSelection;

/// <summary>The chopstick shelf of "11_Stick_Selection": the choice lasts as long as the scene.</summary>
public sealed class Stick_Selection : Shelf_Selection
{
    public static Stick_Selection? _inst => SceneInstance<Stick_Selection>.Live;

    protected override void Awake() => SceneInstance<Stick_Selection>.Claim(this);

    public void Stick_Btn(int j) => Choose(j);
}
