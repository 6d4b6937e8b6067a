namespace Quarn.Window.Tests.Support;

/// <summary>How a window child ended: its exit code, its output (standard output and error) and a line per try.</summary>
public sealed record WindowChildResult(int ExitCode, string Output, IReadOnlyList<string> Tries)
{
    /// <summary>The tries and the output, for a failure message.</summary>
    public string Describe() => string.Join('\n', Tries) + "\n" + Output;
}
