using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.MixingMold;

/// <summary>The pan station: its builder and how autoplay cooks the cream.</summary>
sealed record MixingMoldStation() : Station(SceneTable.MixingMold, MixingMoldBuilder.Build, new Playbook(MixingMoldPlaybook.Play));
