namespace VelmorBase;

/// <summary>
/// An ordered list that can be walked while the callbacks of the walk add and remove entries:
/// every walk holds a cursor that removals in front of it move back, so each entry is visited at
/// most once, none is skipped, entries appended during the walk are visited too, and a removal
/// never makes the walk fail.
/// </summary>
/// <typeparam name="T">The entry type.</typeparam>
internal sealed class LiveList<T>
{
    private readonly List<T> _items = [];

    // One cursor per walk in progress; callbacks may start a walk of their own.
    private readonly List<Cursor> _cursors = [];

    internal int Count => _items.Count;

    internal T this[int index] => _items[index];

    internal void Add(T item) => _items.Add(item);

    internal int IndexOf(Predicate<T> match) => _items.FindIndex(match);

    internal void RemoveAt(int index)
    {
        _items.RemoveAt(index);
        foreach (Cursor cursor in _cursors)
        {
            if (index < cursor.Next)
            {
                cursor.Next--;
            }
        }
    }

    internal void Clear()
    {
        _items.Clear();
        foreach (Cursor cursor in _cursors)
        {
            cursor.Next = 0;
        }
    }

    /// <summary>Visits the entries in order; an exception of the visit ends the walk and passes on.</summary>
    internal void Walk<TState>(TState state, Action<T, TState> visit)
    {
        var cursor = new Cursor();
        _cursors.Add(cursor);
        try
        {
            while (cursor.Next < _items.Count)
            {
                T item = _items[cursor.Next];
                cursor.Next++;
                visit(item, state);
            }
        }
        finally
        {
            _cursors.Remove(cursor);
        }
    }

    private sealed class Cursor
    {
        internal int Next;
    }
}
