namespace Quarn.Tests.Support;

/// <summary>
/// The start of a command line that runs a child with Ctrl+C (SIGINT) and SIGQUIT at their default
/// action. A shell starts its background jobs with both ignored, a child inherits that, and a runtime
/// started so never handles them: the tests that send them start their child through this.
/// </summary>
internal static class DefaultSignals
{
    /// <summary>The system's env resetting both before it runs the command; empty off Linux, where the child inherits this process's.</summary>
    public static IReadOnlyList<string> Prefix { get; } = OperatingSystem.IsLinux() ? ["env", "--default-signal=INT,QUIT"] : [];
}
