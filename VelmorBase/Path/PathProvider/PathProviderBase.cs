using System.Text;
using Quarn;

namespace VelmorBase;

/// <summary>
/// The shared part of the path providers: reads the three engine folders once, caches each root
/// at its first read and joins relative paths to roots.
/// </summary>
public abstract class PathProviderBase : IPathProvider
{
    private bool _isStream;
    private string? _streamingRootPath;
    private string? _writeRootPath;
    private string? _resourceRootPath;
    private string? _configRootPath;
    private string? _packageRootPath;
    private string? _releaseResRootPath;

    /// <summary>Reads the engine's data, streaming-assets and persistent folders, in that order.</summary>
    protected PathProviderBase()
    {
        AppDataPath = EngineApp.DataPath;
        AppStreamPath = EngineApp.StreamingAssetsPath;
        AppPersistentPath = EngineApp.PersistentDataPath;
    }

    /// <inheritdoc/>
    public virtual string AppDataPath { get; private set; }

    /// <inheritdoc/>
    public virtual string AppStreamPath { get; private set; }

    /// <inheritdoc/>
    public virtual string AppPersistentPath { get; private set; }

    /// <inheritdoc/>
    public virtual bool IsStream
    {
        get => _isStream;
        set
        {
            if (_isStream == value)
            {
                return;
            }

            _isStream = value;
            _streamingRootPath = null;
            _writeRootPath = null;
            _resourceRootPath = null;
            _configRootPath = null;
            _packageRootPath = null;
            _releaseResRootPath = null;
        }
    }

    /// <inheritdoc/>
    public virtual string StreamingRootPath => _streamingRootPath ??= OnGetStreamingRootPath();

    /// <inheritdoc/>
    public virtual string WriteRootPath => _writeRootPath ??= OnGetWriteRootPath();

    /// <inheritdoc/>
    public virtual string ResourceRootPath => _resourceRootPath ??= OnGetResourceRootPath();

    /// <inheritdoc/>
    public virtual string ConfigRootPath => _configRootPath ??= OnGetConfigRootPath();

    /// <inheritdoc/>
    public virtual string PackageRootPath => _packageRootPath ??= OnGetPackageRootPath();

    /// <inheritdoc/>
    public virtual string ReleaseResRootPath => _releaseResRootPath ??= OnGetReleaseResRootPath();

    /// <inheritdoc/>
    public virtual string Print()
    {
        string nl = Environment.NewLine;
        var sb = new StringBuilder();
        sb.Append("Print All PathList:").Append(nl);
        sb.Append("AppDataPath:").Append(AppDataPath).Append(nl);
        sb.Append("AppStreamPath:").Append(AppStreamPath).Append(nl);
        sb.Append("AppPersistentPath:").Append(AppPersistentPath).Append(nl);
        sb.Append("StreamingRootPath:").Append(StreamingRootPath).Append(nl);
        sb.Append("WriteRootPath:").Append(WriteRootPath).Append(nl);
        sb.Append("ConfigRootPath:").Append(ConfigRootPath).Append(nl);
        sb.Append("ResourceRootPath:").Append(ResourceRootPath).Append(nl);
        sb.Append("PackageRootPath:").Append(PackageRootPath).Append(nl);
        sb.Append("ReleaseResRootPath:").Append(ReleaseResRootPath).Append(nl);
        return sb.ToString();
    }

    /// <inheritdoc/>
    public virtual string CombinePath(string rootPath, string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (string.IsNullOrEmpty(rootPath))
        {
            return relativePath;
        }

        if (IsAlreadyJoined(rootPath, relativePath))
        {
            return relativePath;
        }

        if (relativePath.Length > 0 && relativePath[0] != '/')
        {
            return rootPath + "/" + relativePath;
        }

        return rootPath + relativePath;
    }

    /// <summary>Computes the configuration root.</summary>
    /// <returns>The root.</returns>
    protected abstract string OnGetConfigRootPath();

    /// <summary>Computes the package root.</summary>
    /// <returns>The root.</returns>
    protected abstract string OnGetPackageRootPath();

    /// <summary>Computes the release-resource root.</summary>
    /// <returns>The root.</returns>
    protected abstract string OnGetReleaseResRootPath();

    /// <summary>Computes the resource root.</summary>
    /// <returns>The root.</returns>
    protected abstract string OnGetResourceRootPath();

    /// <summary>Computes the streaming root.</summary>
    /// <returns>The root.</returns>
    protected abstract string OnGetStreamingRootPath();

    /// <summary>Computes the write root.</summary>
    /// <returns>The root.</returns>
    protected abstract string OnGetWriteRootPath();

    // A bare prefix test would take "/rx" as already below "/r"; the root must be followed by a
    // separator (or end with one) for the path to count as joined.
    private static bool IsAlreadyJoined(string rootPath, string relativePath)
    {
        if (!relativePath.StartsWith(rootPath, StringComparison.Ordinal))
        {
            return false;
        }

        if (relativePath.Length == rootPath.Length || IsSeparator(rootPath[^1]))
        {
            return true;
        }

        return IsSeparator(relativePath[rootPath.Length]);
    }

    private static bool IsSeparator(char c) => c is '/' or '\\';
}
