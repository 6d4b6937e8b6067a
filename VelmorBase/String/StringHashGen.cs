namespace VelmorBase;

/// <summary>A table of reserved names, each mapped to an unsigned 32-bit value, with a fixed string hash.</summary>
public class StringHashGen
{
    /// <summary>A hash of a text.</summary>
    /// <param name="s">The text.</param>
    /// <returns>The hash.</returns>
    public delegate uint HashString(string s);

    private readonly Collections.HashSet<uint> _hashBank;
    private readonly Dictionary<string, uint> _hashStrBank;
    private uint _mask;

#pragma warning disable CS0067 // No hasher is ever attached: look-ups use the reserved names alone.
    private event HashString? _hasher;
#pragma warning restore CS0067

    /// <summary>Initialises an empty table.</summary>
    /// <param name="theMask">The table's mask.</param>
    /// <param name="hasher">A hasher for names; the table looks up reserved names only and does not keep it.</param>
    public StringHashGen(uint theMask = 0x7FFFFFFF, HashString? hasher = null)
    {
        _ = hasher;
        _hashBank = new Collections.HashSet<uint>();
        _hashStrBank = new Dictionary<string, uint>(StringComparer.Ordinal);
        _mask = theMask;
    }

    /// <summary>Gets or sets the table's mask.</summary>
    public uint Mask
    {
        get => _mask;
        set => _mask = value;
    }

    /// <summary>Computes the fixed multiplicative hash of a text's UTF-16 code units.</summary>
    /// <param name="s">The text.</param>
    /// <returns>The hash, not masked.</returns>
    /// <exception cref="NullReferenceException"><paramref name="s"/> is null.</exception>
    public static uint DefaultHashString(string s)
    {
        uint h = 0;
        foreach (char c in s)
        {
            h = unchecked((h + (c * 193951u)) * 399283u);
        }

        return h;
    }

    /// <summary>Reserves a name with a value, replacing the value the name had.</summary>
    /// <param name="key">The name; compared ordinally.</param>
    /// <param name="value">The value.</param>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null (the value stays among the reserved values).</exception>
    public void ReserveValue(string key, uint value)
    {
        _hashBank.Add(value);
        _hashStrBank[key] = value;
    }

    /// <summary>Looks up the value reserved for a name.</summary>
    /// <param name="s">The name; compared ordinally.</param>
    /// <param name="value">The reserved value, or 0 when the name is not reserved.</param>
    /// <returns>Whether the name is reserved.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="s"/> is null.</exception>
    public bool GetValue(string s, out uint value)
    {
        value = 0;
        if (!_hashStrBank.TryGetValue(s, out uint reserved))
        {
            return false;
        }

        value = reserved;
        return true;
    }
}
