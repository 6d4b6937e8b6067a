namespace Dorvane;

/// <summary>How a package's built-in file system (inside the installed application) is set up.</summary>
public sealed class BuiltinFileSystemParameters
{
    /// <summary>
    /// The folder that holds the package folders; null for the default, the engine's streaming-assets
    /// folder. Only a file system over the default root is the manager's default built-in file system.
    /// </summary>
    public string? RootDirectory { get; init; }

    /// <summary>The default parameters: the default root, no decryption.</summary>
    public static BuiltinFileSystemParameters CreateDefault() => new();
}
