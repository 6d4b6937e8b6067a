using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Quarn.Tests.Support;
using Quarn.Window.Tests.Support;

namespace Player.Tests.Support;

/// <summary>
/// Runs an installed player in a child process, as a user meets it: its exit code and its two
/// output streams apart. The child may run as another user, and may be sent a signal once a line
/// of its output shows it is running.
/// </summary>
internal sealed class PlayerChild
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    public PlayerChild(string assembly, params string[] arguments)
    {
        Assembly = assembly;
        Arguments = arguments;
    }

    public string Assembly { get; }

    public IReadOnlyList<string> Arguments { get; }

    /// <summary>The command that runs the child as another user (see <see cref="OtherUser"/>); empty to run it as this one.</summary>
    public IReadOnlyList<string> RunAs { get; init; } = [];

    /// <summary>The signal sent to the child when a line of its standard output contains <see cref="SignalAt"/>.</summary>
    public int? Signal { get; init; }

    public string? SignalAt { get; init; }

    public PlayerChildResult Run()
    {
        // A child that is to be sent a signal must not inherit it ignored from a background test run.
        IReadOnlyList<string> signals = Signal is null ? [] : DefaultSignals.Prefix;
        string[] command = [.. RunAs, .. signals, WindowChild.DotnetHost(), "exec", Assembly, .. Arguments];
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in command.Skip(1))
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("The player did not start.");
        Task<string> error = process.StandardError.ReadToEndAsync();
        Task<string> output = Task.Run(() => ReadOutput(process));
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The player did not end within {Patience}:\n{output.Result}\n{error.Result}");
        }

        process.WaitForExit();
        return new PlayerChildResult(process.ExitCode, output.Result, error.Result);
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    // Line by line, so that the signal goes out as soon as the child says it is running.
    private string ReadOutput(Process process)
    {
        var output = new StringBuilder();
        bool signalled = false;
        while (process.StandardOutput.ReadLine() is string line)
        {
            output.AppendLine(line);
            if (!signalled && Signal is int signal && SignalAt is not null && line.Contains(SignalAt, StringComparison.Ordinal))
            {
                signalled = true;
                _ = SendSignal(process.Id, signal);
            }
        }

        return output.ToString();
    }
}
