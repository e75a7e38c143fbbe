namespace Engine;

/// <summary>An item that knows its slot in an <see cref="IndexedList{T}"/>; -1 while in none.</summary>
internal interface IIndexed
{
    int ListIndex { get; set; }
}

/// <summary>
/// A list whose items know their slot, so removing one costs no search: the last item takes the
/// removed one's slot (the order is not kept).
/// </summary>
internal sealed class IndexedList<T> where T : class, IIndexed
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public void Add(T item)
    {
        item.ListIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.ListIndex;
        int last = _items.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(_items[i], item))
        {
            var moved = _items[last];
            _items[i] = moved;
            moved.ListIndex = i;
            _items.RemoveAt(last);
        }
        item.ListIndex = -1;
    }

    public void Clear() => _items.Clear();

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
}
