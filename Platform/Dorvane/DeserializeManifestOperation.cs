namespace Dorvane;

/// <summary>
/// Reads a manifest from the bytes of a manifest file. Start it on the package's
/// <see cref="OperationSystem"/> under the package's name; bytes that are no manifest of that
/// package make it fail with the reason in <see cref="AsyncOperationBase.Error"/>.
/// </summary>
public sealed class DeserializeManifestOperation : AsyncOperationBase
{
    private readonly byte[] _bytes;

    /// <summary>Creates the operation over <paramref name="bytes"/> (kept, not copied).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="bytes"/> is null.</exception>
    public DeserializeManifestOperation(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes;
    }

    /// <summary>The manifest read; none until the operation succeeds.</summary>
    public PackageManifest? Manifest { get; private set; }

    /// <summary>Reads a manifest of <paramref name="packageName"/>; returns why not, or null on success.</summary>
    internal static string? TryRead(ReadOnlySpan<byte> bytes, string packageName, out PackageManifest? manifest)
    {
        manifest = null;
        PackageManifest read;
        try
        {
            read = ManifestFile.Parse(bytes);
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }

        if (read.PackageName != packageName)
        {
            return "The manifest is of package '" + read.PackageName + "', not '" + packageName + "'.";
        }

        manifest = read;
        return null;
    }

    private protected override void OnUpdate()
    {
        string? error = TryRead(_bytes, PackageName, out PackageManifest? manifest);
        if (error is not null)
        {
            Fail(error);
            return;
        }

        Manifest = manifest;
        Succeed();
    }
}
