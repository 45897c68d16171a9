/*
 * Checks what World.Instantiate makes of an object tree: which values are copied, which references
 * are redirected into the copy, and when the copy's callbacks run. Build prepares a populated tree
 * and runs one frame so the original has already woken and started, then empties the journal, so
 * later entries come from what the test itself does. Mark writes its callbacks into that shared
 * journal, and the tests compare the text. The last test builds its own world and uses Recorder to
 * check which object creations and sprite changes reach the trace.
 */
using System.Collections;
using System.Numerics;
using MakiKitchen.Engine.Presentation;

namespace MakiKitchen.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Its fields cover the kinds of value a copy has to treat differently: references inside and
    /// outside the tree, a list mixing both, a component reference, a plain number and private
    /// state.
    /// </summary>
    sealed class Mark : Component
    {
        public GameObject? Inside, Outside;
        public List<GameObject> Items = new();
        public SpriteRenderer? Face;
        public int Bites;
        int _private = 0;
        /// <summary>
        /// Starts as null and Awake writes to it, so it has to be assigned in the AddComponent
        /// callback, which runs before Awake. A copy writes into the same journal as its original.
        /// </summary>
        public List<string> Journal = null!;
        public int Private => _private;
        public void SetPrivate(int v) => _private = v;

        /// <summary>
        /// Logs the references as they stand at the moment of waking, so a copy woken before its
        /// fields were filled in would show up in the text.
        /// </summary>
        protected override void Awake() => Journal.Add($"{Name}.Awake Face={Face?.Sprite} Inside={Inside?.Transform.Path}");
        protected override void Start() => Journal.Add($"{Name}.Start");
        public override void OnTriggerEnter(Collider other) => Journal.Add($"{Name}.Enter {other.Name}");
    }

    sealed class Recorder : ITraceSink
    {
        /// <summary>
        /// Creations are logged by full path and sprite changes by bare name, which is why the
        /// expected lines mix both forms.
        /// </summary>
        public readonly List<string> Lines = new();
        public void ObjectCreated(GameObject o) => Lines.Add($"created {o.Transform.Path}");
        public void SpriteChanged(GameObject o, string? sprite) => Lines.Add($"sprite {o.Name} {sprite}");
    }

    /// <summary>
    /// Returns the Bite object. It sits at local (1,2,0) under a plate at (3,1,0), so its world
    /// position is (4,3,0), and its children are Crumb at index 0 and Hidden at index 1.
    /// </summary>
    static (Rig Rig, GameObject Original) Build()
    {
        var rig = new Rig(rethrow: true);
        var w = rig.World;
        var outside = w.CreateObject("Hand");
        var parent = w.CreateObject("Plate");
        parent.Transform.LocalPosition = new Vector3(3, 1, 0);
        var bite = w.CreateObject("Bite", parent.Transform);
        bite.Tag = "bite";
        bite.Transform.LocalPosition = new Vector3(1, 2, 0);
        bite.Transform.LocalRotation = 30;
        bite.Transform.LocalScale = new Vector3(2, 2, 1);
        var face = bite.AddComponent<SpriteRenderer>(r => { r.Sprite = "bite_mark"; r.SortingOrder = 7; r.Color = new Color(1, 0, 0, 1); });
        bite.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 1, 1); b.IsTrigger = true; });
        var crumb = w.CreateObject("Crumb", bite.Transform);
        var hidden = w.CreateObject("Hidden", bite.Transform);
        // Deactivated before Mark is added, so that Mark has not woken yet and its Awake can be
        // observed later on the copy.
        hidden.SetActive(false);
        hidden.AddComponent<Mark>(m => m.Journal = rig.Journal);
        var disabled = crumb.AddComponent<AudioSource>();
        disabled.Enabled = false;
        bite.AddComponent<Mark>(m =>
        {
            m.Journal = rig.Journal;
            m.Inside = crumb;
            m.Outside = outside;
            // One entry lies inside the copied tree and one outside, so a copy has to replace the
            // first and keep the second.
            m.Items = new List<GameObject> { crumb, outside };
            m.Face = face;
            m.Bites = 4;
            m.SetPrivate(9);
        });
        rig.Frames(1);
        rig.Journal.Clear();
        return (rig, bite);
    }

    [Fact]
    public void A_copy_has_the_children_components_and_settings_with_references_into_the_tree_remapped()
    {
        var (rig, bite) = Build();
        var copy = rig.World.Instantiate(bite);

        Assert.NotSame(bite, copy);
        Assert.Equal("Bite", copy.Name);
        Assert.Equal("bite", copy.Tag);
        // With no parent given, the copy lands beside the original, and equal local values then
        // give an equal world position.
        Assert.Same(bite.Transform.Parent, copy.Transform.Parent);
        Assert.Equal(bite.Transform.Position, copy.Transform.Position);
        Assert.Equal(30f, copy.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 1), copy.Transform.LocalScale);
        Assert.Equal(["Crumb", "Hidden"], copy.Transform.Children.Select(c => c.GameObject.Name));
        Assert.False(copy.Transform.GetChild(1).GameObject.ActiveSelf);

        var face = copy.GetComponent<SpriteRenderer>()!;
        Assert.Equal(("bite_mark", 7, new Color(1, 0, 0, 1)), (face.Sprite, face.SortingOrder, face.Color));
        var box = copy.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(2, 1, 1), true), (box.Size, box.IsTrigger));
        Assert.False(copy.Transform.GetChild(0).GameObject.GetComponent<AudioSource>()!.Enabled);

        var mark = copy.GetComponent<Mark>()!;
        var crumbCopy = copy.Transform.GetChild(0).GameObject;
        Assert.Same(crumbCopy, mark.Inside);
        Assert.Same(face, mark.Face);
        Assert.Same(bite.GetComponent<Mark>()!.Outside, mark.Outside);
        // The list is rebuilt entry by entry: crumb becomes the copy's crumb, while the outside
        // hand stays the same object.
        Assert.Equal([crumbCopy, mark.Outside!], mark.Items);
        Assert.NotSame(bite.GetComponent<Mark>()!.Items, mark.Items);
        Assert.Equal(4, mark.Bites);
        Assert.Equal(0, mark.Private); // private state starts fresh
    }

    [Fact]
    public void The_copy_wakes_once_its_fields_are_set_starts_next_frame_and_inactive_parts_wait()
    {
        var (rig, bite) = Build();
        var copy = rig.World.Instantiate(bite, rig.World.CreateObject("Board").Transform);

        // The path already begins with Board, so the parent, the fields and the redirected
        // references are all in place before Awake. The copy of Hidden is inactive and logs
        // nothing.
        Assert.Equal("Bite.Awake Face=bite_mark Inside=Board/Bite/Crumb", rig.Take());
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.Position); // local values under the new parent
        rig.Frames(1);
        // Both boxes measure 4 by 2 after scaling and are turned 30 degrees. Their centres differ
        // by (3,1), about 3.1 along the long side and 0.6 across it, so they overlap.
        Assert.StartsWith("Bite.Start Bite.Enter", rig.Take()); // and it touches the original at once
        copy.Transform.GetChild(1).GameObject.SetActive(true);
        // Both references were never set on Hidden, so they print as empty text.
        Assert.Equal("Hidden.Awake Face= Inside=", rig.Take());
    }

    [Fact]
    public void Inside_a_batch_the_copy_wakes_when_the_batch_ends()
    {
        var (rig, bite) = Build();
        rig.World.BuildBatch(() =>
        {
            rig.World.Instantiate(bite);
            // Taken inside the batch, this shows that Instantiate has returned without waking the
            // copy.
            Assert.Equal("", rig.Take());
        });
        Assert.StartsWith("Bite.Awake", rig.Take());
    }

    [Fact]
    public void A_copy_takes_part_in_triggers_and_is_destroyed_on_its_own()
    {
        var (rig, bite) = Build();
        var copy = rig.World.Instantiate(bite);
        // Moved before any frame runs, so the copy never touches the original. Under the plate its
        // world position becomes (23,1,0).
        copy.Transform.LocalPosition = new Vector3(20, 0, 0);
        var probe = rig.World.CreateObject("Finger");
        // Finger has no parent, so it is placed by world position; the copy's local (20,0,0) would
        // miss it.
        probe.Transform.Position = copy.Transform.Position;
        probe.AddComponent<BoxCollider>();
        // Drops the copy's Awake entry so that only the coming frame is examined.
        rig.Journal.Clear();
        rig.Frames(1);
        Assert.Contains("Bite.Enter Finger", rig.Journal);
        Assert.Single(rig.Journal, e => e.Contains("Enter")); // the original, far away, felt nothing

        rig.World.Destroy(copy);
        rig.Frames(1);
        Assert.False(copy.IsAlive);
        Assert.True(bite.IsAlive);
        Assert.Equal(2, bite.Transform.ChildCount);
    }

    [Fact]
    public void Copying_under_itself_copies_the_tree_once_and_destroyed_originals_are_refused()
    {
        var (rig, bite) = Build();
        var copy = rig.World.Instantiate(bite, bite.Transform);
        // Crumb, Hidden and the new copy make three. The copy itself has only the first two, so it
        // did not pick itself up while the children were being walked.
        Assert.Equal(3, bite.Transform.ChildCount);
        Assert.Equal(2, copy.Transform.ChildCount);

        rig.World.Destroy(bite);
        // Destruction takes effect at the end of a frame, so the refusal is tested only after one
        // has run.
        rig.Frames(1);
        Assert.Throws<InvalidOperationException>(() => rig.World.Instantiate(bite));
    }

    [Fact]
    public void The_trace_hears_objects_made_at_run_time_and_sprite_changes_but_not_a_scene_build()
    {
        var rig = new Rig(rethrow: true);
        var w = rig.World;
        var trace = new Recorder();
        w.Trace = trace;
        w.Scenes.Register("S", world =>
        {
            var o = world.CreateObject("Built");
            o.AddComponent<SpriteRenderer>(r => r.Sprite = "a");
        });
        w.Scenes.Load("S");
        rig.Frames(1);
        Assert.Empty(trace.Lines);

        var built = w.Objects.Single(o => o.Name == "Built");
        built.GetComponent<SpriteRenderer>()!.Sprite = "b";
        // Setting the same sprite again adds no line, which is why the expected list holds a
        // single sprite entry.
        built.GetComponent<SpriteRenderer>()!.Sprite = "b";
        w.CreateObject("Child", built.Transform);
        w.Instantiate(built);
        // The copy is reported parent first, then child, and its sprite arrives without a separate
        // sprite line.
        Assert.Equal(["sprite Built b", "created Built/Child", "created Built", "created Built/Child"], trace.Lines);
    }
}
