using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Quarn.Tests.Support;

namespace VelmorBase.Tests.Log.Support;

/// <summary>Runs a logging scenario of the LogStress program in a fresh process, in folders of its own.</summary>
public sealed class LogStressRun : IDisposable
{
    private readonly VelmorBase.Tests.Support.TempFolder _folder = new();

    public LogStressRun()
    {
        PersistentPath = _folder.FullPath + "/persist";
        StreamingPath = _folder.MakeFolder("stream");
    }

    public string PersistentPath { get; }

    public string StreamingPath { get; }

    /// <summary>The log folder the writer puts its files in.</summary>
    public string LogFolder => PersistentPath + "/Log";

    /// <summary>The log root the pruning acts on (the streaming-assets folder's "Log" at start-up).</summary>
    public string LogRoot => StreamingPath + "/Log";

    public int ExitCode { get; private set; }

    /// <summary>The scenario was started ignoring the signal it was to be sent, so it was killed instead.</summary>
    public bool SignalIgnored { get; private set; }

    public string Output { get; private set; } = string.Empty;

    public string Errors { get; private set; } = string.Empty;

    public LogStressRun Run(string scenario)
    {
        using Process process = Start(scenario);
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        WaitForEnd(process, scenario);
        Output = output.Result;
        Errors = errors.Result;
        return this;
    }

    /// <summary>
    /// Runs a scenario until it prints <paramref name="marker"/> on a line of its own, then sends it
    /// the signal of that number and waits for it to end. The scenario prints the mask of the signals
    /// it ignores first, as "ignoredSignals=" and hexadecimal digits.
    /// </summary>
    public LogStressRun RunAndSignal(string scenario, string marker, int signal)
    {
        using Process process = Start(scenario);
        Task<string> errors = process.StandardError.ReadToEndAsync();
        var lines = new StringBuilder();
        Task<bool> ready = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lines.Append(line).Append('\n');
                if (line == marker)
                {
                    return true;
                }
            }

            return false;
        });
        if (!ready.Wait(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The " + scenario + " scenario did not print " + marker);
        }

        if (!ready.Result)
        {
            // The scenario has ended, so its error output is complete.
            Assert.Fail("The " + scenario + " scenario ended before " + marker + ":\n" + lines + errors.Result);
        }

        Output = lines.ToString();
        SignalIgnored = (ulong.Parse(Fact("ignoredSignals"), NumberStyles.HexNumber, CultureInfo.InvariantCulture) >> (signal - 1) & 1) != 0;
        if (SignalIgnored)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return this;
        }

        Assert.True(kill(process.Id, signal) == 0, "kill failed with errno " + Marshal.GetLastPInvokeError());
        Task<string> rest = process.StandardOutput.ReadToEndAsync();
        WaitForEnd(process, scenario);
        Output += rest.Result;
        Errors = errors.Result;
        return this;
    }

    private Process Start(string scenario)
    {
        // Every scenario runs with the signals a background test run ignores at their default action.
        string[] command = [.. DefaultSignals.Prefix, "dotnet", ProgramPath(), scenario, PersistentPath, StreamingPath];
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,

            // A signal that dumps core leaves its file here, with the test's other files.
            WorkingDirectory = _folder.FullPath,
        };
        foreach (string arg in command.Skip(1))
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        return Process.Start(start)!;
    }

    private void WaitForEnd(Process process, string scenario)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The " + scenario + " scenario did not end");
        }

        ExitCode = process.ExitCode;
    }

    /// <summary>The value printed as "key=value" by the scenario.</summary>
    public string Fact(string key)
    {
        string prefix = key + "=";
        string? line = Output.Split('\n').Select(l => l.TrimEnd('\r')).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(line is not null, "no " + key + " in the output:\n" + Output + Errors);
        return line[prefix.Length..];
    }

    /// <summary>The one file of a group in the log folder, as text lines.</summary>
    public string[] GroupLines(string group)
    {
        string[] files = Directory.Exists(LogFolder) ? Directory.GetFiles(LogFolder, "*" + group + ".txt") : [];
        Assert.True(files.Length == 1, "expected one " + group + " file, found " + files.Length + "\n" + Errors);
        return File.ReadAllText(files[0]).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public void Dispose() => _folder.Dispose();

    private static string ProgramPath()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "GameClient.sln")))
        {
            dir = Path.GetDirectoryName(dir.TrimEnd('/'));
        }

        Assert.True(dir is not null, "the repository root was not found above " + AppContext.BaseDirectory);
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        string path = Path.Combine(dir, "tests", "LogStress", "bin", configuration, "net10.0", "LogStress.dll");
        Assert.True(File.Exists(path), "LogStress is not built: " + path);
        return path;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
