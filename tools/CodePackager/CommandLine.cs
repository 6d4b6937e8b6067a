namespace CodePackager;

/// <summary>The packager's command line: a command word, then "--name value" options and positional values.</summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, List<string>> _options = new(StringComparer.Ordinal);
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    private CommandLine(string command, List<string> positional)
    {
        Command = command;
        Positional = positional;
    }

    /// <summary>The command word.</summary>
    public string Command { get; }

    /// <summary>Values that follow no option name.</summary>
    public IReadOnlyList<string> Positional { get; }

    /// <summary>Splits <paramref name="args"/>.</summary>
    /// <exception cref="UsageException">No command is given, or an option has no value.</exception>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            throw new UsageException("No command given.");
        }

        List<string> positional = [];
        CommandLine line = new(args[0], positional);
        for (int i = 1; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(arg);
                continue;
            }

            if (i + 1 >= args.Count)
            {
                throw new UsageException($"The option \"{arg}\" needs a value.");
            }

            if (!line._options.TryGetValue(arg, out List<string>? values))
            {
                values = [];
                line._options.Add(arg, values);
            }

            values.Add(args[++i]);
        }

        return line;
    }

    /// <summary>The value of a required option given once.</summary>
    /// <exception cref="UsageException">The option is missing or given more than once.</exception>
    public string Required(string name) =>
        Optional(name) ?? throw new UsageException($"The option \"{name}\" is required.");

    /// <summary>The value of an option given at most once, or null.</summary>
    /// <exception cref="UsageException">The option is given more than once.</exception>
    public string? Optional(string name)
    {
        IReadOnlyList<string> values = All(name);
        return values.Count switch
        {
            0 => null,
            1 => values[0],
            _ => throw new UsageException($"The option \"{name}\" is given more than once."),
        };
    }

    /// <summary>Every value of an option that may repeat.</summary>
    public IReadOnlyList<string> All(string name)
    {
        _read.Add(name);
        return _options.TryGetValue(name, out List<string>? values) ? values : [];
    }

    /// <summary>Fails for options that the command never asked for, so a misspelt option is not silently ignored.</summary>
    /// <exception cref="UsageException">An option was not read.</exception>
    public void RejectUnknown()
    {
        string? unknown = _options.Keys.FirstOrDefault(k => !_read.Contains(k));
        if (unknown is not null)
        {
            throw new UsageException($"Unknown option \"{unknown}\" for \"{Command}\".");
        }
    }
}
