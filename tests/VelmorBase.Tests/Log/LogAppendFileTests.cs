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

    [Fact]
    public void Write_AfterAnotherWriterAppended_LandsAfterItsText()
    {
        string path = _folder["log.txt"];

        using (Stream stream = LogAppendFile.Open(path))
        {
            stream.Write("a\n"u8);
            File.AppendAllText(path, "b\n");
            stream.Write("c\n"u8);
        }

        Assert.Equal("a\nb\nc\n", File.ReadAllText(path));
    }

    [Fact]
    public void Open_ExistingGroupFile_KeepsOneByteOrderMark()
    {
        string path = _folder["g.txt"];

        _ = new LogGroup("g", path);
        _ = new LogGroup("g", path);

        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, File.ReadAllBytes(path));
    }
}
