/*
 * Orders the pending nodes of a search such as RoadDistanceField's through two parallel arrays in
 * which only slots below Count are live; a node pushed again with a smaller key keeps its older
 * entry, so the caller must skip stale pops.
 */
namespace Platform.Roads;

/// <summary>A binary min-heap of (key, node) that keeps its storage between searches.</summary>
internal sealed class NodeHeap
{
    private float[] _keys = new float[64];
    private int[] _nodes = new int[64];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void EnsureCapacity(int capacity)
    {
        if (capacity <= _keys.Length) return;
        Array.Resize(ref _keys, capacity);
        Array.Resize(ref _nodes, capacity);
    }

    public void Push(float key, int node)
    {
        if (Count == _keys.Length)
        {
            Array.Resize(ref _keys, Count * 2);
            Array.Resize(ref _nodes, Count * 2);
        }
        int i = Count++;
        // Larger parents slide down into the gap, and the new entry is written once, where the gap
        // stops.
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_keys[parent] <= key) break;
            _keys[i] = _keys[parent];
            _nodes[i] = _nodes[parent];
            i = parent;
        }
        _keys[i] = key;
        _nodes[i] = node;
    }

    /// <summary>
    /// Needs Count &gt; 0, which callers check first.
    /// </summary>
    public int Pop(out float key)
    {
        key = _keys[0];
        int top = _nodes[0];
        int n = --Count;
        if (n > 0)
        {
            // The last entry refills the root's gap by sinking: popping keys 1,3,2,5 lifts 2 to
            // the root and leaves 2,3,5.
            float k = _keys[n];
            int v = _nodes[n];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= n) break;
                if (c + 1 < n && _keys[c + 1] < _keys[c]) c++;
                if (_keys[c] >= k) break;
                _keys[i] = _keys[c];
                _nodes[i] = _nodes[c];
                i = c;
            }
            _keys[i] = k;
            _nodes[i] = v;
        }
        return top;
    }
}
