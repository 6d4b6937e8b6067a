using System.Text.Json;
using Game.Tests.Support;
using Quarn.Tests.Support;

namespace Game.Tests;

/// <summary>
/// The installed player started in a child process on a data folder whose stored "PackageName" (or
/// its absence) names a package the installed application may not hold: each start goes on with a
/// package that holds the game, and the stored key is left for the next start to read again.
/// </summary>
public sealed class PackageNameRunTests(RenamedPackagePlayer renamed) : IClassFixture<RenamedPackagePlayer>
{
    [Theory]
    [InlineData("GamePackage", null, null)]
    [InlineData("GamePackage", "Nope", "Nope")]
    [InlineData(RenamedPackagePlayer.PackageName, null, "GamePackage")]
    [InlineData(RenamedPackagePlayer.PackageName, "Nope", "Nope")]
    [InlineData(RenamedPackagePlayer.PackageName, RenamedPackagePlayer.PackageName, null)]
    public void HeadlessRun_StoredPackageName_StartsTheBuiltPackageEveryTime(string builtWith, string? stored, string? replaced)
    {
        string player = builtWith == RenamedPackagePlayer.PackageName ? renamed.Assembly : PlayerProcess.PlayerAssembly;
        using var data = new TempFolder();
        string prefs = data.File("prefs.json");
        if (stored is not null)
        {
            File.WriteAllText(prefs, "{\"PackageName\":\"" + stored + "\"}");
        }

        for (int run = 1; run <= 2; run++)
        {
            PlayerResult result = PlayerProcess.RunDotnet(player, "--headless", "--frames", "30", "--data-dir", data.Path);

            Assert.True(result.ExitCode == 0, "run " + run + ": " + result.Output + result.Error);
            string[] lines = result.Output.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
            Assert.Contains("[LoadCacheLauncher] 加载包：" + builtWith + " 版本：", lines);
            Assert.NotNull(result.Summary);
            string[] warnings = [.. lines.Where(l => l.StartsWith("[Warning] [GetPackageName] ", StringComparison.Ordinal))];
            if (replaced is null)
            {
                Assert.Empty(warnings);
            }
            else
            {
                string named = stored is null ? "that stands in for an absent PackageName" : "that PackageName names";
                Assert.Equal(
                    ["[Warning] [GetPackageName] the installed application holds no GameLauncher.dll in the package \"" + replaced + "\" " + named +
                        "; the package it was built with, \"" + builtWith + "\", is used"],
                    warnings);
            }

            Assert.Equal(stored, StoredPackageName(prefs));
        }
    }

    private static string? StoredPackageName(string prefs)
    {
        if (!File.Exists(prefs))
        {
            return null;
        }

        using JsonDocument store = JsonDocument.Parse(File.ReadAllBytes(prefs));
        return store.RootElement.TryGetProperty("PackageName", out JsonElement name) ? name.GetString() : null;
    }
}
