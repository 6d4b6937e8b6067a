using System.Collections;
using System.Runtime.Serialization;

namespace VelmorBase.Collections;

/// <summary>A set whose elements are the keys of one dictionary; changing it fails any enumeration under way.</summary>
/// <typeparam name="T">The element type; null is no element.</typeparam>
/// <remarks>For one thread at a time (the system uses its instance on the engine's main thread): it holds no lock.</remarks>
public partial class HashSet<T> : ICollection<T>, IEnumerable<T>, IEnumerable, ISerializable, IDeserializationCallback
    where T : notnull
{
    private readonly Dictionary<T, object?> dict;

    // The dictionary no longer fails an enumeration after a removal, so the set counts its own changes.
    private int _version;

    /// <summary>Initialises an empty set with the default equality of the element type.</summary>
    public HashSet()
        : this((IEqualityComparer<T>?)null)
    {
    }

    /// <summary>Initialises a set holding the distinct elements of a collection, in enumeration order.</summary>
    /// <param name="collection">The elements to store.</param>
    /// <exception cref="ArgumentNullException"><paramref name="collection"/> or one of its elements is null.</exception>
    public HashSet(IEnumerable<T> collection)
        : this(collection, null)
    {
    }

    /// <summary>Initialises an empty set with a given equality.</summary>
    /// <param name="comparer">The equality of elements; null means the default equality.</param>
    public HashSet(IEqualityComparer<T>? comparer) => dict = new Dictionary<T, object?>(comparer);

    /// <summary>Initialises a set holding the distinct elements of a collection under a given equality.</summary>
    /// <param name="collection">The elements to store.</param>
    /// <param name="comparer">The equality of elements; null means the default equality.</param>
    /// <exception cref="ArgumentNullException"><paramref name="collection"/> or one of its elements is null.</exception>
    public HashSet(IEnumerable<T> collection, IEqualityComparer<T>? comparer)
    {
        ArgumentNullException.ThrowIfNull(collection);
        dict = new Dictionary<T, object?>(comparer);
        foreach (T item in collection)
        {
            Add(item);
        }
    }

    /// <summary>Gets the equality used for the elements.</summary>
    public IEqualityComparer<T> Comparer => dict.Comparer;

    /// <summary>Gets the number of elements.</summary>
    public int Count => dict.Count;

    /// <summary>Gets whether the set is read-only: always false, it can be changed.</summary>
    public bool IsReadOnly => false;

    /// <summary>Stores an element unless it is already there.</summary>
    /// <param name="item">The element.</param>
    /// <returns>Whether the element was stored.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="item"/> is null.</exception>
    public bool Add(T item)
    {
        if (!dict.TryAdd(item, null))
        {
            return false;
        }

        _version++;
        return true;
    }

    /// <summary>Refuses to add through the collection interface, which cannot report a repeat.</summary>
    /// <param name="item">The element, not stored.</param>
    /// <exception cref="NotImplementedException">Always.</exception>
    void ICollection<T>.Add(T item) => throw new NotImplementedException();

    /// <summary>Removes an element.</summary>
    /// <param name="item">The element.</param>
    /// <returns>Whether the element was there.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="item"/> is null.</exception>
    public bool Remove(T item)
    {
        if (!dict.Remove(item))
        {
            return false;
        }

        _version++;
        return true;
    }

    /// <summary>Tells whether an element is in the set.</summary>
    /// <param name="item">The element.</param>
    /// <returns>Whether it is an element.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="item"/> is null.</exception>
    public bool Contains(T item) => dict.ContainsKey(item);

    /// <summary>Removes every element.</summary>
    public void Clear()
    {
        if (dict.Count == 0)
        {
            return;
        }

        dict.Clear();
        _version++;
    }

    /// <summary>Copies every element, in enumeration order, to an array from its start.</summary>
    /// <param name="array">The destination.</param>
    /// <exception cref="ArgumentNullException"><paramref name="array"/> is null.</exception>
    /// <exception cref="ArgumentException">The elements do not fit; nothing is written.</exception>
    public void CopyTo(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        dict.Keys.CopyTo(array, 0);
    }

    /// <summary>Copies every element, in enumeration order, to an array from a given index.</summary>
    /// <param name="array">The destination.</param>
    /// <param name="arrayIndex">The index of the first element written.</param>
    /// <exception cref="ArgumentNullException"><paramref name="array"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="arrayIndex"/> is negative.</exception>
    /// <exception cref="ArgumentException">The index lies beyond the array or the elements do not fit; nothing is written.</exception>
    public void CopyTo(T[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (arrayIndex < 0)
        {
            throw NewOutOfRange();
        }

        if (arrayIndex > array.Length)
        {
            throw new ArgumentException("arrayIndex is greater than the length of the destination array.");
        }

        if (Count > array.Length)
        {
            throw new ArgumentException("the Count property is larger than the size of the destination array.");
        }

        dict.Keys.CopyTo(array, arrayIndex);
    }

    /// <summary>Copies the first elements, in enumeration order, to an array from a given index.</summary>
    /// <param name="array">The destination.</param>
    /// <param name="arrayIndex">The index of the first element written.</param>
    /// <param name="count">The most elements to write.</param>
    /// <exception cref="ArgumentNullException"><paramref name="array"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="arrayIndex"/> or <paramref name="count"/> is negative.</exception>
    /// <exception cref="ArgumentException">The index lies beyond the array or count exceeds the room after it.</exception>
    public void CopyTo(T[] array, int arrayIndex, int count)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (arrayIndex < 0 || count < 0)
        {
            throw NewOutOfRange();
        }

        if (arrayIndex > array.Length)
        {
            throw new ArgumentException("arrayIndex is greater than the length of the destination array.");
        }

        if (count > array.Length - arrayIndex)
        {
            throw new ArgumentException("count is greater than the available space from the index to the end of the destination array.");
        }

        int written = 0;
        foreach (T item in dict.Keys)
        {
            if (written == count)
            {
                break;
            }

            array[arrayIndex + written] = item;
            written++;
        }
    }

    /// <summary>Removes every element of another sequence.</summary>
    /// <param name="other">The elements to remove, read once.</param>
    /// <exception cref="ArgumentNullException"><paramref name="other"/> or one of its elements is null.</exception>
    public void ExceptWith(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this))
        {
            // Reading the set while removing from it would fail halfway: the difference with itself is empty.
            Clear();
            return;
        }

        foreach (T item in other)
        {
            Remove(item);
        }
    }

    /// <summary>Stores every element of another sequence that is not yet there.</summary>
    /// <param name="other">The elements to store, read once.</param>
    /// <exception cref="ArgumentNullException"><paramref name="other"/> or one of its elements is null.</exception>
    public void UnionWith(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (T item in other)
        {
            Add(item);
        }
    }

    /// <summary>Keeps only the elements that are also in another sequence.</summary>
    /// <param name="other">The sequence, read once before the set changes.</param>
    /// <exception cref="ArgumentNullException"><paramref name="other"/> or one of its elements is null.</exception>
    public void IntersectWith(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this))
        {
            return;
        }

        var kept = new System.Collections.Generic.HashSet<T>(Comparer);
        foreach (T item in other)
        {
            if (Contains(item))
            {
                kept.Add(item);
            }
        }

        if (kept.Count == Count)
        {
            return;
        }

        foreach (T item in dict.Keys.Where(key => !kept.Contains(key)).ToList())
        {
            Remove(item);
        }
    }

    /// <summary>Keeps the elements that are in exactly one of the set and another sequence.</summary>
    /// <param name="other">The sequence, read once; its repeats count once.</param>
    /// <exception cref="ArgumentNullException"><paramref name="other"/> or one of its elements is null.</exception>
    public void SymmetricExceptWith(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var distinct = new HashSet<T>(other, Comparer);
        foreach (T item in distinct.dict.Keys)
        {
            if (!Remove(item))
            {
                Add(item);
            }
        }
    }

    /// <summary>Tells whether the set shares an element with another sequence, reading it only up to the first shared one.</summary>
    /// <param name="other">The sequence.</param>
    /// <returns>Whether an element of the sequence is in the set.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="other"/> or one of the elements read is null.</exception>
    public bool Overlaps(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (T item in other)
        {
            if (Contains(item))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Tells whether every element of the set is in another sequence.</summary>
    /// <param name="other">The sequence, read once.</param>
    /// <returns>Whether the set is a subset of the sequence's elements.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="other"/> or one of its elements is null.</exception>
    public bool IsSubsetOf(IEnumerable<T> other) => IsSubsetOf(other, proper: false);

    /// <summary>Tells whether the set is a subset of another sequence's elements, which also hold one more.</summary>
    /// <param name="other">The sequence, read once.</param>
    /// <returns>Whether the set is a proper subset of the sequence's elements.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="other"/> or one of its elements is null.</exception>
    public bool IsProperSubsetOf(IEnumerable<T> other) => IsSubsetOf(other, proper: true);

    /// <summary>Tells whether every element of another sequence is in the set.</summary>
    /// <param name="other">The sequence, read up to its first element not in the set.</param>
    /// <returns>Whether the set is a superset of the sequence's elements.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="other"/> or one of the elements read is null.</exception>
    public bool IsSupersetOf(IEnumerable<T> other) => IsSupersetOf(other, proper: false);

    /// <summary>Tells whether the set holds every element of another sequence and at least one more.</summary>
    /// <param name="other">The sequence, read up to its first element not in the set.</param>
    /// <returns>Whether the set is a proper superset of the sequence's elements.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="other"/> or one of the elements read is null.</exception>
    public bool IsProperSupersetOf(IEnumerable<T> other) => IsSupersetOf(other, proper: true);

    /// <summary>Tells whether the set and another sequence hold the same distinct elements.</summary>
    /// <param name="other">The sequence, read up to its first element not in the set.</param>
    /// <returns>Whether the elements are the same.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="other"/> or one of the elements read is null.</exception>
    public bool SetEquals(IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return ReadContained(other, out int distinct) && distinct == Count;
    }

    /// <summary>Removes every element that a predicate accepts, asking it once for each element held at the start.</summary>
    /// <param name="match">The predicate.</param>
    /// <returns>How many elements were removed.</returns>
    /// <exception cref="NullReferenceException"><paramref name="match"/> is null and the set is not empty.</exception>
    public int RemoveWhere(Predicate<T> match)
    {
        if (Count == 0)
        {
            return 0;
        }

        int removed = 0;
        foreach (T item in dict.Keys.ToArray())
        {
            if (match(item) && Remove(item))
            {
                removed++;
            }
        }

        return removed;
    }

    /// <summary>Does nothing: the dictionary keeps its own capacity.</summary>
    public void TrimExcess()
    {
    }

    /// <summary>Gets an enumerator over the elements that fails once the set changes.</summary>
    /// <returns>The enumerator.</returns>
    public IEnumerator<T> GetEnumerator() => Enumerate(_version);

    /// <summary>Gets an untyped enumerator over the elements that fails once the set changes.</summary>
    /// <returns>The enumerator.</returns>
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Writes the dictionary's serialised form.</summary>
    /// <param name="info">The serialisation data to fill.</param>
    /// <param name="context">The serialisation context.</param>
    /// <exception cref="ArgumentNullException"><paramref name="info"/> is null.</exception>
    public void GetObjectData(SerializationInfo info, StreamingContext context)
    {
        ArgumentNullException.ThrowIfNull(info);

        // Formatter serialisation is obsolete on this runtime; the hook stays for callers that still use it.
#pragma warning disable SYSLIB0051
        dict.GetObjectData(info, context);
#pragma warning restore SYSLIB0051
    }

    /// <summary>Lets the dictionary complete its deserialisation.</summary>
    /// <param name="sender">The object that started the deserialisation.</param>
    public void OnDeserialization(object? sender)
    {
        dict.OnDeserialization(sender);
        _version++;
    }

    private static ArgumentOutOfRangeException NewOutOfRange() =>
#pragma warning disable CA2208 // The range error carries no argument name, as callers have always seen it.
        new();
#pragma warning restore CA2208

    private IEnumerator<T> Enumerate(int version)
    {
        foreach (T item in dict.Keys)
        {
            ThrowIfChanged(version);
            yield return item;
        }

        ThrowIfChanged(version);
    }

    private void ThrowIfChanged(int version)
    {
        if (version != _version)
        {
            throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
        }
    }

    private bool IsSubsetOf(IEnumerable<T> other, bool proper)
    {
        ArgumentNullException.ThrowIfNull(other);
        var contained = new System.Collections.Generic.HashSet<T>(Comparer);
        bool outside = false;
        foreach (T item in other)
        {
            if (Contains(item))
            {
                contained.Add(item);
            }
            else
            {
                outside = true;
            }
        }

        return contained.Count == Count && (!proper || outside);
    }

    private bool IsSupersetOf(IEnumerable<T> other, bool proper)
    {
        ArgumentNullException.ThrowIfNull(other);
        return ReadContained(other, out int distinct) && (!proper || distinct < Count);
    }

    // Reads other up to its first element that is not in the set, counting its distinct elements by the set's equality.
    private bool ReadContained(IEnumerable<T> other, out int distinct)
    {
        var seen = new System.Collections.Generic.HashSet<T>(Comparer);
        distinct = 0;
        foreach (T item in other)
        {
            if (!Contains(item))
            {
                return false;
            }

            seen.Add(item);
        }

        distinct = seen.Count;
        return true;
    }
}
