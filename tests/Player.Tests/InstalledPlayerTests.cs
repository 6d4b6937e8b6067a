using System.Runtime.Versioning;
using Quarn.Tests.Support;

namespace Player.Tests;

/// <summary>The player's build output as it is installed: what its files are and who can read them.</summary>
public sealed class InstalledPlayerTests
{
    private static string Folder => Path.GetDirectoryName(InstalledPlayer.Assembly)!;

    [SkippableFact]
    public void Output_EveryFileAndFolder_ReadableByOtherUsers()
    {
        if (OperatingSystem.IsWindows())
        {
            throw new SkipException("folder modes are not used on Windows");
        }

        Assert.Empty(ClosedToOthers(Folder));
    }

    [Fact]
    public void Output_CarriesThePublicKeyAndTheBlob_NeverAPrivateKey()
    {
        Assert.True(File.Exists(Path.Combine(Folder, "Resources", "Security", "codePackagePublicKey.pem")));
        Assert.True(File.Exists(Path.Combine(Folder, "Resources", "Vexor", "defaultDynamicSecretKey.bytes")));
        Assert.Empty(Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories)
            .Where(f => File.ReadAllText(f).Contains("PRIVATE KEY-----", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(Folder, f)));
    }

    [Fact]
    public void Output_NamesThePackageItWasBuiltWith_WhichItsStreamingAssetsHold()
    {
        string name = File.ReadAllText(Path.Combine(Folder, "Resources", "Dorvane", "builtinPackageName.txt")).Trim();

        Assert.True(File.Exists(Path.Combine(Folder, "StreamingAssets", name, "PackageVersion.txt")), name);
    }

    [UnsupportedOSPlatform("windows")]
    private static IEnumerable<string> ClosedToOthers(string folder)
    {
        IEnumerable<string> files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !File.GetUnixFileMode(f).HasFlag(UnixFileMode.OtherRead));
        IEnumerable<string> folders = Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories)
            .Where(d => !File.GetUnixFileMode(d).HasFlag(UnixFileMode.OtherRead | UnixFileMode.OtherExecute));
        return files.Concat(folders).Select(p => Path.GetRelativePath(folder, p));
    }
}
