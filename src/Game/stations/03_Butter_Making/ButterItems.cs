namespace MakiKitchen.Game.Stations.ButterMaking;

/// <summary>The names the butter scene's items test for.</summary>
static class ButterItems
{
    /// <summary>The pan's trigger zone: water, butter pieces and the spoon go in here.</summary>
    public const string PanZone = "Fry_Pan_Coll";
    /// <summary>The pot's trigger zone, where the stirring spoon pours.</summary>
    public const string PotZone = "Hot_Pot_Coll";
    public const string ButterTag = "butter";
}
