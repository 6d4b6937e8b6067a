using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Quarn.Tests.Support;

namespace Player.Tests;

/// <summary>
/// The logging flushes its files on a termination signal and leaves the signal to whoever handles
/// it: the player still ends after its frame, shuts down and exits normally.
/// </summary>
public sealed class PlayerSignalTests : IDisposable
{
    // The launcher writes it after logging has come up, with its signal handlers.
    private const string LoggingUp = "Application.productName:";

    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // Numbers as Linux gives them; both are the same on every Unix.
    [SkippableTheory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    public void Signal_WhileTheGameRuns_EndsAfterTheFrameAndTheLogHasTheLastLine(string name, int signal)
    {
        Skip.If(OperatingSystem.IsWindows(), "signals are a Unix matter");
        Skip.If(IgnoredHere(signal), "this test process was started ignoring " + name + ", and so is the player");
        string data = _folder.File("data");

        (int code, string output, string errors) = RunUntilSignalled(["--headless", "--data-dir", data], signal);

        Assert.True(code == PlayerHost.ExitOk, name + " ended the player with code " + code + "\n" + output + errors);
        Assert.Contains("Player: stopped after ", output, StringComparison.Ordinal);
        string log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(data, "Log"), "*_Default.txt")));
        Assert.Contains("[Log]Player: stopped after ", log, StringComparison.Ordinal);
    }

    private static (int Code, string Output, string Errors) RunUntilSignalled(string[] args, int signal)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(InstalledPlayer.Assembly);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("The player did not start.");
        Task<string> errors = process.StandardError.ReadToEndAsync();
        var output = new StringBuilder();
        Task<bool> up = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                output.Append(line).Append('\n');
                if (line.StartsWith(LoggingUp, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        });
        if (!up.Wait(Timeout) || !up.Result)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail("The player did not bring logging up:\n" + output + errors.Result);
        }

        Assert.True(kill(process.Id, signal) == 0, "kill failed with errno " + Marshal.GetLastPInvokeError());
        Task<string> rest = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The player did not end after the signal:\n" + output);
        }

        return (process.ExitCode, output + rest.Result, errors.Result);
    }

    // A signal ignored when a process starts stays ignored in the processes it starts.
    private static bool IgnoredHere(int signal)
    {
        const string prefix = "SigIgn:";
        const string status = "/proc/self/status";
        string? line = File.Exists(status) ? File.ReadLines(status).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal)) : null;
        return line is not null && (ulong.Parse(line[prefix.Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) >> (signal - 1) & 1) != 0;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
