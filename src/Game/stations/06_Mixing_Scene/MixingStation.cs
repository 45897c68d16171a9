using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.MixingScene;

/// <summary>The mixing bowl station: its builder and how autoplay fills the bowl and whisks it.</summary>
sealed record MixingStation() : Station(SceneTable.MixingScene, MixingBuilder.Build, new Playbook(MixingPlaybook.Play));
