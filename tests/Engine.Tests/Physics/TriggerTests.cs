/*
 * Checks when trigger enter and exit messages are sent, to whom and in what order. Body creates
 * colliders whose Contacts component writes each message into one shared journal, and Step runs
 * frames, then returns and empties that journal. A test therefore changes the scene, calls Step
 * and compares the whole text, so missing, extra and misordered messages all fail. Unless a size
 * is given, the boxes are one unit wide and reach 0.5 to each side of their position.
 */
using System.Numerics;

namespace MakiKitchen.Engine.Tests.Colliders;

/// <summary>Writes "object.Enter(other)" / "object.Exit(other)" into a shared journal.</summary>
internal sealed class Contacts : Component
{
    public List<string> Journal = null!;
    /// <summary>
    /// Tells several listeners on one object apart, since they share the object's name.
    /// </summary>
    public string Tag = "";

    public override void OnTriggerEnter(Collider other) => Journal.Add($"{Name}{Tag}.Enter({other.Name})");
    public override void OnTriggerExit(Collider other) => Journal.Add($"{Name}{Tag}.Exit({other.Name})");
}

public class TriggerTests
{
    readonly MotionRig _rig = new();
    readonly List<string> _journal = new();
    World World => _rig.World;

    /// <summary>
    /// With listen off no journal is written, which the allocation test needs because every journal
    /// entry builds a string.
    /// </summary>
    BoxCollider Body(string name, float x, float y = 0f, Vector3? size = null, Transform? parent = null, bool listen = true)
    {
        var go = World.CreateObject(name, parent);
        go.Transform.Position = new Vector3(x, y, 0f);
        var box = go.AddComponent<BoxCollider>(b => b.Size = size ?? Vector3.One);
        if (listen) go.AddComponent<Contacts>(c => c.Journal = _journal);
        return box;
    }

    /// <summary>
    /// Emptying the journal means each result holds only what these frames caused; an empty string
    /// means no message was sent.
    /// </summary>
    string Step(int frames = 1)
    {
        _rig.Frames(frames);
        var s = string.Join(" ", _journal);
        _journal.Clear();
        return s;
    }

    [Fact]
    public void Enter_once_per_contact_exit_on_separation_and_enter_again()
    {
        var knife = Body("knife", -3f);
        Body("butter", 0f);
        Assert.Equal("", Step());
        // The knife now spans x from -1 to 0 and the butter from -0.5 to 0.5, so they overlap.
        knife.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        Assert.Equal("knife.Enter(butter) butter.Enter(knife)", Step());
        Assert.Equal("", Step(30)); // staying inside is silent
        Assert.Equal(1, World.Physics.ContactCount);
        knife.Transform.Position = new Vector3(-3f, 0f, 0f);
        Assert.Equal("knife.Exit(butter) butter.Exit(knife)", Step());
        knife.Transform.Position = Vector3.Zero;
        Assert.Equal("knife.Enter(butter) butter.Enter(knife)", Step());
    }

