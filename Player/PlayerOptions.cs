using System.Globalization;

namespace Player;

/// <summary>The player's command line, parsed.</summary>
public sealed record PlayerOptions
{
    public const int DefaultFps = 60;

    public const int MaxFps = 1000;

    public const string Usage =
        """
        Usage: Player [options]

          --headless        Run without a window (the player also runs headless, saying
                            why, when no window can be opened here).
          --frames N        Run N frames (1 to 2147483647), then exit. Without it the player
                            runs until it is stopped (Ctrl+C).
          --data-dir DIR    Keep the persistent data (key-value store, caches, logs) in DIR
                            instead of the per-user data folder.
          --fps N           Frames per second to pace the loop at (1 to 1000, default 60).
          --screenshot PATH Save the last frame drawn in the window as a PNG file at PATH.
          -h, --help        Show this text and exit.

        Exit codes:
          0  A normal end: the frames are done, the window was closed, or the player was
             stopped (Ctrl+C, SIGTERM); a stop before the game was started says so.
          1  The player cannot run: a data folder it cannot write, a screenshot without a
             window or one that could not be saved, or an error.
          2  A bad command line.
          3  A run of --frames N ended before the launcher handed over to the game (the
             reason on standard error; a start needs 5 frames, 13 when it falls back to
             the installed manifest after a failed cached launcher).
        """;

    public bool Headless { get; init; }

    /// <summary>
    /// Null means no limit; PlayerHost then paces the loop in real time and does not report a game
    /// that was not started.
    /// </summary>
    public int? Frames { get; init; }

    public string? DataDir { get; init; }

    public int Fps { get; init; } = DefaultFps;

    public string? Screenshot { get; init; }

    public bool Help { get; init; }

    /// <summary>Parses the command line; a bad one gives an error text instead of options.</summary>
    public static PlayerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new PlayerOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Add runs first so that each word reached here is recorded, but only a repeated "--"
            // word is refused: "-h -h" passes. Option values never get here, because TryValue has
            // already stepped over them.
            if (!seen.Add(arg) && arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"Option {arg} is given more than once.";
                return null;
            }

            switch (arg)
            {
                case "--help":
                case "-h":
                    options = options with { Help = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, out string? frames, ref error) || !TryCount(arg, frames, 1, int.MaxValue, out int n, ref error))
                    {
                        return null;
                    }

                    options = options with { Frames = n };
                    break;
                case "--fps":
                    if (!TryValue(args, ref i, out string? fps, ref error) || !TryCount(arg, fps, 1, MaxFps, out int f, ref error))
                    {
                        return null;
                    }

                    options = options with { Fps = f };
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out string? dir, ref error))
                    {
                        return null;
                    }

                    if (dir.Length == 0 || dir.Contains('\0'))
                    {
                        error = "--data-dir needs a folder path.";
                        return null;
                    }

                    options = options with { DataDir = dir };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out string? shot, ref error))
                    {
                        return null;
                    }

                    // The name before the extension must not be empty, so "shots/.png" is refused
                    // while "shots/a.PNG" passes.
                    if (shot.Contains('\0') || !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileNameWithoutExtension(shot).Length == 0)
                    {
                        error = $"--screenshot needs the path of a .png file, not '{shot}'.";
                        return null;
                    }

                    options = options with { Screenshot = shot };
                    break;
                default:
                    error = arg.StartsWith('-')
                        ? $"Unknown option {arg}."
                        : $"Unexpected argument '{arg}'.";
                    return null;
            }
        }

        return options;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value, ref string? error)
    {
        // A following "--" word counts as a missing value, so "--frames --headless" reports that
        // --frames needs one. A single dash is let through as a value, and "--frames -5" fails
        // later in TryCount.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{args[i]} needs a value.";
            value = null;
            return false;
        }

        // Leaves the index on the value, so the loop's own increment lands on the next option.
        value = args[++i];
        return true;
    }

    private static bool TryCount(string option, string text, int min, int max, out int value, ref string? error)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max)
        {
            return true;
        }

        error = string.Create(CultureInfo.InvariantCulture, $"{option} needs a whole number from {min} to {max}, not '{text}'.");
        return false;
    }
}
