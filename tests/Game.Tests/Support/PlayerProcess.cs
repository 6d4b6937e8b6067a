using System.Diagnostics;

namespace Game.Tests.Support;

/// <summary>Runs the built player in a child process: the whole chain of launcher, packages and game.</summary>
public static class PlayerProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public static string PlayerAssembly => Quarn.Tests.Support.InstalledPlayer.Assembly;

    public static PlayerResult Run(params string[] args) => RunDotnet(PlayerAssembly, args);

    /// <summary>Runs <paramref name="assembly"/> (a player or the packaging tool) with <paramref name="args"/> in a child process.</summary>
    public static PlayerResult RunDotnet(string assembly, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(assembly);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException(assembly + " did not start.");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException(assembly + " did not end within " + Timeout + ".");
        }

        return new PlayerResult(process.ExitCode, output.Result, error.Result);
    }
}
