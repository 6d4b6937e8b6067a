using Quarn;

namespace Dorvane;

/// <summary>
/// The installed application's own asset packages: the one it was built with, which the packaging
/// tool records among the application's built-in resources, and what each package's built-in folder
/// (below the streaming-assets folder) lists.
/// </summary>
public static class InstalledPackages
{
    /// <summary>The built-in resource that names the package the application was built with.</summary>
    public const string BuiltWithResource = "Dorvane/builtinPackageName";

    /// <summary>The file of <see cref="BuiltWithResource"/> below the resources folder.</summary>
    public const string BuiltWithFile = "Dorvane/builtinPackageName.txt";

    private const string What = "Package name";

    /// <summary>The bytes of the resource that names <paramref name="packageName"/> as the one the application was built with.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="packageName"/> is null.</exception>
    /// <exception cref="ArgumentException">The name could leave the package folder or has surrounding white space.</exception>
    public static byte[] BuiltWithToBytes(string packageName) => OneLineName.ToBytes(packageName, nameof(packageName), What);

    /// <summary>The package the application was built with; null when it carries no such resource, or one that names no package.</summary>
    public static string? GetBuiltWith()
    {
        TextAsset? record = EngineResources.Load(BuiltWithResource);
        if (record is null)
        {
            return null;
        }

        try
        {
            return OneLineName.Parse(record.Bytes, "package name resource", What);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether the built-in folder of <paramref name="packageName"/> has a version file whose version's
    /// manifest, of that package, lists an asset at <paramref name="location"/>; false when anything of
    /// that is missing or unreadable. The asset's file itself is not read.
    /// </summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public static bool Lists(string packageName, string location)
    {
        ArgumentNullException.ThrowIfNull(packageName);
        ArgumentNullException.ThrowIfNull(location);
        if (!NameRules.IsSafe(packageName))
        {
            return false;
        }

        string folder = Path.Combine(EngineApp.StreamingAssetsPath, packageName);
        if (RegularFile.TryReadAllBytes(Path.Combine(folder, PackageVersionFile.FileName), out byte[]? versionFile) is not null)
        {
            return false;
        }

        string version;
        try
        {
            version = PackageVersionFile.Parse(versionFile);
        }
        catch (InvalidDataException)
        {
            return false;
        }

        if (RegularFile.TryReadAllBytes(PackageFolder.ManifestPath(folder, version), out byte[]? manifestFile) is not null ||
            DeserializeManifestOperation.TryRead(manifestFile, packageName, out PackageManifest? manifest) is not null ||
            manifest!.PackageVersion != version)
        {
            return false;
        }

        return manifest.TryGetAsset(location, out _);
    }
}
