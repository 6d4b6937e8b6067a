namespace VelmorBase;

/// <summary>Turns the engine's application folders into the system's six root folders for one build type.</summary>
public interface IPathProvider
{
    /// <summary>The engine's application data folder (on Android the installed package file).</summary>
    string AppDataPath { get; }

    /// <summary>The engine's streaming-assets folder.</summary>
    string AppStreamPath { get; }

    /// <summary>The engine's persistent writable folder.</summary>
    string AppPersistentPath { get; }

    /// <summary>Whether the streaming layout is in use; changing it makes every root be computed again.</summary>
    bool IsStream { get; set; }

    /// <summary>The streaming root.</summary>
    string StreamingRootPath { get; }

    /// <summary>The root of everything the application writes.</summary>
    string WriteRootPath { get; }

    /// <summary>The resource root.</summary>
    string ResourceRootPath { get; }

    /// <summary>The configuration root.</summary>
    string ConfigRootPath { get; }

    /// <summary>The package root.</summary>
    string PackageRootPath { get; }

    /// <summary>The release-resource root.</summary>
    string ReleaseResRootPath { get; }

    /// <summary>A summary of the three folders and the six roots, one per line.</summary>
    /// <returns>The summary text.</returns>
    string Print();

    /// <summary>Joins a relative path to a root.</summary>
    /// <param name="rootPath">The root; empty leaves the relative path as it is.</param>
    /// <param name="relativePath">The path to join.</param>
    /// <returns>The joined path.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="relativePath"/> is null.</exception>
    string CombinePath(string rootPath, string relativePath);
}
