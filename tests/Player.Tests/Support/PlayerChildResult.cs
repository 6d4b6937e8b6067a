namespace Player.Tests.Support;

/// <summary>How a player child ended: its exit code and what it wrote to standard output and error.</summary>
internal sealed record PlayerChildResult(int ExitCode, string Output, string Error)
{
    /// <summary>The lines of standard error.</summary>
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Everything, for a failure message.</summary>
    public string Describe() => $"exit code {ExitCode}\n--- standard output\n{Output}--- standard error\n{Error}";
}
