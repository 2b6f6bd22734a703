namespace Tollyhums.Engine.Animation;

/// <summary>An item of an <see cref="ActiveList{T}"/> remembers its slot (-1 when not listed).</summary>
internal interface IActiveListItem
{
    int ListIndex { get; set; }
}

/// <summary>
/// Items in registration order with O(1) removal through the slot each item remembers. Adding and removing while
/// iterating is safe: removed slots read null until the iteration ends, items added meanwhile are visited next time.
/// </summary>
internal sealed class ActiveList<T> where T : class, IActiveListItem
{
    private T?[] _items = new T?[16];
    private int _length, _count, _iterating, _frozenLength;
    private bool _holes;

    public int Count => _count;
    /// <summary>Slots to visit during an iteration (some may be null).</summary>
    public int Length => _iterating > 0 ? _frozenLength : _length;
    public T? this[int i] => _items[i];

    public void Add(T item)
    {
        if (item.ListIndex >= 0) return;
        if (_length == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        item.ListIndex = _length;
        _items[_length++] = item;
        _count++;
    }

    public void Remove(T item)
    {
        int i = item.ListIndex;
        item.ListIndex = -1;
        if (i < 0 || i >= _length || !ReferenceEquals(_items[i], item)) return;
        _items[i] = null;
        _count--;
        _holes = true;
        if (_iterating == 0) Compact();
    }

    public void BeginIteration()
    {
        if (_iterating++ == 0) _frozenLength = _length;
    }

    public void EndIteration()
    {
        if (--_iterating == 0 && _holes) Compact();
    }

    public void Clear()
    {
        for (int i = 0; i < _length; i++)
            if (_items[i] is { } it) it.ListIndex = -1;
        Array.Clear(_items, 0, _length);
        _length = _count = 0;
        _holes = false;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _length; r++)
        {
            T? it = _items[r];
            if (it == null) continue;
            if (w != r) { _items[w] = it; _items[r] = null; it.ListIndex = w; }
            w++;
        }
        _length = w;
        _holes = false;
    }
}
