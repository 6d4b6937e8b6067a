namespace VelmorBase;

/// <summary>The roots of the Windows build (build type 3).</summary>
public class PathProviderWin : PathProviderBase
{
    /// <inheritdoc/>
    protected override string OnGetStreamingRootPath() => AppStreamPath;

    /// <inheritdoc/>
    protected override string OnGetWriteRootPath() => AppDataPath;

    /// <inheritdoc/>
    protected override string OnGetConfigRootPath() => AppDataPath + PathProviderRoots.StreamingResources;

    /// <inheritdoc/>
    protected override string OnGetResourceRootPath() => AppDataPath + PathProviderRoots.StreamingResources;

    /// <inheritdoc/>
    protected override string OnGetPackageRootPath() => AppDataPath;

    /// <inheritdoc/>
    protected override string OnGetReleaseResRootPath() => AppDataPath + "/StreamingAssets";
}
