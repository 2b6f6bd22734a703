/*
 * Keeps behaviours sorted by _order, then _seq, and calls one frame step on them in that order.
 * Run raises _iterating around its pass; meanwhile Add parks newcomers in _pendingAdds and Remove
 * only nulls a slot. When the outermost pass ends, Settle closes the holes and inserts the parked
 * behaviours, which makes binary search valid again.
 */
namespace Tollyhums.Engine.Core;

/// <summary>
/// Behaviours in (execution order, creation order). Safe to change while being iterated: removals leave a hole,
/// additions wait until the iteration ends. Allocation-free in steady state.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    /// <summary>
    /// A depth, not a flag: a pass started inside another must not compact the array under the
    /// outer one.
    /// </summary>
    private int _iterating;
    private bool _holes;
    private readonly List<Behaviour> _pendingAdds = new();

    public int Count => _count;

    public void Add(Behaviour b)
    {
        if (_iterating > 0) { _pendingAdds.Add(b); return; }
        Insert(b);
    }

    public void Remove(Behaviour b)
    {
        // A behaviour disabled and enabled again during a pass has its old slot nulled and waits
        // in this list, so a second disable must look here first.
        int pi = _pendingAdds.IndexOf(b);
        if (pi >= 0) { _pendingAdds.RemoveAt(pi); return; }
        int i = IndexOf(b);
        if (i < 0) return;
        if (_iterating > 0) { _items[i] = null; _holes = true; return; }
        Array.Copy(_items, i + 1, _items, i, _count - i - 1);
        _items[--_count] = null;
    }

    /// <summary>Calls <paramref name="step"/> for every started behaviour present when the pass began.</summary>
    public void Run(EngineRuntime rt, BehaviourStep step)
    {
        _iterating++;
        try
        {
            int n = _count;
            for (int i = 0; i < n; i++)
            {
                Behaviour? b = _items[i];
                // Registration comes before Start, so a listed behaviour may not have started yet
                // and is passed over.
                if (b == null || !b._started) continue;
                rt.RunStep(b, step);
            }
        }
        finally
        {
            _iterating--;
            if (_iterating == 0) Settle();
        }
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _pendingAdds.Clear();
    }

    private void Settle()
    {
        // Holes go first, because Insert compares the slots it probes and cannot meet a null.
        if (_holes)
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
                if (_items[r] != null) _items[w++] = _items[r];
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = false;
        }
        if (_pendingAdds.Count > 0)
        {
            foreach (Behaviour b in _pendingAdds) Insert(b);
            _pendingAdds.Clear();
        }
    }

    private static int Compare(Behaviour a, Behaviour b) => a._order != b._order ? a._order.CompareTo(b._order) : a._seq.CompareTo(b._seq);

    private int IndexOf(Behaviour b)
    {
        // Binary search on the sort key; holes (only present while iterating) force a linear scan.
        if (_holes) return Array.IndexOf(_items, b, 0, _count);
        int lo = 0, hi = _count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int c = Compare(_items[mid]!, b);
            if (c == 0) return _items[mid] == b ? mid : -1;
            if (c < 0) lo = mid + 1; else hi = mid - 1;
        }
        return -1;
    }

    private void Insert(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        // Finds the first slot whose key is not below b's: with orders 0, 0, 5, a new 0 with a
        // higher _seq lands at index 2.
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Compare(_items[mid]!, b) < 0) lo = mid + 1; else hi = mid;
        }
        Array.Copy(_items, lo, _items, lo + 1, _count - lo);
        _items[lo] = b;
        _count++;
    }
}

internal enum BehaviourStep { Update, FixedUpdate, LateUpdate }
