using System.Net.Sockets;
using System.Text;
using CodePackager;
using Dorvane;
using Player;
using Quarn;
using Quarn.Tests.Support;
using Scripts.Tests.Support;

namespace Scripts.Tests;

/// <summary>
/// Whatever is wrong with the persistent data, the installed game starts: each row spoils a data
/// folder one way and runs the player on it twice.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class StartUpRecoveryTests
{
    private const string CachedVersion = "2.0.0";

    // As few frames as the slowest of these starts needs, a cached launcher that fails and is dropped.
    private const int Frames = HandOverReport.FramesToStartAfterFallback;

    // Only a guard against a start that blocks for ever; a sound start takes a fraction of a second.
    private static readonly TimeSpan Hang = TimeSpan.FromMinutes(2);

    public static TheoryData<string> Cases =>
    [
        "cached manifest is a FIFO",
        "cached manifest is a socket",
        "cached manifest is a folder",
        "cached launcher has no entry type",
        "cached launcher's constructor throws",
        "cached launcher is no code package",
        "cached packages swapped with their signatures",
        "stored ResVer is a lone surrogate",
        "stored ResVer is invalid UTF-8",
        "store file is a folder",
        "AssetCache is a file",
        "AssetCache/<package> is a file",
        "AssetCache/<package> is a FIFO",
    ];

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Run_SpoiledDataFolder_HandsOverTwice(string spoiled)
    {
        Skip.If(OperatingSystem.IsWindows() && spoiled.EndsWith("FIFO", StringComparison.Ordinal), "no FIFOs at file paths");
        using InstalledApp app = InstalledApp.WithBothPackages();
        bool keepsResVer = Spoil(app, spoiled);

        for (int run = 1; run <= 2; run++)
        {
            var error = new StringWriter();
            Task<int> player = Task.Run(() =>
                PlayerHost.Run(new PlayerOptions { Headless = true, Frames = Frames, DataDir = app.PersistentPath }, CancellationToken.None, error));

            Assert.True(player.Wait(Hang), "run " + run + " did not end");
            Assert.True(player.Result == PlayerHost.ExitOk, "run " + run + " ended with " + player.Result + ": " + error);
            Assert.Equal(keepsResVer ? CachedVersion : null, EnginePrefs.HasKey("ResVer") ? EnginePrefs.GetString("ResVer") : null);
        }
    }

    /// <summary>Spoils the data folder; returns whether "ResVer" survives the start (the cached package was not refused).</summary>
    private static bool Spoil(InstalledApp app, string spoiled)
    {
        string manifest = Path.Combine(app.CacheFolder, ManifestFile.GetFileName(CachedVersion));
        string prefs = Path.Combine(app.PersistentPath, "prefs.json");
        switch (spoiled)
        {
            case "cached manifest is a FIFO":
                app.WriteCache(CachedVersion, GameCode.Sdk(), GameCode.Launcher());
                File.Delete(manifest);
                NotAFolder.MakeFifo(manifest);
                return true;
            case "cached manifest is a socket":
                app.WriteCache(CachedVersion, GameCode.Sdk(), GameCode.Launcher());
                File.Delete(manifest);
                BindSocketAt(manifest);
                return true;
            case "cached manifest is a folder":
                app.WriteCache(CachedVersion, GameCode.Sdk(), GameCode.Launcher());
                File.Delete(manifest);
                Directory.CreateDirectory(manifest);
                return true;
            case "cached launcher has no entry type":
                app.WriteCache(CachedVersion, GameCode.Sdk(), GameCode.LauncherWithoutEntryType(app.Scratch("GameLauncher.dll")));
                return false;
            case "cached launcher's constructor throws":
                app.WriteCache(CachedVersion, GameCode.Sdk(), GameCode.ThrowingConstructorLauncher(app.Scratch("GameLauncher.dll")));
                return false;
            case "cached launcher is no code package":
                app.WriteCache(CachedVersion, GameCode.Sdk(), GameCode.Launcher());
                byte[] junk = Encoding.ASCII.GetBytes("MZ but no code package");
                app.RewriteCachedPackage(
                    CachedVersion, GameCode.LauncherLocation, junk, PackageSignature.Sign(InstalledApp.PackageName, GameCode.LauncherLocation, junk, GameCode.SigningKey));
                return false;
            case "cached packages swapped with their signatures":
                app.WriteCache(CachedVersion, GameCode.Sdk(), GameCode.Launcher());
                byte[] sdkSignature = File.ReadAllBytes(SignatureFile(app, GameCode.SdkLocation));
                byte[] launcherSignature = File.ReadAllBytes(SignatureFile(app, GameCode.LauncherLocation));
                app.RewriteCachedPackage(CachedVersion, GameCode.SdkLocation, File.ReadAllBytes(GameCode.LauncherPath), launcherSignature);
                app.RewriteCachedPackage(CachedVersion, GameCode.LauncherLocation, File.ReadAllBytes(GameCode.SdkPath), sdkSignature);
                return false;
            case "stored ResVer is a lone surrogate":
                EnginePrefs.Reset();
                File.WriteAllText(prefs, "{\"ResVer\":\"\\ud800\"}", Encoding.ASCII);
                return false;
            case "stored ResVer is invalid UTF-8":
                EnginePrefs.Reset();
                File.WriteAllBytes(prefs, [.. "{\"ResVer\":\"2."u8, 0xC3, 0x28, .. "\"}"u8]);
                return false;
            case "store file is a folder":
                EnginePrefs.Reset();
                Directory.CreateDirectory(prefs);
                return false;
            default:
                // A hot update is recorded, but its folder cannot be used: the start takes the
                // installed manifest and leaves "ResVer" for a cache that may come back.
                EnginePrefs.SetString("ResVer", CachedVersion);
                string inTheWay = spoiled == "AssetCache is a file" ? Path.GetDirectoryName(app.CacheFolder)! : app.CacheFolder;
                NotAFolder.Put(inTheWay, fifo: spoiled.EndsWith("FIFO", StringComparison.Ordinal));
                return true;
        }
    }

    private static void BindSocketAt(string path)
    {
        // A socket's path is limited to about a hundred bytes: bound at a short one, then moved
        // while open (closing it removes the file at the path it was bound to).
        string shortPath = Path.Combine(Path.GetTempPath(), "s" + Guid.NewGuid().ToString("N")[..12]);
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(shortPath));
        File.Move(shortPath, path);
    }

    private static string SignatureFile(InstalledApp app, string location) =>
        Path.Combine(app.CacheFolder, PackageBuilder.FileNameOf(location + PackageBuilder.SignatureSuffix));
}
