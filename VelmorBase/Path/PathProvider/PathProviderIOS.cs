namespace VelmorBase;

/// <summary>The roots of the iOS build (build type 1).</summary>
public class PathProviderIOS : PathProviderBase
{
    /// <inheritdoc/>
    protected override string OnGetStreamingRootPath() => AppStreamPath;

    /// <inheritdoc/>
    protected override string OnGetWriteRootPath() => AppPersistentPath;

    // Unlike the resource root, the configuration root has no "/StreamingAssets" segment.
    /// <inheritdoc/>
    protected override string OnGetConfigRootPath() => AppStreamPath + "/Assets/GameAssets/Resources";

    /// <inheritdoc/>
    protected override string OnGetResourceRootPath() =>
        IsStream ? AppStreamPath + PathProviderRoots.StreamingResources : string.Empty;

    /// <inheritdoc/>
    protected override string OnGetPackageRootPath() => AppPersistentPath;

    /// <inheritdoc/>
    protected override string OnGetReleaseResRootPath() => AppPersistentPath + "/StreamingAssets";
}
