using Dorvane.Tests.Support;
using Quarn;

namespace Dorvane.Tests;

[Collection(EngineCollection.Name)]
public sealed class InstalledPackagesTests
{
    private const string Pkg = "MyGame";
    private const string Launcher = "GameLauncher.dll";

    [Theory]
    [InlineData("listed", true)]
    [InlineData("not listed", false)]
    [InlineData("no folder", false)]
    [InlineData("no version file", false)]
    [InlineData("version file names another version", false)]
    [InlineData("manifest of another package", false)]
    [InlineData("manifest is a folder", false)]
    [InlineData("manifest is no manifest", false)]
    [InlineData("listed, asset file missing", true)]
    public void Lists_BuiltinFolder_TrueOnlyWhenItsVersionsManifestListsTheLocation(string folder, bool expected)
    {
        using var scope = new DorvaneScope();
        string root = scope.BuiltinFolder(Pkg);
        string manifest = Path.Combine(root, ManifestFile.GetFileName("1.0.0"));
        switch (folder)
        {
            case "no folder":
                break;
            case "not listed":
                DorvaneScope.WritePackage(root, Pkg, "1.0.0", true, ("GameSDK.dll", "sdk"));
                break;
            case "manifest of another package":
                DorvaneScope.WritePackage(root, "Other", "1.0.0", true, (Launcher, "launcher"));
                break;
            default:
                DorvaneScope.WritePackage(root, Pkg, "1.0.0", true, (Launcher, "launcher"));
                break;
        }

        switch (folder)
        {
            case "no version file":
                File.Delete(Path.Combine(root, PackageVersionFile.FileName));
                break;
            case "version file names another version":
                File.WriteAllBytes(Path.Combine(root, PackageVersionFile.FileName), PackageVersionFile.ToBytes("2.0.0"));
                File.Copy(manifest, Path.Combine(root, ManifestFile.GetFileName("2.0.0")));
                break;
            case "manifest is a folder":
                File.Delete(manifest);
                Directory.CreateDirectory(manifest);
                break;
            case "manifest is no manifest":
                File.WriteAllText(manifest, "{ not json");
                break;
            case "listed, asset file missing":
                File.Delete(Path.Combine(root, Launcher + ".bytes"));
                break;
        }

        Assert.Equal(expected, InstalledPackages.Lists(Pkg, Launcher));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("a/b")]
    public void Lists_NameThatCouldLeaveTheFolder_False(string name)
    {
        using var scope = new DorvaneScope();
        DorvaneScope.WritePackage(scope.StreamingAssets, Pkg, "1.0.0", true, (Launcher, "launcher"));

        Assert.False(InstalledPackages.Lists(name, Launcher));
    }

    [Theory]
    [InlineData("MyGame\n", "MyGame")]
    [InlineData("\uFEFF MyGame \r\n", "MyGame")]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("../x\n", null)]
    [InlineData("a\nb\n", null)]
    public void GetBuiltWith_Resource_TheNameItHoldsOrNone(string? content, string? expected)
    {
        using var temp = new TempFolder();
        EngineResources.Root = temp.Path;
        try
        {
            if (content is not null)
            {
                Directory.CreateDirectory(temp.Combine("Dorvane"));
                File.WriteAllText(temp.Combine(InstalledPackages.BuiltWithFile), content);
            }

            Assert.Equal(expected, InstalledPackages.GetBuiltWith());
        }
        finally
        {
            EngineResources.Reset();
        }
    }
}
