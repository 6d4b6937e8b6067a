using System.Diagnostics;
using System.Text;
using Quarn.Window;

namespace Quarn.Window.Tests.Support;

/// <summary>
/// Runs a program that opens a native window in a child process, so that a crash of the window's
/// native start takes down that child and never the test host. A child that died by a signal
/// before it said its window was up is started again, up to <see cref="MaxTries"/> times; any
/// other outcome is final, failures included.
/// </summary>
public static class WindowChild
{
    public const int MaxTries = 3;

    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>Runs <c>dotnet exec <paramref name="assembly"/> <paramref name="args"/></c>; <paramref name="windowUp"/> is the output line the child writes once its window is up.</summary>
    public static WindowChildResult Run(string assembly, IReadOnlyList<string> args, string windowUp, Action<string>? log = null)
    {
        // While the child starts, this process keeps a connection to the display of its own, so
        // that the display cannot reset itself under the child's start when some other client of
        // it (an earlier child's window) has just left.
        _ = DisplayProbe.Probe(Environment.GetEnvironmentVariable("DISPLAY"), out DisplayConnection? hold);
        using (hold)
        {
            return RunTries(assembly, args, windowUp, log);
        }
    }

    private static WindowChildResult RunTries(string assembly, IReadOnlyList<string> args, string windowUp, Action<string>? log)
    {
        var tries = new List<string>();
        for (int attempt = 1; ; attempt++)
        {
            (int code, string output) = RunOnce(assembly, args);
            bool windowWasUp = output.Contains(windowUp, StringComparison.Ordinal);
            string line = $"window child try {attempt}/{MaxTries}: exit code {code}{(windowWasUp ? string.Empty : ", window not up")}";
            tries.Add(line);
            log?.Invoke(line);
            if (!DiedBySignal(code) || windowWasUp || attempt == MaxTries)
            {
                return new WindowChildResult(code, output, tries);
            }
        }
    }

    /// <summary>A process killed by a signal reports 128 plus the signal's number on Unix.</summary>
    public static bool DiedBySignal(int exitCode) => !OperatingSystem.IsWindows() && exitCode >= 128;

    private static (int Code, string Output) RunOnce(string assembly, IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("The window child did not start.");
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The window child did not end within {Patience}:\n{Read(output)}");
        }

        // The parameterless wait also waits for the end of the redirected output.
        process.WaitForExit();
        return (process.ExitCode, Read(output));
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }

    private static string Read(StringBuilder output)
    {
        lock (output)
        {
            return output.ToString();
        }
    }

    /// <summary>The dotnet host that runs the tests, else the one the SDK names for child processes.</summary>
    public static string DotnetHost()
    {
        // The test host runs under the dotnet host; the SDK also names it for child processes.
        string? path = Environment.ProcessPath;
        if (path is not null && Path.GetFileNameWithoutExtension(path) == "dotnet")
        {
            return path;
        }

        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
