using Quarn;

namespace Dorvane;

/// <summary>
/// Loads the manifest file of one version from a package folder; on success <see cref="Manifest"/>
/// holds it. A missing file, or one that is no manifest of this package and version, fails.
/// </summary>
public sealed class LoadPackageManifestOperation : AsyncOperationBase
{
    private readonly string? _path;
    private readonly string _packageVersion;
    private readonly string? _refusal;

    internal LoadPackageManifestOperation(string? path, string packageVersion, string? refusal, int timeout)
    {
        SetTimeout(timeout);
        _path = path;
        _packageVersion = packageVersion;
        _refusal = refusal;
    }

    /// <summary>The manifest loaded; none until the operation succeeds.</summary>
    public PackageManifest? Manifest { get; private set; }

    private protected override void OnUpdate()
    {
        if (_refusal is not null || _path is null)
        {
            Fail(_refusal + ".");
            return;
        }

        // Read whole and closed at once: the file is never held open across frames.
        string? unread = RegularFile.TryReadAllBytes(_path, out byte[]? bytes);
        if (unread is not null)
        {
            Fail("The manifest file " + unread + ".");
            return;
        }

        string? error = DeserializeManifestOperation.TryRead(bytes, PackageName, out PackageManifest? manifest);
        if (error is null && manifest!.PackageVersion != _packageVersion)
        {
            error = "The manifest is of version '" + manifest.PackageVersion + "', not '" + _packageVersion + "'.";
        }

        if (error is not null)
        {
            Fail(_path + ": " + error);
            return;
        }

        Manifest = manifest;
        Succeed();
    }
}
