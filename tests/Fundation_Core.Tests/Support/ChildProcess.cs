using System.Diagnostics;

namespace Fundation_Core.Tests.Support;

/// <summary>
/// Runs this test assembly's own entry point in a fresh process, for what a process fixes when it
/// starts (such as which vector instructions the JIT may use) and a test cannot change in place.
/// </summary>
public static class ChildProcess
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>Runs <c>dotnet exec</c> on this assembly with <paramref name="args"/> and the extra <paramref name="environment"/>; returns its exit code and its output, errors last.</summary>
    public static (int ExitCode, string Output) Run(IReadOnlyDictionary<string, string> environment, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        foreach ((string name, string value) in environment)
        {
            start.Environment[name] = value;
        }

        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The child process did not end within " + Patience);
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }
}
