/*
 * Pins down the order and timing of component callbacks as objects are created, enabled, moved in
 * the hierarchy and destroyed. Probes write each callback to the rig's journal as the object's
 * name and the callback's name, and Take returns the entries gathered since the last call, joined
 * by spaces. Tests therefore call Take after setup to discard entries they don't care about. The
 * expected strings are exact, so changing the order in which the world visits components will
 * break them.
 */
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.Core;

public class LifecycleTests
{
    // "|" separates setup, frame 1 and frame 2; "-" is a frame with no callbacks. Every probe is named A.
    [Theory]
    [InlineData("active", "A.Awake A.OnEnable | A.Start A.Update A.LateUpdate | A.Update A.LateUpdate")]
    [InlineData("added disabled, enabled after frame 1", "A.Awake | - | A.OnEnable A.Start A.Update A.LateUpdate")]
    [InlineData("inactive object, activated after frame 1", "- | - | A.Awake A.OnEnable A.Start A.Update A.LateUpdate")]
    [InlineData("disabled before the first frame", "A.Awake A.OnEnable A.OnDisable | - | -")]
    [InlineData("destroyed in frame 1", "A.Awake A.OnEnable | A.Start A.Update A.LateUpdate A.OnDisable A.OnDestroy | -")]
    [InlineData("destroyed while never active", "- | - | -")]
    [InlineData("added by another Update in frame 1", "- | A.Awake A.OnEnable | A.Start A.Update A.LateUpdate")]
    public void Callbacks_come_in_lifecycle_order(string scenario, string expected)
    {
        var rig = new Rig(rethrow: true);
        var w = rig.World;
        var go = w.CreateObject("A");
        Probe? probe = null;
        switch (scenario)
        {
            case "active":
                rig.Probe(go);
                break;
            case "added disabled, enabled after frame 1":
                probe = rig.Probe(go, enabled: false);
                break;
            case "inactive object, activated after frame 1":
            // Shares its setup with the case above; the two part ways in the frame loop, where one
            // is activated before frame 2 and the other destroyed before frame 1.
            case "destroyed while never active":
                go.SetActive(false);
                rig.Probe(go);
                break;
            case "disabled before the first frame":
                rig.Probe(go).Enabled = false;
                break;
            case "destroyed in frame 1":
                // The destroy request comes from Update, yet LateUpdate still runs in that frame
                // before OnDisable and OnDestroy.
                rig.Probe(go).OnUpdate = p => w.Destroy(p.GameObject);
                break;
            case "added by another Update in frame 1":
                // The probe joins while updates are under way, so it wakes at once but gets Start
                // and its first Update only in frame 2.
                w.CreateObject("spawner").AddComponent<Spawner>(s => s.Spawn = () => rig.Probe(go));
                break;
        }
        string Take(Rig r) => r.Take() is { Length: > 0 } s ? s : "-";
        // The first entry holds what setup alone caused, so the list ends up with three parts to
        // match the expected string.
        var frames = new List<string> { Take(rig) };
        for (int frame = 1; frame <= 2; frame++)
        {
            if (frame == 2 && scenario.Contains("after frame 1"))
            {
                // Only the scenario that adds a disabled probe keeps a reference to it; a null
                // probe means the object itself has to be activated.
                if (probe != null) probe.Enabled = true;
                else go.SetActive(true);
            }
            // The object never woke, so its destruction produces no OnDisable or OnDestroy.
            if (frame == 1 && scenario == "destroyed while never active") w.Destroy(go);
            w.Frame(1f / 60f);
            frames.Add(Take(rig));
        }
        Assert.Equal(expected, string.Join(" | ", frames));
    }

    sealed class Spawner : Component
    {
        public Action? Spawn;

