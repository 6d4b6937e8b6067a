namespace VelmorBase;

/// <summary>The roots of the editor build (build type 0).</summary>
public class PathProviderEditor : PathProviderBase
{
    /// <inheritdoc/>
    protected override string OnGetStreamingRootPath() => AppDataPath + "/StreamingAssets";

    /// <inheritdoc/>
    protected override string OnGetWriteRootPath() => AppStreamPath;

    /// <inheritdoc/>
    protected override string OnGetConfigRootPath() =>
        IsStream ? AppDataPath + PathProviderRoots.StreamingResources : "Assets/GameAssets/Resources";

    /// <inheritdoc/>
    protected override string OnGetResourceRootPath() =>
        IsStream ? AppDataPath + PathProviderRoots.StreamingResources : string.Empty;

    /// <inheritdoc/>
    protected override string OnGetPackageRootPath() => "../..";

    /// <inheritdoc/>
    protected override string OnGetReleaseResRootPath() => "../../ReleaseResDir/StreamingAssets";
}
