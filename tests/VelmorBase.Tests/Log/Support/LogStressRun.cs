using System.Diagnostics;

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

    public string Output { get; private set; } = string.Empty;

    public string Errors { get; private set; } = string.Empty;

    public LogStressRun Run(string scenario)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramPath());
        start.ArgumentList.Add(scenario);
        start.ArgumentList.Add(PersistentPath);
        start.ArgumentList.Add(StreamingPath);
        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";

        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The " + scenario + " scenario did not end");
        }

        ExitCode = process.ExitCode;
        Output = output.Result;
        Errors = errors.Result;
        return this;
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
}
