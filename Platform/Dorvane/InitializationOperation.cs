/*
 * Creates the package's cache folder in a manager update, then hands the package its prepared host
 * mode, or fails with the refusal decided at the start.
 */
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
        // A refusal leaves the package untouched, so a repeated initialisation fails without
        // clearing the working PlayMode.
        if (_refusal is not null || _playMode is null)
        {
            Fail(_refusal ?? "No play mode.");
            return;
        }

        try
        {
            _playMode.CacheFileSystem.CreateFolder();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // PlayMode stays null and this operation ends, so InitializeAsync can be tried again.
            _package.EndInitialization(null);
            Fail("The cache folder " + _playMode.CacheFileSystem.PackageRoot + " cannot be created: " + e.Message);
            return;
        }

        // Runs before Succeed; EndInitialization ignores the mode once the package is destroyed.
        _package.EndInitialization(_playMode);
        Succeed();
    }
}
