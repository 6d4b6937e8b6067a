/*
 * Checks a LogGroup against a real file in a temporary folder: when the file is created, what
 * ToFile writes and how groups sort. LogClockScope fixes the time, so the stamps can be compared
 * as exact text.
 */
using System.Globalization;
using VelmorBase;
using VelmorBase.Tests.Log.Support;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Log;

[Collection(EngineCollection.Name)]
public sealed class LogGroupTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogClockScope _clock = new();

    public void Dispose()
    {
        _clock.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Constructor_OpensTheFileAtOnce()
    {
        string path = _folder["g.txt"];

        var group = new LogGroup("g", path);

        Assert.Equal("g", group.GroupName);
        Assert.True(group.HasFile);
        // These three bytes are the UTF-8 byte order mark, on disk before any line is added.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, File.ReadAllBytes(path));
    }

    [Fact]
    public void ToFile_NothingPending_WritesNothing()
    {
        string path = _folder["g.txt"];
        var group = new LogGroup("g", path);

        group.ToFile();

        // Three bytes is the mark alone.
        Assert.Equal(3, new FileInfo(path).Length);
    }

    [Fact]
    public void ToFile_WritesPendingLinesOnceInOrder()
    {
        string path = _folder["g.txt"];
        var group = new LogGroup("g", path);
        group.Add("a");
        // A null line is kept as an empty one: the stamp, two spaces and the line break.
        group.Add(null);

        group.ToFile();
        // The first call emptied the pending list, so a repeat must not write the lines again.
        group.ToFile();

        Assert.Equal("20240315-09:05:07(1234)  a\n20240315-09:05:07(1234)  \n", Wait.TextOf(path));
    }

    [Fact]
    public void CompareTo_UsesTheCurrentCulture()
    {
        var a = new LogGroup("a", _folder["a.txt"]);
        var upperB = new LogGroup("B", _folder["B.txt"]);
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            // Only the sign of a comparison has a meaning, so the signs are compared, not the
            // values.
            Assert.Equal(Math.Sign(string.Compare("a", "B", StringComparison.InvariantCulture)), Math.Sign(a.CompareTo(upperB)));
            Assert.True(a.CompareTo(null) > 0);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
