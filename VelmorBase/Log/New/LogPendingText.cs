using System.Buffers;

namespace VelmorBase;

/// <summary>
/// The pending text of a group, in large pooled blocks. Lines wait up to a second for the writer
/// thread; kept as one string each they would be copied by the collector as they age, which costs
/// the logging threads more than building them. Not thread-safe: the group's lock guards it.
/// </summary>
internal sealed class LogPendingText
{
    // Large enough to live outside the collector's young generations, so it is never copied.
    private const int BlockSize = 64 * 1024;

    // Every block but the last is full.
    private readonly List<char[]> _blocks = [];
    private int _used;

    public bool IsEmpty => _blocks.Count == 0 || (_blocks.Count == 1 && _used == 0);

    public void Append(ReadOnlySpan<char> text)
    {
        while (!text.IsEmpty)
        {
            if (_blocks.Count == 0 || _used == BlockSize)
            {
                _blocks.Add(ArrayPool<char>.Shared.Rent(BlockSize));
                _used = 0;
            }

            int length = Math.Min(BlockSize - _used, text.Length);
            text[..length].CopyTo(_blocks[^1].AsSpan(_used));
            _used += length;
            text = text[length..];
        }
    }

    /// <summary>
    /// Writes the text, flushing the writer at the first line end after each <paramref name="flushChars"/>
    /// characters: a writer whose buffer holds twice as many then hands its file whole lines only,
    /// as long as no line is longer than <paramref name="flushChars"/>.
    /// </summary>
    public void WriteTo(TextWriter output, int flushChars)
    {
        int buffered = 0;
        for (int i = 0; i < _blocks.Count; i++)
        {
            ReadOnlySpan<char> text = _blocks[i].AsSpan(0, i == _blocks.Count - 1 ? _used : BlockSize);
            while (!text.IsEmpty)
            {
                int room = Math.Max(flushChars - buffered, 0);
                int end = text.Length <= room ? -1 : text[room..].IndexOf('\n');
                if (end < 0)
                {
                    output.Write(text);
                    buffered += text.Length;
                    break;
                }

                int length = room + end + 1;
                output.Write(text[..length]);
                output.Flush();
                buffered = 0;
                text = text[length..];
            }
        }
    }

    /// <summary>Empties the text, keeping its first block and giving the others back to the pool.</summary>
    public void Clear()
    {
        for (int i = _blocks.Count - 1; i > 0; i--)
        {
            ArrayPool<char>.Shared.Return(_blocks[i]);
        }

        if (_blocks.Count > 1)
        {
            _blocks.RemoveRange(1, _blocks.Count - 1);
        }

        _used = 0;
    }
}
