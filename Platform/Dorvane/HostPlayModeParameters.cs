namespace Dorvane;

/// <summary>The parameters of a package's initialisation in host mode: a built-in and a cache file system.</summary>
public sealed class HostPlayModeParameters
{
    /// <summary>The built-in file system's parameters; required.</summary>
    public BuiltinFileSystemParameters? BuiltinFileSystemParameters { get; set; }

    /// <summary>The cache file system's parameters; required.</summary>
    public CacheFileSystemParameters? CacheFileSystemParameters { get; set; }
}
