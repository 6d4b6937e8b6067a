namespace Dorvane;

/// <summary>Reads a package's version file; on success <see cref="PackageVersion"/> holds the version.</summary>
public sealed class RequestPackageVersionOperation : AsyncOperationBase
{
    private readonly string _path;

    internal RequestPackageVersionOperation(string path, int timeout)
    {
        SetTimeout(timeout);
        _path = path;
    }

    /// <summary>The version read; empty until the operation succeeds.</summary>
    public string PackageVersion { get; private set; } = string.Empty;

    private protected override void OnUpdate()
    {
        if (!File.Exists(_path))
        {
            Fail("The package version file " + _path + " does not exist.");
            return;
        }

        try
        {
            PackageVersion = PackageVersionFile.Parse(File.ReadAllBytes(_path));
            Succeed();
        }
        catch (InvalidDataException e)
        {
            Fail(_path + ": " + e.Message);
        }
    }
}
