/*
 * Checks what a world's presentation registry lists, the order in which it hands components out
 * for drawing, and that reading it costs no memory. Each test builds its own Stage, adds
 * components to named objects and reads the result through World.Presentation. Enabling,
 * activating, sorting and moving show up on the next read without a frame, while a destroyed
 * object stays listed until the frame ends. One test also covers how a sprite renderer takes its
 * size and pivot from the registry's atlas.
 */
using System.Numerics;
using MakiKitchen.Engine.Presentation;
using MakiKitchen.Engine.Services;

namespace MakiKitchen.Engine.Tests.Presentation;

public class RegistryTests
{
    [Fact]
    public void Components_are_listed_while_enabled_and_active_and_gone_once_destroyed()
    {
        var stage = new Stage();
        var reg = stage.World.Presentation;
        var parent = stage.Object("tray");
        var child = stage.Object("plate", parent);
        var sprite = child.AddComponent<SpriteRenderer>();
        var mask = child.AddComponent<SpriteMask>();
        var text = child.AddComponent<UiText>();
        var animator = child.AddComponent<Animator>();

        // Compares all four lists at once, so a component type that misses a state change fails
        // here even if the others follow it.
        void AssertListed(bool listed)
        {
            Assert.Equal(listed, reg.Renderers.Contains(sprite));
            Assert.Equal(listed, reg.Masks.Contains(mask));
            Assert.Equal(listed, reg.Ui.Contains(text));
            Assert.Equal(listed, reg.Animators.Contains(animator));
        }

        // No frame has run yet, so listing must happen as part of AddComponent.
        AssertListed(true);
        // Only the parent is switched off. The components sit on the child, so this proves that
        // inherited activity counts.
        parent.SetActive(false);
        AssertListed(false);
        parent.SetActive(true);
        AssertListed(true);

        sprite.Enabled = false;
        Assert.False(reg.Renderers.Contains(sprite));
        sprite.Enabled = true;

        stage.World.Destroy(parent);
        AssertListed(true); // destroy lands at the end of the frame
        stage.Frames(1);
        AssertListed(false);
    }

    [Fact]
    public void World_pass_sorts_by_order_then_depth_then_creation_with_particles_mixed_in()
    {
        var stage = new Stage();
        // Sets the depth before adding the renderer. Larger z is farther away and is drawn earlier
        // within the same sorting order.
        Renderer Sprite(string name, int order, float z)
        {
            var go = stage.Object(name);
            go.Transform.Position = new Vector3(0, 0, z);
            return go.AddComponent<SpriteRenderer>(s => s.SortingOrder = order);
        }

        var front = Sprite("front", 5, 0);
        var back = Sprite("back", -1, 0);
        var near = Sprite("near", 0, -1);
        var far = Sprite("far", 0, 3);
        var tieA = Sprite("tieA", 0, 0);
        var tieB = Sprite("tieB", 0, 0);
        var fx = stage.Object("fx").AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings { SortingOrder = 2 });

        // Orders run -1, 0, 2, 5. Within order 0 the depths 3, 0, 0, -1 give far, tieA, tieB,
        // near, and the two equal depths fall back to creation order.
        Assert.Equal([back, far, tieA, tieB, near, fx, front], stage.World.Presentation.WorldDrawOrder().ToArray());

        // Orders change at run time and the next call sees it.
        front.SortingOrder = -5;
        // Moving from z 3 to -2 puts far in front of near at -1, so it becomes the last of the
        // order 0 group.
        far.Transform.Position = new Vector3(0, 0, -2);
        Assert.Equal([front, back, tieA, tieB, near, far, fx], stage.World.Presentation.WorldDrawOrder().ToArray());
    }

    [Fact]
    public void Ui_pass_sorts_by_order_then_creation()
    {
        var stage = new Stage();
        var panel = stage.Object("panel").AddComponent<UiImage>();
        var label = stage.Object("label").AddComponent<UiText>();
        var popup = stage.Object("popup").AddComponent<UiImage>(i => i.SortingOrder = 10);
        var under = stage.Object("under").AddComponent<UiImage>(i => i.SortingOrder = -1);

        // The panel and label both have the default order 0, so the one created first is drawn
        // first, below the label.
        Assert.Equal([under, panel, label, popup], stage.World.Presentation.UiDrawOrder().ToArray());
    }

    [Fact]
    public void Sprite_size_and_pivot_come_from_the_atlas_unless_overridden()
    {
        var stage = new Stage();
        stage.World.Presentation.Atlas = new SpriteAtlas().Add("pot_lid", new Vector2(4, 1.5f), new Vector2(0.5f, 0f));
        var lid = stage.Object("lid").AddComponent<SpriteRenderer>(s => s.Sprite = "pot_lid");

        Assert.Equal(new Vector2(4, 1.5f), lid.Size);
        // The corners are measured from the pivot: x starts at -0.5 * 4 = -2 and y at 0 * 1.5 = 0.
        // Adding the size gives the maximum (2, 1.5).
        Assert.Equal(new Vector2(-2, 0), lid.LocalMin);
        Assert.Equal(new Vector2(2, 1.5f), lid.LocalMax);

        lid.Size = new Vector2(1, 1);
        lid.Pivot = new Vector2(0, 0);
        Assert.Equal(new Vector2(1, 1), lid.LocalMax);
        lid.ResetSize();
        lid.ResetPivot();
        Assert.Equal(new Vector2(4, 1.5f), lid.Size);

        // The size is read twice on purpose: an unknown id falls back to 1 x 1 on both reads but
        // may warn only once.
        lid.Sprite = "pot_lid_missing";
        Assert.Equal(Vector2.One, lid.Size);
        Assert.Equal(Vector2.One, lid.Size);
        Assert.Equal(1, stage.Log.Count(LogLevel.Warning, "\"pot_lid_missing\""));

        // No sprite is a different case from an unknown one: the size is zero, not the 1 x 1
        // placeholder.
        lid.Sprite = null;
        Assert.Equal(Vector2.Zero, lid.Size);
    }

    [Fact]
    public void Reading_the_draw_orders_each_frame_allocates_nothing()
    {
        var stage = new Stage();
        for (int i = 0; i < 40; i++)
        {
            var go = stage.Object("s" + i);
            go.AddComponent<SpriteRenderer>(s => s.SortingOrder = i % 5);
            // Unary minus binds before %, so the orders are 0, -1 and -2. Many ties and negative
            // orders give the sort real work.
            go.AddComponent<UiText>(t => t.SortingOrder = -i % 3);
        }
        var reg = stage.World.Presentation;
        int seen = 0;
        void ReadAll()
        {
            foreach (var r in reg.WorldDrawOrder()) seen += r.SortingOrder;
            foreach (var u in reg.UiDrawOrder()) seen += u.SortingOrder;
            foreach (var s in reg.Renderers) seen++;
        }
        // One read before measuring keeps first-use costs out of the count.
        ReadAll();

        Assert.Equal(0, Allocations.Measure(() =>
        {
            for (int f = 0; f < 50; f++)
                ReadAll();
        }));
        // Guards against an empty pass, since loops over nothing would allocate nothing too.
        // Sprite orders add up to 80 and text orders to -39, so they don't cancel out.
        Assert.NotEqual(0, seen);
    }
}
