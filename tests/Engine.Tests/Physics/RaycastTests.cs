/*
 * Checks that a ray cast through the physics world reports the right colliders, in the right order
 * and at the right distances. Each test places unit boxes in a fresh world through Box and then
 * queries it without running a frame. Most rays are the shared Down ray, which starts at z = -10
 * and runs along +z, so a distance is the z of a box's front face plus 10. The last test builds
 * its rays from camera screen points instead.
 */
using System.Numerics;

namespace MakiKitchen.Engine.Tests.Colliders;

public class RaycastTests
{
    readonly MotionRig _rig = new();
    World World => _rig.World;

    BoxCollider Box(string name, Vector3 position, float depth = 1f)
    {
        var go = World.CreateObject(name);
        go.Transform.Position = position;
        return go.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 1f, depth));
    }

    static readonly Ray Down = new(new Vector3(0f, 0f, -10f), Vector3.UnitZ);

    [Fact]
    public void Hits_come_nearest_first_with_their_distances()
    {
        Box("back", new Vector3(0f, 0f, 5f));
        Box("front", new Vector3(0.2f, 0f, -2f));
        Box("middle", new Vector3(-0.2f, 0.1f, 1f));
        Box("aside", new Vector3(3f, 0f, 0f));

        // The front faces lie half a unit before the centres: front at -2.5, middle at 0.5 and
        // back at 4.5, giving 7.5, 10.5 and 14.5. A limit of 12 therefore drops back, and a limit
        // of 7 misses everything.
        var hits = World.Physics.RaycastAll(Down);
        Assert.Equal(["front", "middle", "back"], hits.Select(h => h.GameObject.Name));
        Assert.Equal([7.5f, 10.5f, 14.5f], hits.Select(h => h.Distance));
        Assert.Equal(new Vector3(0f, 0f, -2.5f), hits[0].Point);

        Assert.True(World.Physics.Raycast(Down, 20f, out var nearest));
        Assert.Equal("front", nearest.GameObject.Name);
        Assert.Equal(["front", "middle"], World.Physics.RaycastAll(Down, 12f).Select(h => h.GameObject.Name));
        Assert.False(World.Physics.Raycast(Down, 7f, out _));
    }

    [Fact]
    public void Disabled_inactive_and_shrunk_colliders_are_not_hit_but_can_be_cast_against_alone()
    {
        var off = Box("off", new Vector3(0f, 0f, -3f));
        off.Enabled = false;
        Box("hidden", new Vector3(0f, 0f, -2f)).GameObject.SetActive(false);
        Box("gone", new Vector3(0f, 0f, -1f)).Transform.LocalScale = Vector3.Zero;
        // Only the depth is zero here, so the box still covers an area in x and y and must be hit,
        // unlike the one scaled to zero on all axes.
        Box("flat", new Vector3(0f, 0f, 0f)).Transform.LocalScale = new Vector3(1f, 1f, 0f);

        Assert.Equal(["flat"], World.Physics.RaycastAll(Down).Select(h => h.GameObject.Name));
        // Asking the collider directly bypasses the world query, so it answers while disabled: its
        // front face at -3.5 is 6.5 from the start.
        Assert.True(off.Raycast(Down, out var own, 100f));
        Assert.Equal(6.5f, own.Distance);
    }

    [Fact]
    public void Equal_distances_go_to_the_later_collider()
    {
        // All three front faces sit at z = -0.5, so every distance is 9.5 and only creation order
        // can decide.
        Box("counter", Vector3.Zero);
        Box("plate", new Vector3(0.3f, 0f, 0f));
        Box("sushi", new Vector3(-0.3f, 0f, 0f));
        Assert.True(World.Physics.Raycast(Down, out var hit));
        Assert.Equal("sushi", hit.GameObject.Name);
        Assert.Equal(["sushi", "plate", "counter"], World.Physics.RaycastAll(Down).Select(h => h.GameObject.Name));
    }

    [Fact]
    public void Rotated_and_scaled_boxes_are_hit_where_they_are()
    {
        var bar = Box("bar", new Vector3(1f, 1f, 0f));
        bar.Transform.LocalScale = new Vector3(6f, 0.2f, 1f);
        bar.Transform.LocalRotation = 90f; // now 6 tall and 0.2 wide, centred on (1, 1)
        var camera = World.Camera;
        // The bar spans y from -2 to 4 and x from 0.9 to 1.1, so (1, 3.9) is just inside while
        // (1.2, 1) and (1, 4.1) are just outside.
        Assert.True(World.Physics.Raycast(camera.ScreenPointToRay(ToScreen(1f, 3.9f)), out var hit));
        Assert.Equal(camera.RayLength, camera.FarClipPlane - camera.NearClipPlane);
        Assert.Equal(9.2f, hit.Distance, 1e-4f);
        Assert.False(World.Physics.Raycast(camera.ScreenPointToRay(ToScreen(1.2f, 1f)), out _));
        Assert.False(World.Physics.Raycast(camera.ScreenPointToRay(ToScreen(1f, 4.1f)), out _));

        Vector2 ToScreen(float x, float y)
        {
            var s = camera.WorldToScreenPoint(new Vector3(x, y, 0f));
            return new Vector2(s.X, s.Y);
        }
    }
}
