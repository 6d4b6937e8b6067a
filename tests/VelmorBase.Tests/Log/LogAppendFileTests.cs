using System.Runtime.Versioning;
using VelmorBase;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Log;

public sealed class LogAppendFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void Open_NewFile_TakesTheModeOfTheRuntimesOwnFiles()
    {
        Skip.If(OperatingSystem.IsWindows(), "file modes are a Unix matter");
        string reference = _folder.WriteFile("reference.txt");
        string path = _folder["log.txt"];

        LogAppendFile.Open(path).Dispose();

        Assert.Equal(File.GetUnixFileMode(reference), File.GetUnixFileMode(path));
    }

    [Fact]
    public void Open_ExistingFile_WritesAfterItsText()
    {
        string path = _folder.WriteFile("log.txt", "kept\n");

        using (Stream stream = LogAppendFile.Open(path))
        {
            Assert.Equal(5, stream.Position);
            stream.Write("added\n"u8);
        }

        Assert.Equal("kept\nadded\n", File.ReadAllText(path));
    }
}
