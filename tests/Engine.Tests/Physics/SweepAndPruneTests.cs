/*
 * Compares the pairs found by SweepAndPrune with those from a plain check of every pair, and
 * checks that one instance can be reused. Boxes are added in order, and a pair names two boxes by
 * their index in that order, lower index first. Both tests clear the instance and the result list
 * between rounds.
 */
using System.Numerics;
using MakiKitchen.Engine;

namespace MakiKitchen.Engine.Tests.Colliders;

public class SweepAndPruneTests
{
    static OrientedBox At(float x, float y, float size = 1f, float z = 0f) =>
        OrientedBox.FromLocal(Matrix4x4.CreateTranslation(x, y, z), Vector3.Zero, new Vector3(size));

    [Fact]
    public void Finds_the_same_pairs_as_checking_every_pair()
    {
        // The fixed seed makes a failure repeatable.
        var rng = new Random(7);
        var sap = new SweepAndPrune();
        var pairs = new List<(int, int)>();
        for (int frame = 0; frame < 20; frame++)
        {
            var boxes = new List<OrientedBox>();
            for (int i = 0; i < 200; i++)
                boxes.Add(At(rng.NextSingle() * 20f, rng.NextSingle() * 10f, 0.3f + rng.NextSingle(), rng.NextSingle() * 2f));
            sap.Clear();
            foreach (var b in boxes) sap.Add(b);
            pairs.Clear();
            sap.FindPairs(pairs);

            // Bounds that merely touch count as a pair, because each comparison includes equality.
            var expected = new HashSet<(int, int)>();
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                    if (boxes[i].MaxX >= boxes[j].MinX && boxes[j].MaxX >= boxes[i].MinX
                        && boxes[i].MaxY >= boxes[j].MinY && boxes[j].MaxY >= boxes[i].MinY
                        && boxes[i].ZMax >= boxes[j].ZMin && boxes[j].ZMax >= boxes[i].ZMin)
                        expected.Add((i, j));
            // SetEquals ignores duplicates, so the count is what catches a pair reported twice.
            Assert.Equal(expected.Count, pairs.Count);
            Assert.True(expected.SetEquals(pairs));
        }
    }

    [Fact]
    public void Keeps_working_when_the_box_count_changes()
    {
        var sap = new SweepAndPrune();
        var pairs = new List<(int, int)>();
        sap.Add(At(0, 0)); sap.Add(At(5, 0)); sap.Add(At(0.5f, 0));
        sap.FindPairs(pairs);
        Assert.Equal([(0, 2)], pairs);

        // After Clear the indices start again at 0, so the new pair is (0, 1) and nothing of the
        // third box may remain.
        sap.Clear();
        pairs.Clear();
        sap.Add(At(5, 0)); sap.Add(At(5.5f, 0));
        sap.FindPairs(pairs);
        Assert.Equal([(0, 1)], pairs);
    }
}
