using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Talvix.SecurityAOT;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;

namespace Benchmarks;

/// <summary>
/// The start a user meets: a new process of the built player, run headless for the five frames up
/// to the hand-over, against a new process of a bare host that only starts the engine, loads the
/// same two game assemblies as plain files into a load context and makes the game's entry object.
/// The player's "--help", a process that starts the runtime and exits, is timed beside them as the
/// floor every start pays.
/// </summary>
/// <remarks>
/// Every op is a process of its own, started inside the timing: it finds nothing deciphered,
/// compiled or read, except what the system's file cache keeps between processes. The set-up, in
/// this process, copies the built player, has the packaging tool write the signed packages and the
/// key resources into the copy as processes of their own, and checks that the packages decipher to
/// the assemblies the bare host loads and that each program makes the entry object. Each player run
/// gets a data folder no run has used, as on the first start after an install.
/// </remarks>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 20, invocationCount: 1, id: "FreshProcess")]
public class LauncherColdStartBenchmarks
{
    private const string PackageName = "GamePackage";

    private readonly List<string> _dataFolders = [];
    private string _root = string.Empty;
    private string _player = string.Empty;
    private string _bareHost = string.Empty;
    private string[] _gameCode = [];
    private int _runs;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "launcher-cold-" + Guid.NewGuid().ToString("N"));
        string playerFolder = Path.Combine(_root, "player");
        string builtPlayer = BuiltProgram("Player");
        CopyPlayer(Path.GetDirectoryName(builtPlayer)!, playerFolder);
        _player = Path.Combine(playerFolder, Path.GetFileName(builtPlayer));
        _bareHost = BuiltProgram("BareLoadHost");
        _gameCode = [Path.Combine(AppContext.BaseDirectory, "GameCode", "GameSDK.dll"), Path.Combine(AppContext.BaseDirectory, "GameCode", "GameLauncher.dll")];

        string keys = Path.Combine(_root, "keys");
        string signingKey = Path.Combine(keys, "signing.pem");
        string keyBlob = Path.Combine(keys, "dynamic.bytes");
        string resources = Path.Combine(playerFolder, "Resources");
        string packageFolder = Path.Combine(playerFolder, "StreamingAssets", PackageName);
        Package("keys", "--signing-key", signingKey, "--vexor-key", keyBlob);
        Package("public-key", "--signing-key", signingKey, "--out", Path.Combine(resources, "Security", "codePackagePublicKey.pem"));
        Package(
            "pack", "--package", PackageName, "--version", "1.0.0", "--out", packageFolder, "--signing-key", signingKey,
            "--resources", resources, "--vexor-key", keyBlob, "GameSDK.dll=" + _gameCode[0], "GameLauncher.dll=" + _gameCode[1]);
        Directory.CreateDirectory(Path.Combine(resources, "Vexor"));
        File.Copy(keyBlob, Path.Combine(resources, "Vexor", "defaultDynamicSecretKey.bytes"));

        foreach (string assembly in _gameCode)
        {
            string container = Path.Combine(packageFolder, Path.GetFileName(assembly) + ".bytes");
            if (!DllEncryptor.DecryptDll(File.ReadAllBytes(container)).AsSpan().SequenceEqual(File.ReadAllBytes(assembly)))
            {
                throw new InvalidOperationException(container + " does not decipher to " + assembly + ", which the bare host loads.");
            }
        }

        Require(BareLoadProcess(), "entry object: GameLauncher", "the bare host");
        Require(PlayerHeadlessFiveFrames(), "Player: stopped after 5 frames", "the player");
        PlayerHelpProcess();
        RemoveDataFolders();
    }

    [IterationCleanup]
    public void RemoveDataFolders()
    {
        foreach (string folder in _dataFolders)
        {
            Directory.Delete(folder, recursive: true);
        }

        _dataFolders.Clear();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public string BareLoadProcess() => Run(_bareHost, _gameCode);

    [Benchmark]
    public string PlayerHeadlessFiveFrames()
    {
        string data = Path.Combine(_root, "data-" + _runs++);
        _dataFolders.Add(data);

        // A counted run ends with 0 only when the launcher handed over to the game.
        return Run(_player, ["--headless", "--frames", "5", "--data-dir", data]);
    }

    [Benchmark]
    public string PlayerHelpProcess() => Run(_player, ["--help"]);

    // The program host that a user starts, beside the assembly that the build recorded.
    private static string BuiltProgram(string name)
    {
        string assembly = typeof(LauncherColdStartBenchmarks).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == name)?.Value
            ?? throw new InvalidOperationException("The benchmarks were built without the path of " + name + ".");
        return Path.ChangeExtension(assembly, OperatingSystem.IsWindows() ? ".exe" : null);
    }

    // The built player less the packages and key resources that its build made: the set-up makes its own.
    private static void CopyPlayer(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(from, file);
            if (relative.StartsWith("StreamingAssets" + Path.DirectorySeparatorChar, StringComparison.Ordinal) ||
                relative.EndsWith("codePackagePublicKey.pem", StringComparison.Ordinal) ||
                relative.EndsWith("defaultDynamicSecretKey.bytes", StringComparison.Ordinal))
            {
                continue;
            }

            string target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

    }

    private static void Package(params string[] args) =>
        Run(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", [Path.Combine(AppContext.BaseDirectory, "CodePackager.dll"), .. args]);

    private static void Require(string output, string line, string program)
    {
        if (!output.Contains(line, StringComparison.Ordinal))
        {
            throw new InvalidOperationException(program + " did not write \"" + line + "\":\n" + output);
        }
    }

    // Both streams are read to their end, so a program never waits on a full pipe.
    private static string Run(string program, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("Could not start " + program + ".");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(
                $"{program} {string.Join(' ', start.ArgumentList)} ended with {process.ExitCode}:\n{output.Result}{error.Result}");
        }

        return output.Result;
    }
}
