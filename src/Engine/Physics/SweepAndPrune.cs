namespace MakiKitchen.Engine;

/// <summary>
/// Broad phase: boxes sorted by their left edge, swept once to find pairs whose world bounds
/// meet. The order survives between frames, so the insertion sort that keeps it costs about
/// one pass while things move a little each frame. Reports index pairs (lower index first)
/// into a caller's list; allocates only when its buffers grow.
/// </summary>
public sealed class SweepAndPrune
{
    struct Bounds
    {
        public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
    }

    Bounds[] _bounds = new Bounds[64];
    int[] _order = new int[64];
    int _count;
    int _orderCount = -1;

    public int Count => _count;

    /// <summary>Forgets this frame's boxes; the order is kept for the next fill.</summary>
    public void Clear() => _count = 0;

    /// <summary>Adds a box; its index is the order of adding since the last Clear.</summary>
    public int Add(in OrientedBox box)
    {
        if (_count == _bounds.Length)
        {
            Array.Resize(ref _bounds, _count * 2);
            Array.Resize(ref _order, _count * 2);
        }
        ref var b = ref _bounds[_count];
        b.MinX = box.MinX;
        b.MaxX = box.MaxX;
        b.MinY = box.MinY;
        b.MaxY = box.MaxY;
        b.MinZ = box.ZMin;
        b.MaxZ = box.ZMax;
        return _count++;
    }

    /// <summary>Appends every pair of boxes whose bounds overlap (touching counts).</summary>
    public void FindPairs(List<(int A, int B)> pairs)
    {
        SortByLeftEdge();
        var bounds = _bounds;
        var order = _order;
        for (int i = 0; i < _count; i++)
        {
            int a = order[i];
            ref var ba = ref bounds[a];
            for (int j = i + 1; j < _count; j++)
            {
                int b = order[j];
                ref var bb = ref bounds[b];
                if (bb.MinX > ba.MaxX) break;
                if (bb.MinY > ba.MaxY || ba.MinY > bb.MaxY) continue;
                if (bb.MinZ > ba.MaxZ || ba.MinZ > bb.MaxZ) continue;
                pairs.Add(a < b ? (a, b) : (b, a));
            }
        }
    }

    void SortByLeftEdge()
    {
        var order = _order;
        if (_orderCount != _count)
        {
            // The set changed: indices no longer mean last frame's boxes, start from scratch.
            for (int i = 0; i < _count; i++) order[i] = i;
            _orderCount = _count;
        }
        var bounds = _bounds;
        for (int i = 1; i < _count; i++)
        {
            int item = order[i];
            float key = bounds[item].MinX;
            int j = i - 1;
            while (j >= 0 && bounds[order[j]].MinX > key)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = item;
        }
    }
}
