namespace VelmorBase.Tests.Support;

/// <summary>A fresh folder below the system's temporary folder, removed with everything in it on dispose.</summary>
public sealed class ZipTempFolder : IDisposable
{
    public ZipTempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmor-zip-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    /// <summary>Every file below the folder, as "/"-separated paths relative to it, in ordinal order.</summary>
    public IReadOnlyList<string> Files() =>
        Directory.GetFiles(Path, "*", SearchOption.AllDirectories)
            .Select(f => System.IO.Path.GetRelativePath(Path, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // A test may have removed it itself.
        }
    }
}
