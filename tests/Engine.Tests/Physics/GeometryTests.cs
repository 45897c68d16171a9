using System.Numerics;
using MakiKitchen.Engine;

namespace MakiKitchen.Engine.Tests.Colliders;

public class GeometryTests
{
    static Matrix4x4 Trs(float x, float y, float rotDeg = 0f, float sx = 1f, float sy = 1f, float z = 0f) =>
        Matrix4x4.CreateScale(sx, sy, 1f) * Matrix4x4.CreateRotationZ(rotDeg * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, y, z);

    static OrientedBox Box(float x, float y, float rotDeg = 0f, float sx = 1f, float sy = 1f, float z = 0f, float depth = 1f) =>
        OrientedBox.FromLocal(Trs(x, y, rotDeg, sx, sy, z), Vector3.Zero, new Vector3(1f, 1f, depth));

    public static TheoryData<string, OrientedBox, OrientedBox, bool> Pairs() => new()
    {
        { "same place", Box(0, 0), Box(0, 0), true },
        { "partly over", Box(0, 0), Box(0.9f, 0.9f), true },
        { "apart on x", Box(0, 0), Box(1.1f, 0), false },
        { "edges touch only", Box(0, 0), Box(1f, 0), false },
        // A diamond (45 degrees) reaches 0.707 along x: its bounds overlap the corner region of
        // the other box but the shapes do not, which only the rotated axes reveal.
        { "diamond beside corner", Box(0, 0, 45), Box(1.05f, 1.05f), false },
        { "diamond tip inside", Box(0, 0, 45), Box(1.15f, 0), true },
        { "scaled long bar reaches", Box(0, 0, 0, 4f), Box(2.2f, 0), true },
        { "rotated long bar misses", Box(0, 0, 90, 4f), Box(2.2f, 0), false },
        { "z intervals apart", Box(0, 0, z: 0), Box(0, 0, z: 1.5f), false },
        { "z intervals touch", Box(0, 0, z: 0), Box(0, 0, z: 1f), true },
        { "flat boxes on one plane", Box(0, 0, depth: 0), Box(0.5f, 0, depth: 0), true },
        { "shrunk to nothing", Box(0, 0, 0, 0f, 0f), Box(0, 0), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Overlap(string name, OrientedBox a, OrientedBox b, bool expected)
    {
        Assert.True(expected == a.Overlaps(b), name);
        Assert.True(expected == b.Overlaps(a), name + " (swapped)");
    }

    [Fact]
    public void Skewed_parallelogram_from_rotated_child_of_stretched_parent()
    {
        // Parent stretched on x, child turned 45 degrees inside it: the box becomes a skewed
        // parallelogram whose corners lie where the matrix sends them.
        var m = Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateScale(3f, 1f, 1f);
        var box = OrientedBox.FromLocal(m, Vector3.Zero, Vector3.One);
        var corner = Vector3.Transform(new Vector3(0.5f, -0.5f, 0f), m);
        Assert.True(box.Contains(new Vector2(corner.X, corner.Y) * 0.98f));
        Assert.False(box.Contains(new Vector2(corner.X, corner.Y) * 1.02f));
        Assert.Equal(corner.X, box.MaxX, 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f, -10f, 0f, 0f, 1f, true, 9.5f)]    // straight down the z axis onto the front face
    [InlineData(0.4f, -0.4f, -10f, 0f, 0f, 1f, true, 9.5f)]
    [InlineData(0.6f, 0f, -10f, 0f, 0f, 1f, false, 0f)]   // passes beside
    [InlineData(0f, 0f, 10f, 0f, 0f, 1f, false, 0f)]      // box behind the start
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, false, 0f)]       // starts inside
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, true, 4.5f)]     // sideways
    public void Ray_against_unit_box(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float distance)
    {
        var min = new Vector3(-0.5f);
        var max = new Vector3(0.5f);
        Assert.Equal(hit, Ray.IntersectBox(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), min, max, out float t));
        if (hit) Assert.Equal(distance, t, 1e-5f);
    }

    [Fact]
    public void Ray_direction_is_normalised() =>
        Assert.Equal(Vector3.UnitZ, new Ray(Vector3.Zero, new Vector3(0, 0, 7f)).Direction);
}
