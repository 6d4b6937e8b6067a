namespace VelmorBase;

/// <summary>Path pieces shared by the providers' root tables.</summary>
internal static class PathProviderRoots
{
    /// <summary>The resource folder below a streaming-assets layout.</summary>
    public const string StreamingResources = "/StreamingAssets/Assets/GameAssets/Resources";
}
