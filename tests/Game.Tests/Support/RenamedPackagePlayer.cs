using Quarn.Tests.Support;

namespace Game.Tests.Support;

/// <summary>
/// A copy of the installed player whose game was packaged under another package name, by the
/// packaging tool with the arguments the build gives it for <c>-p:CodePackageName=MyGame</c>, and
/// with a signing key of its own.
/// </summary>
public sealed class RenamedPackagePlayer : IDisposable
{
    public const string PackageName = "MyGame";

    private readonly TempFolder _root = new();

    public RenamedPackagePlayer()
    {
        string installed = Path.GetDirectoryName(PlayerProcess.PlayerAssembly)!;
        string folder = Path.Combine(_root.Path, "player");
        CopyFolder(installed, folder);
        Directory.Delete(Path.Combine(folder, "StreamingAssets"), recursive: true);

        // The player's output folder is <repo>/Player/bin/<configuration>/net10.0.
        string configuration = Path.GetFileName(Path.GetDirectoryName(installed))!;
        string repo = Path.GetFullPath(Path.Combine(installed, "..", "..", "..", ".."));
        string tool = Path.Combine(repo, "tools", "CodePackager", "bin", configuration, "net10.0", "CodePackager.dll");
        string game = Path.Combine(repo, "Game", "GameLauncher", "bin", configuration, "net10.0");
        string resources = Path.Combine(folder, "Resources");
        string signingKey = Path.Combine(_root.Path, "signing.pem");

        Tool(tool, "keys", "--signing-key", signingKey);
        Tool(tool, "public-key", "--signing-key", signingKey, "--out", Path.Combine(resources, "Security", "codePackagePublicKey.pem"));
        Tool(
            tool, "pack", "--package", PackageName, "--version", "1.0.0", "--out", Path.Combine(folder, "StreamingAssets", PackageName),
            "--record-in", resources, "--signing-key", signingKey, "--resources", resources,
            "GameSDK.dll=" + Path.Combine(game, "GameSDK.dll"), "GameLauncher.dll=" + Path.Combine(game, "GameLauncher.dll"));
        Assembly = Path.Combine(folder, Path.GetFileName(PlayerProcess.PlayerAssembly));
    }

    /// <summary>The copy's Player.dll.</summary>
    public string Assembly { get; }

    public void Dispose() => _root.Dispose();

    private static void Tool(string tool, params string[] args)
    {
        PlayerResult result = PlayerProcess.RunDotnet(tool, args);
        if (result.ExitCode != 0)
        {
            throw new InvalidOperationException("CodePackager " + args[0] + " failed: " + result.Output + result.Error);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (string folder in Directory.EnumerateDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
