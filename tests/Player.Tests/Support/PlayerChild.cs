using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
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
        string[] command = [.. RunAs, WindowChild.DotnetHost(), "exec", Assembly, .. Arguments];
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
        var output = new StringBuilder();
        var error = new StringBuilder();
        bool signalled = false;
        process.OutputDataReceived += (_, e) =>
        {
            Append(output, e.Data);
            if (Signal is int signal && SignalAt is not null && e.Data?.Contains(SignalAt, StringComparison.Ordinal) == true && !signalled)
            {
                signalled = true;
                _ = SendSignal(process.Id, signal);
            }
        };
        process.ErrorDataReceived += (_, e) => Append(error, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The player did not end within {Patience}:\n{Read(output)}\n{Read(error)}");
        }

        // The parameterless wait also waits for the end of the redirected output.
        process.WaitForExit();
        return new PlayerChildResult(process.ExitCode, Read(output), Read(error));
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    private static void Append(StringBuilder text, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (text)
        {
            text.AppendLine(line);
        }
    }

    private static string Read(StringBuilder text)
    {
        lock (text)
        {
            return text.ToString();
        }
    }
}
