namespace Talvix;

/// <summary>
/// The runtime's native log: each line gets the fixed prefix <see cref="Prefix"/> and goes to the
/// process's error stream, like a device's system log, not to the engine log.
/// </summary>
public sealed class TalvixNativeLog
{
    /// <summary>The prefix the native log puts ahead of every line.</summary>
    public const string Prefix = "TalvixNative: ";

    private volatile TextWriter? _writer = Console.Error;

    /// <summary>Raised with each written line, prefix included, on the writing thread.</summary>
    public event Action<string>? LineWritten;

    /// <summary>Where lines are echoed (the error stream by default); null silences the echo.</summary>
    public TextWriter? Writer
    {
        get => _writer;
        set => _writer = value;
    }

    /// <summary>Writes one line: the prefix, then <paramref name="text"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="text"/> is null.</exception>
    public void Write(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string line = Prefix + text;
        TextWriter? writer = _writer;
        if (writer is not null)
        {
            lock (writer)
            {
                writer.WriteLine(line);
            }
        }

        LineWritten?.Invoke(line);
    }
}
