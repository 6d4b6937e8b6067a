namespace VelmorBase;

/// <summary>The roots of the Android build (build type 2).</summary>
public class PathProviderAndroid : PathProviderBase
{
    /// <inheritdoc/>
    protected override string OnGetStreamingRootPath() => AppPersistentPath + "/StreamingAssets";

    /// <inheritdoc/>
    protected override string OnGetWriteRootPath() => AppPersistentPath;

    /// <inheritdoc/>
    protected override string OnGetConfigRootPath() => AppPersistentPath + PathProviderRoots.StreamingResources;

    /// <inheritdoc/>
    protected override string OnGetResourceRootPath() =>
        IsStream ? AppPersistentPath + PathProviderRoots.StreamingResources : string.Empty;

    /// <inheritdoc/>
    protected override string OnGetPackageRootPath() => PackageRootOf(AppPersistentPath);

    /// <inheritdoc/>
    protected override string OnGetReleaseResRootPath() => AppPersistentPath + "/StreamingAssets";

    // The persistent folder lies below ".../Android/data/<package>/files" on external storage;
    // the package root is what stands before that "Android" folder. Only a whole path segment
    // counts, so a package name such as "com.AndroidGame" is not cut apart.
    private static string PackageRootOf(string persistent)
    {
        int start = 0;
        while (start <= persistent.Length)
        {
            int end = persistent.IndexOf('/', start);
            int segmentEnd = end < 0 ? persistent.Length : end;
            if (segmentEnd - start == 7 && string.CompareOrdinal(persistent, start, "Android", 0, 7) == 0)
            {
                return persistent[..start];
            }

            if (end < 0)
            {
                break;
            }

            start = end + 1;
        }

        return persistent + "/..";
    }
}
