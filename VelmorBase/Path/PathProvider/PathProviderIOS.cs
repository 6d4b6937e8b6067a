namespace VelmorBase;

/// <summary>The roots of the iOS build (build type 1).</summary>
public class PathProviderIOS : PathProviderBase
{
    /// <inheritdoc/>
    protected override string OnGetStreamingRootPath() => AppStreamPath;

    /// <inheritdoc/>
    protected override string OnGetWriteRootPath() => AppPersistentPath;

    /// <inheritdoc/>
    protected override string OnGetConfigRootPath() =>
        // Unlike the resource root, without a "/StreamingAssets" segment.
        AppStreamPath + "/Assets/GameAssets/Resources";

    /// <inheritdoc/>
    protected override string OnGetResourceRootPath() =>
        IsStream ? AppStreamPath + PathProviderRoots.StreamingResources : string.Empty;

    /// <inheritdoc/>
    protected override string OnGetPackageRootPath() => AppPersistentPath;

    /// <inheritdoc/>
    protected override string OnGetReleaseResRootPath() => AppPersistentPath + "/StreamingAssets";
}
