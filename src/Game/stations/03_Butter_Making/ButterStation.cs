using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;

namespace MakiKitchen.Game.Stations.ButterMaking;

/// <summary>The butter station: its builder and how autoplay melts the butter and pours it into the pot.</summary>
sealed record ButterStation() : Station(SceneTable.ButterMaking, ButterBuilder.Build, new Playbook(ButterPlaybook.Play));
