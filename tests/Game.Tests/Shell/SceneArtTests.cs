using System.Collections;
using System.Reflection;
using MakiKitchen.Engine;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;
using MakiKitchen.Game.Qa;
using MakiKitchen.Game.Shell;
using MakiKitchen.Game.Stations;
using MakiKitchen.Game.Stations.OrderScene;
using MakiKitchen.Game.Stations.StickSelection;
using MakiKitchen.Game.Tests.Support;

namespace MakiKitchen.Game.Tests.Shell;

/// <summary>
/// The list of sprites per scene that lets the window load a scene's art before it opens and free
/// it after. It is made by building every scene with every choice and playing the game through, so
/// a sprite a scene swaps in later is in it too; the file beside the art must match what that finds.
/// </summary>
public sealed class SceneArtTests
{
    const string UpdateVariable = "MAKI_UPDATE_REFERENCES";

    [Fact]
    public void The_list_beside_the_art_holds_every_sprite_each_scene_can_draw()
    {
        var found = SceneSprites.Collect();
        string path = Path.Combine(GameRun.ArtFolder(), SceneArt.FileName);
        string expected = SceneArt.ToJson(found.ToDictionary(p => p.Key, p => (IReadOnlyCollection<string>)p.Value));
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
            File.WriteAllText(path, expected);

        var log = new MemoryLog();
        var art = SceneArt.Load(GameRun.ArtFolder(), log);
        Assert.Equal(0, log.Count(LogLevel.Error) + log.Count(LogLevel.Warning));
        var problems = new List<string>();
        foreach (var (scene, ids) in found)
        {
            var listed = art.SpritesOf(scene);
            if (ids.Except(listed).ToList() is { Count: > 0 } missing)
                problems.Add($"{scene} misses {string.Join(", ", missing)}");
            if (listed.Except(ids).ToList() is { Count: > 0 } extra)
                problems.Add($"{scene} lists {string.Join(", ", extra)}, which it never draws");
        }
        foreach (var scene in art.Scenes.Except(found.Keys))
            problems.Add($"{scene} is not a scene");
        Assert.True(problems.Count == 0,
            $"\"{path}\" is out of date; {UpdateVariable}=1 dotnet test tests/Game.Tests -c Release --filter {nameof(SceneArtTests)} rewrites it.\n"
            + string.Join("\n", problems));
        // Every scene has its own group, and the splash's pictures are in the first one the window asks for.
        Assert.All(SceneTable.All, scene => Assert.NotEmpty(art.SpritesOf(scene)));
    }

    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{\"02_Add_Rice\": \"bg\"}", "is not an array")]
    [InlineData("{\"02_Add_Rice\": [\"bg\", 3]}", "not a sprite name")]
    [InlineData("{\"02_Add_Rice\": [\"\"]}", "not a sprite name")]
    [InlineData("{\"02_Add_Rice\": [", "")]
    public void A_broken_list_is_refused_with_its_reason_and_the_whole_kit_stays_loaded(string json, string reason)
    {
        Assert.Null(SceneArt.Parse(json, out var error));
        Assert.Contains(reason, error);

        var folder = Directory.CreateTempSubdirectory("mk-sceneart-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, SceneArt.FileName), json);
            var log = new MemoryLog();
            var art = SceneArt.Load(folder.FullName, log);
            Assert.True(art.IsEmpty);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("whole art kit stays loaded"));
            Assert.Empty(art.SpritesOf(SceneTable.AddRice));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_missing_list_warns_and_keeps_the_whole_kit()
    {
        var folder = Directory.CreateTempSubdirectory("mk-sceneart-");
        try
        {
            var log = new MemoryLog();
            Assert.True(SceneArt.Load(folder.FullName, log).IsEmpty);
            Assert.Equal(1, log.Count(LogLevel.Warning));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_wanted_scenes_follow_the_run_the_next_scene_ahead_while_the_splash_or_loading_screen_shows()
    {
        using var run = new GameRun(new RunOptions { Autoplay = true });
        string[] Now() => [.. SceneArt.WantedScenes(run.World)];

        run.Step();
        Assert.Equal([SceneArt.Kept, SceneTable.Loading, SceneTable.Splash, SceneTable.MainMenu], Now());
        run.StepUntilScene(SceneTable.MainMenu);
        Assert.Equal([SceneArt.Kept, SceneTable.Loading, SceneTable.MainMenu], Now());
        run.StepUntilScene(SceneTable.Loading, 60 * 60);
        Assert.Equal([SceneArt.Kept, SceneTable.Loading, SceneTable.Numbered[1]], Now());
        run.StepUntilScene(SceneTable.Numbered[1]);
        Assert.Equal([SceneArt.Kept, SceneTable.Loading, SceneTable.Numbered[1]], Now());
        run.StepUntilScene(SceneTable.Loading, 60 * 60);
        Assert.Equal([SceneArt.Kept, SceneTable.Loading, SceneTable.AddRice], Now());
    }
    [Fact]
    public void What_a_scene_asks_for_joins_its_group_until_let_go_or_the_scene_leaves()
    {
        var art = SceneArt.Load(GameRun.ArtFolder(), new MemoryLog());
        using var run = new GameRun(new RunOptions { StartScene = SceneTable.OrderScene });
        run.StepUntilScene(SceneTable.OrderScene);
        IReadOnlyList<string> Order() => art.WantedGroups(run.World).Single(g => g.Name == SceneTable.OrderScene).Ids;
        var listed = art.SpritesOf(SceneTable.OrderScene);
        Assert.Equal(listed, Order());

        int version = run.World.Art.Version;
        var room = run.World.Art.Ask(["bg_order_3", "counter_front_3", "bg_order_1"]);
        // Headless there is nothing to make.
        Assert.True(room.IsReady);
        Assert.NotEqual(version, run.World.Art.Version);
        Assert.Equal([.. listed, "bg_order_3", "counter_front_3"], Order());
        room.Release();
        room.Release();
        Assert.Equal(listed, Order());
        Assert.False(room.IsReady);

        // Let go of, a listed sprite leaves the group, unless a request holds it.
        run.World.Art.LetGo(["bg_order_1", "bg_order_2"]);
        Assert.Equal(listed.Where(id => id != "bg_order_1"), Order());
        var back = run.World.Art.Ask(["bg_order_1"]);
        Assert.Equal([.. listed.Where(id => id != "bg_order_1"), "bg_order_1"], Order());
        back.Release();

        run.World.Art.Ask(["bg_order_2"]);
        Assert.Contains("bg_order_2", Order());
        LoadingScene.Open(run.World, SceneTable.AddRice);
        run.StepUntilScene(SceneTable.Loading);
        Assert.Equal(0, run.World.Art.LiveCount);
        Assert.Empty(run.World.Art.LetGoBy(SceneTable.OrderScene));
        Assert.All(art.WantedGroups(run.World), g => Assert.DoesNotContain("bg_order_2", g.Ids));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 2)]
    public void The_packing_and_eating_scenes_keep_only_the_chosen_box_and_pair_and_draw_from_nothing_else(int box, int pair)
    {
        var art = SceneArt.Load(GameRun.ArtFolder(), new MemoryLog());
        var atlas = GameRun.Content().Atlas;
        using var run = new GameRun(new RunOptions { StartScene = SceneTable.BoxScene, Sushi = 2, Box = box, Autoplay = true }, fps: 30);
        Stick_Selection.Chosen_Stick = pair;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // A scene built at the end of a frame has not started yet; the next frame draws it started.
        bool opened = false;
        run.World.Scenes.Opened += _ => opened = true;
        for (int i = 0; i < 30 * 200 && !(run.World.ElapsedSeconds > 1 && run.Scene == SceneTable.MainMenu); i++)
        {
            opened = false;
            run.Step();
            if (opened || run.Scene is not (SceneTable.BoxScene or SceneTable.TabToEat))
                continue;
            seen.Add(run.Scene);
            var groups = art.WantedGroups(run.World, StationList.NotDrawn);
            var kept = groups.Where(g => g.Name != run.Scene).SelectMany(g => g.Ids).ToHashSet(StringComparer.Ordinal);
            var own = groups.Single(g => g.Name == run.Scene).Ids;
            foreach (var (id, _) in SceneSprites.DrawnNow(run.World, atlas))
                Assert.True(own.Contains(id) || kept.Contains(id), $"{run.Scene} draws {id}, which no kept group holds (box {box}, pair {pair}, frame {i})");
            int drawnBox = box, drawnPair = Math.Max(pair, 1);
            Assert.Contains($"box_back_{drawnBox:00}", own);
            for (int other = 1; other <= GameManager.BoxCount; other++)
                if (other != drawnBox)
                    Assert.DoesNotContain($"box_front_{other:00}", own);
            if (run.Scene == SceneTable.TabToEat)
                Assert.Equal([$"chopsticks_{drawnPair:00}"], own.Where(id => id.StartsWith("chopsticks_", StringComparison.Ordinal)));
        }
        Assert.Equal(2, seen.Count);
    }
}

/// <summary>Finds every sprite each scene can draw: what its objects name right after it is built, and what it draws while played.</summary>
static class SceneSprites
{
    /// <summary>
    /// Sprites a scene asks for while it runs (<see cref="World.Art"/>), made when the player needs
    /// them rather than before the scene opens, so they are left out of its list.
    /// </summary>
    public static readonly Dictionary<string, IReadOnlyCollection<string>> MadeOnDemand = new(StringComparer.Ordinal)
    {
        [SceneTable.MainMenu] = [.. MainMenuScene.MadeWhenOpened],
        [SceneTable.OrderScene] = [.. OrderSceneBuilder.MadeWhenPicked, .. OrderSceneBuilder.MadeWhenOpened],
    };

    /// <summary>What each scene's list holds: every sprite it can draw, less those it asks for on demand.</summary>
    public static Dictionary<string, SortedSet<string>> Collect()
    {
        var found = Drawn();
        foreach (var (scene, ids) in MadeOnDemand)
        {
            // A sprite the scene no longer draws has no business in this table.
            Assert.True(ids.All(found[scene].Contains), $"{scene} no longer draws all of {string.Join(", ", ids)}");
            found[scene].ExceptWith(ids);
        }
        return found;
    }

    static Dictionary<string, SortedSet<string>> Drawn()
    {
        var atlas = GameRun.Content().Atlas;
        var found = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        SortedSet<string> Group(string name) =>
            found.TryGetValue(name, out var set) ? set : found[name] = new SortedSet<string>(StringComparer.Ordinal);

        // Built: every object, shown or not, and every sprite name a component holds for later.
        foreach (string scene in SceneTable.All)
        {
            bool chosen = SceneTable.NumberOf(scene) >= 1;
            for (int sushi = 1; sushi <= (chosen ? GameManager.SushiCount : 1); sushi++)
                for (int box = 1; box <= (chosen ? GameManager.BoxCount : 1); box++)
                {
                    var options = scene == SceneTable.Splash ? new RunOptions() : new RunOptions { StartScene = scene, Sushi = sushi, Box = box };
                    using var run = new GameRun(options);
                    run.StepUntilScene(scene);
                    run.Step();
                    foreach (var o in run.World.Objects)
                        foreach (var c in o.Components)
                            Scan(c, Group(o.IsKeptAcrossScenes ? SceneArt.Kept : scene), atlas, new HashSet<object>(ReferenceEqualityComparer.Instance), 0);
                }
        }

        // Played: what is drawn in every frame of a whole round and of the last stations with every choice.
        void Play(RunOptions options, Func<GameRun, bool> done, int maxFrames)
        {
            using var run = new GameRun(options, fps: 30);
            for (int i = 0; i < maxFrames && !done(run); i++)
            {
                run.Step();
                foreach (var (id, isKept) in DrawnNow(run.World, atlas))
                    Group(isKept ? SceneArt.Kept : run.Scene).Add(id);
            }
        }
        bool ate = false;
        Play(new RunOptions { Autoplay = true }, run => (ate |= run.Scene == SceneTable.TabToEat) && run.Scene == SceneTable.MainMenu, 30 * 330);
        for (int sushi = 1; sushi <= GameManager.SushiCount; sushi++)
            for (int box = 1; box <= GameManager.BoxCount; box++)
                Play(new RunOptions { StartScene = SceneTable.BoxScene, Sushi = sushi, Box = box, Autoplay = true },
                    run => run.World.ElapsedSeconds > 1 && run.Scene == SceneTable.MainMenu, 30 * 200);
        return found;
    }

    /// <summary>The sprites the world's renderers, masks and images show now, each with whether its object is kept across scenes.</summary>
    public static List<(string Id, bool Kept)> DrawnNow(World world, SpriteAtlas atlas)
    {
        var drawn = new List<(string, bool)>();
        foreach (var r in world.Presentation.Renderers)
            if (r is SpriteRenderer { Sprite: { } id } && atlas.Contains(id))
                drawn.Add((id, r.GameObject.IsKeptAcrossScenes));
        foreach (var m in world.Presentation.Masks)
            if (m.Sprite is { } id && atlas.Contains(id))
                drawn.Add((id, m.GameObject.IsKeptAcrossScenes));
        foreach (var u in world.Presentation.Ui)
            if (u is UiImage { Sprite: { } id } && atlas.Contains(id))
                drawn.Add((id, u.GameObject.IsKeptAcrossScenes));
        return drawn;
    }

    /// <summary>Sprite names held in a component's fields, followed into the game's own objects and collections.</summary>
    static void Scan(object? value, ISet<string> into, SpriteAtlas atlas, HashSet<object> seen, int depth)
    {
        switch (value)
        {
            case null:
                return;
            case string s:
                if (atlas.Contains(s)) into.Add(s);
                return;
            case World or GameObject or Transform or Delegate or MemberInfo or EngineServices or SpriteAtlas or SpriteIds or GameContent:
                return;
            case Component when depth > 0:
                return; // scanned as its own object's component
        }
        var type = value.GetType();
        if (depth > 5 || type.IsPrimitive || type.IsEnum || (!type.IsValueType && !seen.Add(value)))
            return;
        if (value is IEnumerable items)
        {
            foreach (var item in items)
                Scan(item, into, atlas, seen, depth + 1);
            return;
        }
        if (!type.IsValueType && !(type.Namespace?.StartsWith("MakiKitchen", StringComparison.Ordinal) ?? false))
            return;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                Scan(field.GetValue(value), into, atlas, seen, depth + 1);
    }
}