    /// <summary>
    /// Each row pairs a way to stop taking part with the action that undoes it. The parent row
    /// dereferences Transform.Parent, so the collider passed in must have a parent.
    /// </summary>
    public static TheoryData<string, Action<BoxCollider>, Action<BoxCollider>> Interruptions() => new()
    {
        { "collider disabled", c => c.Enabled = false, c => c.Enabled = true },
        { "object deactivated", c => c.GameObject.SetActive(false), c => c.GameObject.SetActive(true) },
        { "parent deactivated", c => c.Transform.Parent!.GameObject.SetActive(false), c => c.Transform.Parent!.GameObject.SetActive(true) },
        { "shrunk to nothing", c => c.Transform.LocalScale = Vector3.Zero, c => c.Transform.LocalScale = Vector3.One },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Contact_ends_when_a_collider_stops_taking_part_and_starts_again_after(
        string why, Action<BoxCollider> stop, Action<BoxCollider> resume)
    {
        var holder = World.CreateObject("holder").Transform;
        var item = Body("item", 0f, parent: holder);
        Body("zone", 0.2f);
        Assert.Equal("item.Enter(zone) zone.Enter(item)", Step());
        stop(item);
        // Passing the row's name as the message shows which interruption failed.
        Assert.True("item.Exit(zone) zone.Exit(item)" == Step(), why);
        Assert.Equal("", Step(5));
        resume(item);
        Assert.Equal("item.Enter(zone) zone.Enter(item)", Step());
    }

    [Fact]
    public void Destroying_one_side_sends_exit_to_the_other_only()
    {
        var item = Body("item", 0f);
        Body("zone", 0.2f);
        Step();
        // The item's own listener goes away with its object, so only the zone is left to be told.
        World.Destroy(item.GameObject);
        Assert.Equal("zone.Exit(item)", Step(2));
        Assert.Equal(0, World.Physics.ContactCount);

        var second = Body("second", 0.1f);
        Step();
        World.Destroy(second); // the collider alone: its object still hears the exit
        Assert.Equal("zone.Exit(second) second.Exit(zone)", Step(2));
    }

    [Fact]
    public void Every_component_of_both_objects_hears_it_disabled_ones_too()
    {
        var tool = Body("tool", 0f);
        // The second listener is disabled yet still expected to hear the contact, after the first
        // one and before the other object's listener.
        tool.GameObject.AddComponent<Contacts>(c => { c.Journal = _journal; c.Tag = "#2"; c.Enabled = false; });
        Body("pot", 0.5f);
        Assert.Equal("tool.Enter(pot) tool#2.Enter(pot) pot.Enter(tool)", Step());
    }

    [Fact]
    public void Colliders_follow_rotation_scale_and_centre_and_never_pair_on_one_object()
    {
        // A long thin bar turned upright only reaches things above it.
        var bar = Body("bar", 0f, size: new Vector3(4f, 0.2f, 1f));
        // Upright, the bar covers x from -0.1 to 0.1 and y from -2 to 2. It misses the box beside
        // it, which starts at x = 1, and reaches the one above, which starts at y = 1.
        bar.Transform.LocalRotation = 90f;
        Body("beside", 1.5f);
        Body("above", 0f, 1.5f);
        // Both colliders belong to the bar, so the expected text also proves that they send no
        // messages to each other.
        var second = bar.GameObject.AddComponent<BoxCollider>();
        second.Center = new Vector3(0f, 20f, 0f);
        Assert.Equal("bar.Enter(above) above.Enter(bar)", Step());

        // The second box sits 20 units along the bar's local y, which now points to -x.
        Body("far", -20f);
        Assert.Equal("bar.Enter(far) far.Enter(bar)", Step());
        // The bar's length lies along its local x, which keeps scale 1, so the contact with the
        // box above goes on and sends nothing.
        bar.Transform.LocalScale = new Vector3(1f, 0.5f, 1f); // the offset shrinks to 10 units
        Assert.Equal("bar.Exit(far) far.Exit(bar)", Step());
    }

    [Fact]
    public void Exits_come_before_enters_and_each_in_creation_order()
    {
        // The item spans -0.5 to 0.5, left ends at -0.1 and right starts at 0.1, so the item meets
        // both while they do not meet each other.
        var item = Body("item", 0f);
        Body("left", -0.6f);
        Body("right", 0.6f);
        Assert.Equal("item.Enter(left) left.Enter(item) item.Enter(right) right.Enter(item)", Step());
        // Moving the item and adding a box at its new place puts two exits and one enter into the
        // same frame, which makes their order visible.
        item.Transform.Position = new Vector3(3f, 0f, 0f);
        Body("far", 3.3f);
        Assert.Equal("item.Exit(left) left.Exit(item) item.Exit(right) right.Exit(item) item.Enter(far) far.Enter(item)", Step());
    }

    [Fact]
    public void Handlers_may_change_the_scene_while_contacts_are_delivered()
    {
        var item = Body("item", 0f);
        var zone = Body("zone", 0.3f);
        zone.GameObject.AddComponent<Spender>();
        Assert.Equal("item.Enter(zone) zone.Enter(item)", Step());
        Assert.False(item.Enabled);
        // The collider switched off during delivery ends its contact in the next frame, not in the
        // middle of the first. The zero-sized box added then makes no contact of its own.
        Assert.Equal("item.Exit(zone) zone.Exit(item)", Step());
        Assert.Equal(0, _rig.Errors);
    }

    // Spends the item: switches its collider off and adds a component to itself mid-delivery.
    sealed class Spender : Component
    {
        public override void OnTriggerEnter(Collider other)
        {
            other.Enabled = false;
            GameObject.AddComponent<BoxCollider>(b => b.Size = Vector3.Zero);
        }
    }

    [Fact]
    public void Hundreds_of_moving_colliders_allocate_nothing_per_frame()
    {
        var rng = new Random(3);
        // A shared array lets every Counter add to one number without allocating.
        var counter = new int[1];
        for (int i = 0; i < 300; i++)
        {
            var body = Body($"b{i}", rng.NextSingle() * 40f, rng.NextSingle() * 20f, listen: false);
            body.GameObject.AddComponent<Counter>(c => c.Count = counter);
            // A third of the bodies travel 30 units over 10 seconds, so contacts still begin
            // during the measured frames.
            if (i % 3 == 0) body.Transform.DoMoveX(body.Transform.Position.X + 30f, 10f);
        }
        _rig.Frames(60); // contact tables grow to their working size
        int enters = counter[0];
        Assert.Equal(0L, _rig.AllocatedPerWindow(20));
        // Without this check the test could pass on a scene where nothing happened.
        Assert.True(counter[0] > enters, "contacts kept changing");
    }

    sealed class Counter : Component
    {
        public int[] Count = null!;
        public override void OnTriggerEnter(Collider other) => Count[0]++;
    }
}
