namespace MakiKitchen.Engine.Presentation;

/// <summary>
/// The set of live, enabled components of one kind, in the order they were enabled. Read it with
/// <c>for</c> over <see cref="Count"/> or with <c>foreach</c> (a struct enumerator): neither allocates.
/// Only the engine adds and removes.
/// </summary>
public sealed class LiveList<T> where T : class
{
    T[] _items = new T[16];
    int _count;
    int _version;

    public int Count => _count;
    public T this[int index] => (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public ReadOnlySpan<T> AsSpan() => new(_items, 0, _count);

    /// <summary>Grows with every add or remove; lets a cached, derived order know it is stale.</summary>
    public int Version => _version;

    internal void Add(T item)
    {
        if (IndexOf(item) >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _count * 2);
        _items[_count++] = item;
        _version++;
    }

    internal bool Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0)
            return false;
        _count--;
        Array.Copy(_items, i + 1, _items, i, _count - i);
        _items[_count] = null!;
        _version++;
        return true;
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    int IndexOf(T item)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_items[i], item))
                return i;
        return -1;
    }

    /// <summary>
    /// Copies the members into <paramref name="buffer"/> (grown when short) so a step can run over a
    /// fixed list while components enable, disable or destroy each other.
    /// </summary>
    internal int Snapshot(ref T[] buffer)
    {
        if (buffer.Length < _count)
            buffer = new T[Math.Max(_count, buffer.Length * 2)];
        Array.Copy(_items, buffer, _count);
        return _count;
    }

    public ReadOnlySpan<T>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();
}
