namespace MakiKitchen.Engine.Raylib.Drawing;

/// <summary>A rectangle of texels on an atlas page (y down from the page's top row).</summary>
public readonly record struct AtlasSlot(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Overlaps(AtlasSlot o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    /// <summary>The slot grown by <paramref name="by"/> texels on every side.</summary>
    public AtlasSlot Grown(int by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);
}

/// <summary>
/// Where pictures go on one atlas page, placed as they arrive (skyline packing: each picture goes
/// where it leaves the lowest top edge, leftmost first). Every picture keeps a
/// <see cref="Gutter"/> of texels around it inside the page: the ring next to it repeats its edge
/// texels (so sampling between its border texels reads what a texture of its own, clamped, would
/// read) and the ring outside that stays transparent, so no sample ever reaches a neighbour.
/// Pure bookkeeping, no GL.
/// </summary>
public sealed class AtlasLayout
{
    /// <summary>Texels kept free round every picture: one repeating its edge, one transparent.</summary>
    public const int Gutter = 2;

    // The skyline: left to right, each segment's top edge (the lowest free row at its columns).
    readonly List<(int X, int Y, int Width)> _skyline = [];

    public AtlasLayout(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 2 * Gutter + 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 2 * Gutter + 1);
        Width = width;
        Height = height;
        _skyline.Add((0, 0, width));
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The smallest page that holds every placed picture with its gutter.</summary>
    public (int Width, int Height) Extent => (_right, _bottom);

    int _right, _bottom;

    /// <summary>Pictures placed.</summary>
    public int Count { get; private set; }

    /// <summary>Texels of the placed pictures, gutters included.</summary>
    public long UsedTexels { get; private set; }

    /// <summary>Whether a picture of this size could go on an empty page of this layout's size.</summary>
    public bool CouldHold(int width, int height) =>
        width > 0 && height > 0 && width + 2 * Gutter <= Width && height + 2 * Gutter <= Height;

    /// <summary>
    /// Finds room for a <paramref name="width"/> x <paramref name="height"/> picture and keeps it;
    /// <paramref name="picture"/> is where the picture's own texels go (the gutter round it is
    /// within the page too). False when the page has no room left for it.
    /// </summary>
    public bool TryPlace(int width, int height, out AtlasSlot picture)
    {
        picture = default;
        if (!CouldHold(width, height))
            return false;
        int cellW = width + 2 * Gutter, cellH = height + 2 * Gutter;

        int best = -1, bestX = 0, bestY = int.MaxValue, bestWaste = int.MaxValue;
        for (int i = 0; i < _skyline.Count; i++)
        {
            int x = _skyline[i].X;
            if (x + cellW > Width)
                break;
            // The cell rests on the highest segment under it.
            int y = 0, waste = 0, covered = 0;
            for (int j = i; j < _skyline.Count && covered < cellW; j++)
            {
                y = Math.Max(y, _skyline[j].Y);
                covered += _skyline[j].Width;
            }
            if (y + cellH > Height)
                continue;
            covered = 0;
            for (int j = i; j < _skyline.Count && covered < cellW; j++)
            {
                int w = Math.Min(_skyline[j].Width, cellW - covered);
                waste += (y - _skyline[j].Y) * w;
                covered += _skyline[j].Width;
            }
            if (y < bestY || (y == bestY && waste < bestWaste))
            {
                best = i;
                bestX = x;
                bestY = y;
                bestWaste = waste;
            }
        }
        if (best < 0)
            return false;

        Raise(best, bestX, bestY + cellH, cellW);
        _right = Math.Max(_right, bestX + cellW);
        _bottom = Math.Max(_bottom, bestY + cellH);
        picture = new AtlasSlot(bestX + Gutter, bestY + Gutter, width, height);
        Count++;
        UsedTexels += (long)cellW * cellH;
        return true;
    }

    /// <summary>
    /// Shrinks the page to <see cref="Extent"/> (at least the smallest page there is): what is placed
    /// stays where it is, and what is placed later goes in the room left inside the new bounds.
    /// </summary>
    public void Crop()
    {
        int width = Math.Max(_right, 2 * Gutter + 1), height = Math.Max(_bottom, 2 * Gutter + 1);
        for (int i = _skyline.Count - 1; i >= 0; i--)
        {
            var s = _skyline[i];
            if (s.X >= width)
                _skyline.RemoveAt(i);
            else if (s.X + s.Width > width)
                _skyline[i] = (s.X, s.Y, width - s.X);
        }
        Width = width;
        Height = height;
    }

    /// <summary>Puts a segment at <paramref name="top"/> over columns x..x+width, from segment <paramref name="first"/> on.</summary>
    void Raise(int first, int x, int top, int width)
    {
        int end = x + width;
        int i = first;
        // Drop or trim the segments the new one covers.
        while (i < _skyline.Count && _skyline[i].X < end)
        {
            var s = _skyline[i];
            int sEnd = s.X + s.Width;
            if (sEnd <= end)
                _skyline.RemoveAt(i);
            else
            {
                _skyline[i] = (end, s.Y, sEnd - end);
                break;
            }
        }
        _skyline.Insert(first, (x, top, width));
        // Neighbours at the same height become one.
        for (int k = Math.Max(0, first - 1); k + 1 < _skyline.Count && k <= first + 1;)
        {
            if (_skyline[k].Y == _skyline[k + 1].Y)
            {
                _skyline[k] = (_skyline[k].X, _skyline[k].Y, _skyline[k].Width + _skyline[k + 1].Width);
                _skyline.RemoveAt(k + 1);
            }
            else
                k++;
        }
    }
}

/// <summary>A picture to plan a place for: <see cref="Key"/> names it when it arrives.</summary>
public readonly record struct AtlasPicture(string Key, int Width, int Height);

/// <summary>One page of a plan: its layout, cropped to what is planned on it, and each picture's place.</summary>
public sealed record AtlasPlan(AtlasLayout Layout, IReadOnlyDictionary<string, AtlasSlot> Slots);

/// <summary>
/// Plans pages for pictures whose sizes are known before they arrive: tallest first, each placed
/// by the skyline where it leaves the lowest top edge, on the page width (of many tried) that
/// gives the smallest page, and each page cropped to what is on it. A page is filled up to
/// <c>maxSide</c> square before the next is begun. Pure bookkeeping, no GL.
/// </summary>
public static class AtlasPlanner
{
    /// <summary>Page widths tried for each page.</summary>
    const int Widths = 48;

    /// <summary>
    /// Pages for <paramref name="pictures"/>, fullest first; a picture no page of
    /// <paramref name="maxSide"/> could hold, or a key named twice, is left out.
    /// </summary>
    public static List<AtlasPlan> Plan(IEnumerable<AtlasPicture> pictures, int maxSide)
    {
        const int g = 2 * AtlasLayout.Gutter;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var left = pictures
            .Where(p => p.Width > 0 && p.Height > 0 && p.Width + g <= maxSide && p.Height + g <= maxSide && seen.Add(p.Key))
            .OrderByDescending(p => p.Height).ThenByDescending(p => p.Width).ThenBy(p => p.Key, StringComparer.Ordinal)
            .ToList();
        var pages = new List<AtlasPlan>();
        while (left.Count > 0)
        {
            int narrowest = left.Max(p => p.Width) + g;
            long cells = left.Sum(p => (long)(p.Width + g) * (p.Height + g));
            // Tallest first makes even rows; widest or biggest first sometimes packs tighter.
            List<AtlasPicture>[] orders =
            [
                left,
                [.. left.OrderByDescending(p => p.Width).ThenByDescending(p => p.Height)],
                [.. left.OrderByDescending(p => (long)p.Width * p.Height)],
            ];
            (AtlasLayout Layout, Dictionary<string, AtlasSlot> Slots, long Placed, long Area)? best = null;
            foreach (var order in orders)
                foreach (int width in WidthsToTry(narrowest, cells, maxSide))
                {
                    var layout = new AtlasLayout(width, maxSide);
                    var slots = new Dictionary<string, AtlasSlot>(StringComparer.Ordinal);
                    long placed = 0;
                    foreach (var p in order)
                        if (layout.TryPlace(p.Width, p.Height, out var slot))
                        {
                            slots.Add(p.Key, slot);
                            placed += (long)(p.Width + g) * (p.Height + g);
                        }
                    var (w, h) = layout.Extent;
                    long area = (long)w * h;
                    // Whatever holds the most, then the smallest page for it.
                    if (best is not { } b || placed > b.Placed || placed == b.Placed && area < b.Area)
                        best = (layout, slots, placed, area);
                }
            var chosen = best!.Value;
            chosen.Layout.Crop();
            pages.Add(new AtlasPlan(chosen.Layout, chosen.Slots));
            left.RemoveAll(p => chosen.Slots.ContainsKey(p.Key));
        }
        return pages;
    }

    /// <summary>Widths from the widest picture's to the biggest page, closer together round the square that would hold everything.</summary>
    static IEnumerable<int> WidthsToTry(int narrowest, long cells, int maxSide)
    {
        var widths = new SortedSet<int> { narrowest, maxSide };
        int square = (int)Math.Min(maxSide, Math.Ceiling(Math.Sqrt(cells)));
        for (int i = 0; i < Widths / 2; i++)
        {
            widths.Add(Math.Clamp(narrowest + (maxSide - narrowest) * i / (Widths / 2), narrowest, maxSide));
            widths.Add(Math.Clamp((int)(square * (0.6 + 1.2 * i / (Widths / 2))), narrowest, maxSide));
        }
        return widths;
    }
}