        protected override void Update()
        {
            Spawn?.Invoke();
            // Cleared after the call so that only one probe is spawned, although Update runs every
            // frame.
            Spawn = null;
        }
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_active_subtree_parents_first_and_reactivation_restores_it()
    {
        var rig = new Rig(rethrow: true);
        var w = rig.World;
        var parent = w.CreateObject("P");
        var child = w.CreateObject("C", parent.Transform);
        var hidden = w.CreateObject("H", child.Transform);
        rig.Probe(parent);
        rig.Probe(child);
        // D is disabled and should stay silent throughout; an entry from it would mean that
        // activation ignores the Enabled flag.
        rig.Probe(w.CreateObject("D", parent.Transform), enabled: false);
        // Comes before the probe is added, so H has had no Awake when it is activated at the end
        // of the test.
        hidden.SetActive(false);
        rig.Probe(hidden);
        rig.Frames(1);
        rig.Take();

        parent.SetActive(false);
        Assert.Equal("P.OnDisable C.OnDisable", rig.Take());
        Assert.False(child.ActiveInHierarchy);
        // The child keeps its own flag while its parent is inactive, which is how reactivation
        // knows to restore C but leave H off.
        Assert.True(child.ActiveSelf);
        rig.Frames(1);
        Assert.Equal("", rig.Take());

        parent.SetActive(true);
        // Awake and Start don't run a second time for components that have already been through
        // them.
        Assert.Equal("P.OnEnable C.OnEnable", rig.Take());
        Assert.False(hidden.ActiveInHierarchy);

        hidden.SetActive(true); // its first activation: Awake now, Start at the next step
        Assert.Equal("H.Awake H.OnEnable", rig.Take());
        rig.Frames(1);
        // The pending Start comes first, then all Updates, then all LateUpdates, so H is started
        // before P updates.
        Assert.Equal("H.Start P.Update C.Update H.Update P.LateUpdate C.LateUpdate H.LateUpdate", rig.Take());
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_out_enables()
    {
        var rig = new Rig(rethrow: true);
        var w = rig.World;
        var inactive = w.CreateObject("I");
        inactive.SetActive(false);
        var a = rig.Probe("A").GameObject;
        rig.Take();

        a.Transform.SetParent(inactive.Transform);
        // The object's own active flag was never touched; moving under an inactive parent is
        // enough to disable it.
        Assert.Equal("A.OnDisable", rig.Take());
        a.Transform.SetParent(null);
        Assert.Equal("A.OnEnable", rig.Take());
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_the_children()
    {
        var rig = new Rig(rethrow: true);
        var w = rig.World;
        var parent = rig.Probe("P").GameObject;
        var child = rig.Probe(w.CreateObject("C", parent.Transform)).GameObject;
        var other = rig.Probe("O");
        rig.Frames(1);
        rig.Take();
        other.OnUpdate = _ =>
        {
            w.Destroy(parent);
            w.Destroy(parent); // twice is harmless
            // A destroy request leaves the object alive for the rest of the step, so other
            // callbacks can still use it.
            Assert.True(parent.IsAlive);
        };

        // Step and EndFrame are called separately here to look at the world between them: after
        // Step the objects are still alive and can be found.
        w.Step(1f / 60f);
        Assert.True(parent.IsAlive && child.IsAlive);
        Assert.Same(parent, w.Find("P"));
        rig.Take();
        w.EndFrame();

        // OnDisable goes through the whole subtree before the first OnDestroy, parents ahead of
        // children in both passes.
        Assert.Equal("P.OnDisable C.OnDisable P.OnDestroy C.OnDestroy", rig.Take());
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(GameObject.IsLive(child));
        Assert.False(child.GetComponent<Probe>() is { IsAlive: true });
        Assert.Null(w.Find("P"));
        Assert.Null(w.Find("C"));
        Assert.DoesNotContain(child, w.Objects);
        // Only O's probe is left.
        Assert.Single(w.FindComponents<Probe>());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_what_OnDestroy_destroys_goes_in_the_same_frame()
    {
        var rig = new Rig(rethrow: true);
        var w = rig.World;
        var a = rig.Probe("A");
        var b = rig.Probe("B").GameObject;
        // B is requested for destruction while A is being torn down, so the end of the frame has
        // to keep going until no new requests remain.
        a.OnDestroyed = _ => w.Destroy(b);
        rig.Frames(1);
        rig.Take();

        w.Destroy(a);
        w.Frame(1f / 60f);

        // A was destroyed before the frame began but still gets Update and LateUpdate, because
        // removal happens at the end.
        Assert.Equal("A.Update B.Update A.LateUpdate B.LateUpdate A.OnDisable A.OnDestroy B.OnDisable B.OnDestroy", rig.Take());
        Assert.False(a.IsAlive);
        Assert.True(a.GameObject.IsAlive);
        Assert.Null(a.GameObject.GetComponent<Probe>());
        Assert.False(b.IsAlive);
    }

    [Fact]
    public void Components_added_and_destroyed_during_Update_are_safe_and_wait_for_their_Start()
    {
        var rig = new Rig(rethrow: true);
        var w = rig.World;
        var victims = Enumerable.Range(0, 5).Select(i => rig.Probe($"V{i}")).ToList();
        int spawned = 0;
        var churn = rig.Probe("Churn");
        churn.OnUpdate = _ =>
        {
            // Runs in both frames, so the second time it asks to destroy objects that are already
            // gone, and that must not raise an error.
            foreach (var v in victims) w.Destroy(v.GameObject);
            rig.Probe($"N{spawned++}").OnUpdate = p => w.Destroy(p);
            w.CreateObject("empty", churn.Transform);
        };
        rig.Frames(2);

        Assert.Equal(0, rig.Errors);
        Assert.All(victims, v => Assert.False(v.IsAlive));
        // N0 is spawned in frame 1 and starts in frame 2, where its own Update destroys it;
        // LateUpdate still follows before the teardown.
        Assert.Equal("N0.Awake N0.OnEnable N0.Start N0.Update N0.LateUpdate N0.OnDisable N0.OnDestroy",
            string.Join(" ", rig.Journal.Where(e => e.StartsWith("N0."))));
        // N1 is spawned in frame 2, the last one run, so it never reaches Start.
        Assert.Equal("N1.Awake N1.OnEnable", string.Join(" ", rig.Journal.Where(e => e.StartsWith("N1."))));
        // One empty child is added in each of the two frames.
        Assert.Equal(2, churn.Transform.ChildCount);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        // Built without rethrow, because here the exception has to end up in the log instead of
        // failing the test.
        var rig = new Rig();
        var bad = rig.Probe("Bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        rig.Probe("Good");
        rig.Frames(2);
        // Bad throws once in each frame, so a component that has thrown goes on being updated.
        Assert.Equal(2, rig.Log.Count(LogLevel.Error, "boom"));
        Assert.Equal(2, rig.Journal.Count(e => e == "Good.Update"));
    }

    [Fact]
    public void Init_runs_before_Awake_and_AddComponent_on_a_destroyed_object_throws()
    {
        var rig = new Rig(rethrow: true);
        var go = rig.World.CreateObject("A");
        var p = go.AddComponent<Probe>(p =>
        {
            p.Journal = rig.Journal;
            rig.Journal.Add("init");
        });
        Assert.Equal("init A.Awake A.OnEnable", rig.Take());
        // Asking for the base type finds the derived component.
        Assert.Same(p, go.GetComponent<Component>());

        rig.World.Destroy(go);
        rig.Frames(1);
        Assert.Throws<InvalidOperationException>(() => go.AddComponent<Probe>());
    }
}
