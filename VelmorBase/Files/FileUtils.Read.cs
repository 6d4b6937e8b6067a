using System.IO.Compression;
using System.Text;
using Quarn;

namespace VelmorBase;

public static partial class FileUtils
{
    private const int ApkReadBufferSize = 10240;

    /// <summary>
    /// Reads a file's bytes from disk, else from the installed application when the registered
    /// test claims it, else from the engine's built-in text resources.
    /// </summary>
    /// <param name="fullPath">The file's path.</param>
    /// <returns>The bytes; none when the file is found nowhere (an error line then goes to the engine log).</returns>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="fullPath"/> is null.</exception>
    /// <exception cref="IOException">A file or the installed package cannot be read.</exception>
    /// <exception cref="InvalidDataException">The installed package is no ZIP archive.</exception>
    public static byte[]? ReadFileBytes(string fullPath) =>
        ReadWithFallbacks("FileUtils:ReadFileBytes,", fullPath, File.ReadAllBytes, ReadBytesFromApp, asset => asset.Bytes);

    /// <summary>
    /// Reads a file's text from disk, else from the installed application when the registered
    /// test claims it, else from the engine's built-in text resources.
    /// </summary>
    /// <param name="fullPath">The file's path.</param>
    /// <returns>The text; none when the file is found nowhere (an error line then goes to the engine log).</returns>
    /// <exception cref="MissingProviderException">No path provider is in use.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="fullPath"/> is null.</exception>
    /// <exception cref="IOException">A file or the installed package cannot be read.</exception>
    /// <exception cref="InvalidDataException">The installed package is no ZIP archive.</exception>
    public static string? ReadFileText(string fullPath) =>
        ReadWithFallbacks("FileUtils:ReadFileText,", fullPath, p => File.ReadAllText(p, Encoding.UTF8), ReadTextFromApp, asset => asset.Text);

    private static T? ReadWithFallbacks<T>(string read, string fullPath, Func<string, T> fromDisk, Func<string, T?> fromApp, Func<TextAsset, T> fromResource)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(fullPath);
        string p = PathUtils.GetFixedPath(fullPath);
        if (File.Exists(p))
        {
            return fromDisk(p);
        }

        string rel = FixToRelativePath(p);
        if (PathUtils.IsExistInApp(rel))
        {
            // A claimed file that is not there is a failure like any other, but the built-in
            // resources are not asked: the application said where the file belongs.
            T? claimed = fromApp(rel);
            if (claimed is null)
            {
                LogReadFailure(read, p);
            }

            return claimed;
        }

        TextAsset? asset = LoadBuiltInResource(p);
        if (asset is not null)
        {
            return fromResource(asset);
        }

        LogReadFailure(read, p);
        return null;
    }

    private static string? ReadTextFromApp(string rel)
    {
        List<string>? lines = ReadAllLineFromApp(rel);
        if (lines is null)
        {
            return null;
        }

        var sb = new StringBuilder();
        foreach (string line in lines)
        {
            sb.Append(line).Append(Environment.NewLine);
        }

        return sb.ToString();
    }

    private static TextAsset? LoadBuiltInResource(string p)
    {
        StringUtils.SplitBaseFilename(PathUtils.GetConfigResouceFilePath(p), out string name, out _);
        return EngineResources.Load(name);
    }

    private static void LogReadFailure(string prefix, string p) =>
        EngineLog.LogError(prefix + "EngineResources.Load<TextAsset>((" + p + ") Fail!");

    private static string FixToRelativePath(string fullPath)
    {
        string path = fullPath.Replace('\\', '/');
        string root = PathUtils.GetReleaseResRootPath();
        return path.Contains(root, StringComparison.Ordinal)
            ? path.Replace(root + "/", string.Empty, StringComparison.Ordinal)
            : path;
    }

    private static byte[]? ReadBytesFromApp(string relativPath)
    {
        if (PathUtils.GetBuildType() == 2)
        {
            return ReadBytesFromApk(EngineApp.DataPath, relativPath);
        }

        string file = Path.Combine(EngineApp.StreamingAssetsPath, relativPath);
        return File.Exists(file) ? File.ReadAllBytes(file) : null;
    }

    // Looks in the same folder as the byte read: a file the application claims is one file,
    // whichever way it is read.
    private static List<string>? ReadAllLineFromApp(string relativPath)
    {
        if (PathUtils.GetBuildType() == 2)
        {
            return ReadAllLineFromApk(EngineApp.DataPath, relativPath);
        }

        string file = Path.Combine(EngineApp.StreamingAssetsPath, relativPath);
        return File.Exists(file) ? [.. File.ReadAllLines(file, Encoding.UTF8)] : null;
    }

    private static byte[]? ReadBytesFromApk(string apkPath, string relativePath)
    {
        using FileStream file = new(apkPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        using ZipArchive archive = new(file, ZipArchiveMode.Read);
        ZipArchiveEntry? entry = FindApkEntry(archive, relativePath);
        if (entry is null)
        {
            return null;
        }

        using Stream data = entry.Open();
        using var collected = new MemoryStream();
        byte[] buffer = new byte[ApkReadBufferSize];
        int read;
        while ((read = data.Read(buffer, 0, buffer.Length)) > 0)
        {
            collected.Write(buffer, 0, read);
        }

        return collected.ToArray();
    }

    // None when no entry matched, so that an entry that is there but empty stays apart from a
    // missing one.
    private static List<string>? ReadAllLineFromApk(string apkPath, string relativePath)
    {
        using FileStream file = new(apkPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        using ZipArchive archive = new(file, ZipArchiveMode.Read);
        ZipArchiveEntry? entry = FindApkEntry(archive, relativePath);
        if (entry is null)
        {
            return null;
        }

        var lines = new List<string>();
        using Stream data = entry.Open();
        using var reader = new StreamReader(data, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        string? line;
        while ((line = reader.ReadLine()) is not null)
        {
            lines.Add(line);
        }

        return lines;
    }

    private static ZipArchiveEntry? FindApkEntry(ZipArchive archive, string relativePath)
    {
        string wanted = ("assets/" + relativePath).ToLowerInvariant();
        IReadOnlyList<ZipArchiveEntry> entries = archive.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].FullName.ToLowerInvariant() == wanted)
            {
                return entries[i];
            }
        }

        return null;
    }
}
