namespace Engine;

/// <summary>The per-frame calls a component can take part in; each has its own list.</summary>
internal enum Pass { FixedStep, Update, LateUpdate, Gui }

/// <summary>
/// The enabled components whose type overrides one per-frame call, in the order they were
/// enabled. A pass walks only these instead of every enabled component (a city has thousands of
/// renderers and colliders that take part in no pass). Removal leaves a hole, so a pass in
/// progress is not disturbed; holes are closed between frames.
/// </summary>
internal sealed class PassList
{
    private readonly List<Component?> _items = new();
    private readonly Pass _pass;
    private int _holes;

    public PassList(Pass pass) { _pass = pass; }

    public int Count => _items.Count;
    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        c.PassIndex(_pass) = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        ref int at = ref c.PassIndex(_pass);
        int i = at;
        if (i >= 0 && i < _items.Count && ReferenceEquals(_items[i], c)) { _items[i] = null; _holes++; }
        at = -1;
    }

    /// <summary>Closes the holes, keeping the order.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var c = _items[read];
            if (c == null) continue;
            _items[write] = c;
            c.PassIndex(_pass) = write;
            write++;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
