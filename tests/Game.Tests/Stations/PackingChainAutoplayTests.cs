/*
 * Plays the stations from roll cutting to the cash register on autoplay and checks the trace, then
 * checks that the counts in GameManager agree with the scenes. The Stations array drives both the
 * expected scene order and the loop over each station's own trace lines. The choices are read from
 * the static GameManager after the run has ended.
 */
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.BoxSelection;
using MakiKitchen.Game.Stations.OrderScene;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Stations;

public sealed class PackingChainAutoplayTests
{
    static readonly string[] Stations = [SceneTable.RollCutting, SceneTable.BoxSelection, SceneTable.StickSelection, SceneTable.BoxScene];

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void Autoplay_from_the_roll_cuts_chooses_packs_and_reaches_the_cash_register(int fps)
    {
        using var run = new GameRun(new RunOptions { StartScene = SceneTable.RollCutting, Sushi = 3, Autoplay = true, UntilScene = SceneTable.CashScene }, fps: fps);
        Assert.Equal(0, run.RunToEnd(fps * 120));
        var lines = run.TraceLines();

        Assert.Equal(["scene Splash_Scene", .. Stations.SelectMany(s => new[] { $"scene {s}", "scene LoadingScene" }), "scene 13_Cash_Scene"],
            lines.Where(l => l.Type == "scene").Select(l => l.Brief()));
        foreach (var scene in Stations)
        {
            int opened = lines.ToList().FindIndex(l => l.Brief() == $"scene {scene}");
            // The slice ends at the next scene line, so the Single checks below hold for this
            // station alone.
            var own = lines.Skip(opened + 1).TakeWhile(l => l.Type != "scene").ToList();
            var start = Assert.Single(own, l => l.Type == "analytics" && l.Text("status") == "Start");
            // The start is reported exactly one frame after the scene line.
            Assert.Equal(lines[opened].Frame + 1, start.Frame);
            var end = Assert.Single(own, l => l.Type == "analytics" && l.Text("status") == "Complete");
            Assert.Equal(scene, end.Text("p1"));
            // Completion must share its frame with the Next button's message, which ties it to
            // that press.
            Assert.Equal(end.Frame, own.Single(l => l.Brief() == "message Next_Btn->Next_Btn Next_Btn_F null").Frame);
        }
        Assert.Equal(ShelfPlaybook.Box, GameManager.Instance.Box);
        Assert.Equal(3, GameManager.Instance.sushi);
    }

    [Fact]
    public void Every_sushi_of_the_order_and_every_box_of_the_shelf_has_its_entry_in_the_counts()
    {
        Assert.Equal(GameManager.SushiCount, OrderSceneBuilder.Sushi.Length);
        using var p = new StationPlay(SceneTable.BoxSelection);
        // _inst is read only once StationPlay has opened the scene that holds it.
        Assert.Equal(GameManager.BoxCount, Box_Selection._inst!.shelf_Btn.Count);
        Assert.Equal(GameManager.BoxCount, Box_Selection._inst.Active_Cape.Count);
    }
}
