namespace Engine;

/// <summary>The per-frame calls a component can take part in; each has its own list.</summary>
internal enum Pass { FixedStep, Update, LateUpdate, Gui }

/// <summary>
/// The enabled components whose type overrides one per-frame call, in the order they were
/// enabled. A pass walks only these instead of every enabled component (a city has thousands of
/// renderers and colliders that take part in no pass). Removal leaves a hole, so a pass in
/// progress is not disturbed; holes are closed between frames. During a pass the list only grows.
/// </summary>
internal sealed class PassList
{
    // An array of its own rather than a List: the passes read an item with one bounds check.
    private Component?[] _items = new Component?[16];
    private int _count;
    private readonly Pass _pass;
    private int _holes;

    public PassList(Pass pass) { _pass = pass; }

    public int Count => _count;

    /// <summary>The item at <paramref name="index"/>, below <see cref="Count"/>; null for a hole.</summary>
    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.PassIndex(_pass) = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        ref int at = ref c.PassIndex(_pass);
        int i = at;
        if (i >= 0 && i < _count && ReferenceEquals(_items[i], c)) { _items[i] = null; _holes++; }
        at = -1;
    }

    /// <summary>Closes the holes, keeping the order.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var c = _items[read];
            if (c == null) continue;
            _items[write] = c;
            c.PassIndex(_pass) = write;
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
