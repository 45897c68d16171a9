/*
 * Checks the pieces that stations have in common: the ordered list of station records, the step
 * from one scene to the next, the process-wide instance and counters, the art scale and the colour
 * palette. Tests that need live scenes run a GameRun; the others call the static helpers directly.
 * The small private records are handed to StationList.From to show how it sorts records and which
 * ones it refuses.
 */
using System.Numerics;
using System.Text.Json;
using MakiKitchen.Engine;
using MakiKitchen.Game.Boot;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations.AddRice;
using MakiKitchen.Game.Stations;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Stations;

public sealed class StationKitTests
{
    [Fact]
    public void The_station_list_holds_one_record_per_built_station_in_scene_table_order_and_the_rest_are_placeholders()
    {
        // The list is compared with its own sorted and distinct copies, so the test needs no fixed
        // list of stations and keeps working when one is added.
        var scenes = StationList.All.Select(s => s.Scene).ToList();
        Assert.Equal(scenes.OrderBy(SceneTable.NumberOf), scenes);
        Assert.Equal(scenes.Distinct(), scenes);
        Assert.Contains(SceneTable.OrderScene, scenes);
        Assert.Contains(SceneTable.AddRice, scenes);
        Assert.All(StationList.All, s => Assert.True(SceneTable.NumberOf(s.Scene) >= 1, s.Scene));
        Assert.Same(StationList.Of(SceneTable.AddRice), StationList.Of(SceneTable.AddRice));

        using var run = new GameRun(new RunOptions { StartScene = SceneTable.MainMenu });
        run.StepUntilScene(SceneTable.MainMenu);
        // Loads each scene from number 1 up by name, whether or not it has a station yet.
        for (int number = 1; number < SceneTable.Count; number++)
        {
            string name = SceneTable.NameOf(number)!;
            run.World.Scenes.Load(name);
            run.Steps(2);
            Assert.Equal(name, run.Scene);
            // The two sides must agree: a scene with a station has no placeholder object, and a
            // scene without one has it. The playbook check below follows the same split.
            Assert.Equal(StationList.Of(name) == null, run.World.Find("Placeholder_Main") != null);
            if (StationList.Of(name) is { } station) Assert.Same(station.Playbook, GameBootstrap.PlaybookOf(name));
            else Assert.Same(ShellPlaybooks.Placeholder, GameBootstrap.PlaybookOf(name));
        }
    }

    /// <summary>
    /// Later and Earlier are named for their places in the scene table, not for their order here.
    /// </summary>
    sealed record Later() : Station(SceneTable.CashScene, _ => { });
    sealed record Earlier() : Station(SceneTable.ButterMaking, _ => { });
    sealed record SameAsEarlier() : Station(SceneTable.ButterMaking, _ => { });
    sealed record NotAStation() : Station(SceneTable.Loading, _ => { });
    /// <summary>
    /// StationList.From receives types and has to create the records itself, so a record whose
    /// constructor wants an argument cannot be built.
    /// </summary>
    sealed record WithArgument(int N) : Station(SceneTable.CashScene, _ => { });

    [Fact]
    public void Records_are_put_in_scene_table_order_and_a_wrong_one_stops_with_its_name()
    {
        // The types go in reversed, with string between them: the result must be sorted, and a
        // type that is no station is passed over.
        Assert.Equal([typeof(Earlier), typeof(Later)], StationList.From([typeof(Later), typeof(string), typeof(Earlier)]).Select(s => s.GetType()));

        // Each refusal must name the offending record, so that whoever adds a station can find it
        // from the message alone.
        var twice = Assert.Throws<InvalidOperationException>(() => StationList.From([typeof(Earlier), typeof(SameAsEarlier)]));
        Assert.Contains("\"03_Butter_Making\" has two stations: Earlier and SameAsEarlier", twice.Message);
        var outside = Assert.Throws<InvalidOperationException>(() => StationList.From([typeof(NotAStation)]));
        Assert.Contains("NotAStation names \"LoadingScene\"", outside.Message);
        var argument = Assert.Throws<InvalidOperationException>(() => StationList.From([typeof(WithArgument)]));
        Assert.Contains("WithArgument needs a constructor without parameters", argument.Message);
    }

    [Theory]
    [InlineData(SceneTable.OrderScene, 2)]
    [InlineData(SceneTable.AddRice, 3)]
    [InlineData(SceneTable.TabToEat, 0)]
    public void A_Next_button_leads_to_the_following_scene_and_the_last_back_to_the_menu(string scene, int next)
    {
        Assert.Equal(next, SceneTable.NextNumberOf(scene));
        // The loading scene has no following scene, so asking for one throws instead of returning
        // a number.
        Assert.Throws<ArgumentException>(() => SceneTable.NextNumberOf(SceneTable.Loading));
    }

    [Fact]
    public void Process_wide_values_claim_the_first_live_instance_and_go_back_when_the_statics_reset()
    {
        using var run = new GameRun(new RunOptions { StartScene = SceneTable.AddRice });
        run.StepUntilScene(SceneTable.AddRice);
        run.Step();
        var first = run.Find("Add_Rice_Main").GetComponent<Add_Rice_Main>()!;
        Assert.Same(first, Add_Rice_Main._inst);

        // A second live one does not take the place; once the first is gone, the next live one does.
        var second = run.World.CreateObject("Second").AddComponent<Add_Rice_Main>();
        run.Step();
        Assert.Same(first, Add_Rice_Main._inst);
        // Destroying the holder leaves the place empty even though the second component is alive;
        // it gets the place only through the Claim call below.
        run.World.Destroy(first.GameObject);
        run.Step();
        Assert.Null(Add_Rice_Main._inst);
        SceneInstance<Add_Rice_Main>.Claim(second);
        Assert.Same(second, Add_Rice_Main._inst);

        // Set to something other than zero first, so that the reset has a visible effect.
        Noori_Coll.count = 3;
        GameStatics.ResetForTests();
        Assert.Null(Add_Rice_Main._inst);
        Assert.Equal(0, Noori_Coll.count);
    }

    [Fact]
    public void Art_pixels_become_world_units_at_the_art_scale()
    {
        // 72 art pixels make one world unit, so 72 becomes 1 and -36 becomes -0.5; the sign of y
        // is kept.
        Assert.Equal(new Vector3(1f, -0.5f, 0f), SceneKit.Px(72f, -36f));
    }

    [Fact]
    public void The_code_palette_is_the_art_palette()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameRun.ArtFolder(), "palette.json")));
        var fields = typeof(Palette).GetFields().Where(f => f.FieldType == typeof(Color)).ToList();
        // Without this check an empty field list would let the loop pass without comparing a
        // colour.
        Assert.NotEmpty(fields);
        foreach (var field in fields)
        {
            // Turns a field name into its key: each capital after the first letter becomes an
            // underscore and its small letter, so a field called SoftPink would be looked up as
            // "soft_pink".
            string key = string.Concat(field.Name.Select((c, i) => i > 0 && char.IsUpper(c) ? "_" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));
            Assert.True(doc.RootElement.TryGetProperty(key, out var entry), $"palette.json has no \"{key}\"");
            Assert.Equal(Color.FromHex(entry.GetProperty("base").GetString()!), (Color)field.GetValue(null)!);
        }
    }
}
