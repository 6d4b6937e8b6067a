namespace VelmorBase.Tests.Support;

/// <summary>A fresh folder below the system's temporary folder, deleted with everything in it on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        FullPath = Path.Combine(Path.GetTempPath(), "velmor-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(FullPath);
    }

    /// <summary>The folder's path, with "/" separators and no final separator.</summary>
    public string FullPath { get; }

    /// <summary>The path of an entry below the folder ("a/b" joined with "/").</summary>
    public string this[string relative] => FullPath + "/" + relative;

    /// <summary>Creates a file below the folder (and the folders on its way) with the given text.</summary>
    public string WriteFile(string relative, string text = "")
    {
        string path = this[relative];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Creates a folder below the folder.</summary>
    public string MakeFolder(string relative)
    {
        string path = this[relative];
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The platform's join of the folder and the given parts.</summary>
    public string Combine(params string[] parts) => Path.Combine([FullPath, .. parts]);

    /// <summary>Every file below the folder, as "/"-separated paths relative to it, in ordinal order.</summary>
    public IReadOnlyList<string> Files() =>
        Directory.GetFiles(FullPath, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(FullPath, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    public void Dispose()
    {
        // The recursive delete removes symbolic links without following them.
        if (Directory.Exists(FullPath))
        {
            Directory.Delete(FullPath, recursive: true);
        }
    }
}
