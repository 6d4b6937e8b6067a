/*
 * Makes a folder with a GUID in its name under the system's temporary path, and deletes it with
 * its contents on Dispose.
 */
namespace CodePackager.Tests.Support;

/// <summary>A temporary folder removed when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // System.IO.Path is written in full because the Path property hides it here.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "codepackager-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
