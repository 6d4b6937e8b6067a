namespace Dorvane;

/// <summary>A package's initialisation: on success the package has its host mode, with no active manifest yet.</summary>
public sealed class InitializationOperation : AsyncOperationBase
{
    private readonly AssetPackage _package;
    private readonly HostPlayMode? _playMode;
    private readonly string? _refusal;

    internal InitializationOperation(AssetPackage package, HostPlayMode? playMode, string? refusal)
    {
        _package = package;
        _playMode = playMode;
        _refusal = refusal;
    }

    private protected override void OnUpdate()
    {
        if (_refusal is not null || _playMode is null)
        {
            Fail(_refusal ?? "No play mode.");
            return;
        }

        // The installed application's files are what every start falls back on: something that is
        // no folder in their place is a broken installation, and is reported as one.
        string builtin = _playMode.BuiltinFileSystem.PackageRoot;
        if (File.Exists(builtin))
        {
            _package.EndInitialization(null);
            Fail("The built-in package folder " + builtin + " is not a folder.");
            return;
        }

        // The cache is the persistent folder's, which anyone may have spoiled: one that cannot be
        // used is left empty, and the package works from its built-in files.
        _playMode.CacheFileSystem.OpenFolder();
        _package.EndInitialization(_playMode);
        Succeed();
    }
}
