namespace Dorvane;

/// <summary>A package's manifest: the package name, its version, and the assets of that version by location.</summary>
public sealed class PackageManifest
{
    private readonly Dictionary<string, ManifestAsset> _byLocation = new(StringComparer.Ordinal);

    /// <summary>Creates a manifest.</summary>
    /// <exception cref="ArgumentNullException">An argument or an asset is null.</exception>
    /// <exception cref="ArgumentException">The package name or version could leave the package folder, or two assets share a location.</exception>
    public PackageManifest(string packageName, string packageVersion, IEnumerable<ManifestAsset> assets)
    {
        NameRules.ThrowIfUnsafe(packageName, nameof(packageName), "Package name");
        NameRules.ThrowIfUnsafe(packageVersion, nameof(packageVersion), "Package version");
        ArgumentNullException.ThrowIfNull(assets);
        var list = new List<ManifestAsset>();
        foreach (ManifestAsset asset in assets)
        {
            ArgumentNullException.ThrowIfNull(asset, nameof(assets));
            if (!_byLocation.TryAdd(asset.Location, asset))
            {
                throw new ArgumentException("Two assets have the location '" + asset.Location + "'.", nameof(assets));
            }

            list.Add(asset);
        }

        PackageName = packageName;
        PackageVersion = packageVersion;
        Assets = list.AsReadOnly();
    }

    /// <summary>The package the manifest describes.</summary>
    public string PackageName { get; }

    /// <summary>The package version the manifest describes.</summary>
    public string PackageVersion { get; }

    /// <summary>The assets, in the order the manifest lists them.</summary>
    public IReadOnlyList<ManifestAsset> Assets { get; }

    /// <summary>Finds the asset at <paramref name="location"/> (exact, ordinal match).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="location"/> is null.</exception>
    public bool TryGetAsset(string location, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ManifestAsset? asset)
    {
        ArgumentNullException.ThrowIfNull(location);
        return _byLocation.TryGetValue(location, out asset);
    }
}
