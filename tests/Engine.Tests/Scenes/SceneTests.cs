/*
 * Covers scene loading: when a requested load takes place, what survives it, and in which order
 * new components wake. WithScenes registers two builders on a Rig, and the tests request a load
 * and step the world. Load only records the request; the switch comes in EndFrame, so several
 * tests call Step and EndFrame apart to look at the state in between. While a builder or
 * BuildBatch callback runs, Awake and OnEnable are held back until it returns.
 */
using MakiKitchen.Engine.Services;
using MakiKitchen.Engine.Tests.Core;

namespace MakiKitchen.Engine.Tests.Scenes;

public class SceneTests
{
    sealed class Wired : Component
    {
        /// <summary>
        /// Has to be set before Awake writes to it, so the tests assign it in the AddComponent
        /// callback.
        /// </summary>
        public List<string> Journal = null!;
        public GameObject? Partner;

        /// <summary>
        /// Records the partner as Awake sees it, so the journal shows whether wiring was complete
        /// by then.
        /// </summary>
        protected override void Awake() => Journal.Add($"{Name}.Awake partner={Partner?.Name ?? "none"}");
        protected override void OnEnable() => Journal.Add($"{Name}.OnEnable");
        protected override void Start() => Journal.Add($"{Name}.Start");
    }

    /// <summary>
    /// Keeps the names reported to the trace sink, apart from the Opened event, so both
    /// notifications can be checked.
    /// </summary>
    sealed class Recorder : ITraceSink
    {
        public readonly List<string> Scenes = new();
        public void SceneOpened(string name) => Scenes.Add(name);
    }

    static Rig WithScenes()
    {
        var rig = new Rig(rethrow: true);
        rig.World.Scenes.Register("01_Menu", w =>
        {
            // Both objects exist before either gets its component, because A and B refer to each
            // other.
            var a = w.CreateObject("A");
            var b = w.CreateObject("B");
            // Fields are set after AddComponent, yet Awake already sees them.
            a.AddComponent<Wired>(c => c.Journal = rig.Journal).Partner = b;
            b.AddComponent<Wired>(c => c.Journal = rig.Journal).Partner = a;
            // Written as the builder's last act, so any Awake that runs too early would appear
            // before it.
            rig.Journal.Add("built");
        });
        rig.World.Scenes.Register("02_Add_Rice", w => w.CreateObject("Rice"));
        return rig;
    }

    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_with_Awake_after_the_builder_and_Start_next_frame()
    {
        var rig = WithScenes();
        var w = rig.World;
        var trace = new Recorder();
        w.Trace = trace;
        var opened = new List<string>();
        w.Scenes.Opened += name => opened.Add($"{name} opened");

        w.Scenes.Load("01_Menu");
        w.Step(1f / 60f);
        // The load is still pending after Step: no scene is active and none of its objects exist.
        Assert.Equal("", w.Scenes.ActiveName);
        Assert.Null(w.Find("A"));
        w.EndFrame();

        Assert.Equal("01_Menu", w.Scenes.ActiveName);
        // Components wake in the order they were added, each with Awake directly followed by
        // OnEnable, and both find their partner.
        Assert.Equal("built A.Awake partner=B A.OnEnable B.Awake partner=A B.OnEnable", rig.Take());
        Assert.Equal(["01_Menu opened"], opened);
        Assert.Equal(["01_Menu"], trace.Scenes);
        // Start is left to the next frame, and Take returns only what was written since the
        // previous call.
        rig.Frames(1);
        Assert.Equal("A.Start B.Start", rig.Take());
    }

    [Fact]
    public void Loading_replaces_every_object_except_roots_kept_across_scenes()
    {
        var rig = WithScenes();
        var w = rig.World;
        w.Scenes.Load("01_Menu");
        rig.Frames(1);
        var kept = w.CreateObject("Ads");
        var keptChild = w.CreateObject("Banner", kept.Transform);
        // Only the root is marked. Its child Banner has to survive along with it.
        w.KeepAcrossScenes(kept);
        var a = w.Find("A")!;
        var notRoot = w.CreateObject("Loose", a.Transform);
        w.KeepAcrossScenes(notRoot); // ignored with a warning: only roots survive
        rig.Take();

        w.Scenes.Load("02_Add_Rice");
        w.Step(1f / 60f);
        Assert.Equal("01_Menu", w.Scenes.ActiveName);
        // The old scene stays intact until the frame ends, so game code can keep using its objects
        // after calling Load.
        Assert.True(a.IsAlive);
        w.EndFrame();

        Assert.Equal("02_Add_Rice", w.Scenes.ActiveName);
        Assert.False(a.IsAlive);
        Assert.False(notRoot.IsAlive);
        Assert.True(kept.IsAlive && keptChild.IsAlive);
        // The kept objects come first, in creation order, followed by those of the new scene. A, B
        // and Loose are gone.
        Assert.Equal(["Ads", "Banner", "Rice"], w.Objects.Select(o => o.Name));
        Assert.Equal(1, rig.Log.Count(LogLevel.Warning, "root"));
    }

    [Fact]
    public void Unknown_scenes_are_logged_and_change_nothing()
    {
        var rig = WithScenes();
        rig.World.Scenes.Load("01_Menu");
        rig.Frames(1);
        // The Rig rethrows exceptions, so this also shows that an unknown name is reported through
        // the log and not thrown.
        rig.World.Scenes.Load("99_Nowhere");
        rig.Frames(1);

        Assert.Equal("01_Menu", rig.World.Scenes.ActiveName);
        Assert.NotNull(rig.World.Find("A"));
        Assert.Equal(1, rig.Log.Count(LogLevel.Error, "99_Nowhere"));
        Assert.True(rig.World.Scenes.Has("02_Add_Rice"));
        // Names come back in the order of registration.
        Assert.Equal(["01_Menu", "02_Add_Rice"], rig.World.Scenes.Names);
    }

    [Fact]
    public void BuildBatch_defers_Awake_like_a_scene_builder()
    {
        var rig = new Rig(rethrow: true);
        rig.World.BuildBatch(() =>
        {
            var a = rig.World.CreateObject("A");
            // The object is its own partner, assigned after AddComponent returns. Awake would
            // print \"none\" if it ran right away.
            a.AddComponent<Wired>(c => c.Journal = rig.Journal).Partner = a;
            rig.Journal.Add("end of batch");
        });
        // No frame is stepped, so waking happens as the batch ends and there is no Start entry
        // yet.
        Assert.Equal("end of batch A.Awake partner=A A.OnEnable", rig.Take());
    }
}
