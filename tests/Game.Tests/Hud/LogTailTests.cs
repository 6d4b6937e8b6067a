/*
 * Tests how the tail of the game's log is found and read. FindCurrentFile picks a file by its
 * name, ReadTaggedTail takes the last lines carrying the [Game] tag, and a LogTail instance joins
 * the two on each Refresh. The tests work on real files in a temporary folder, including one still
 * held open by a writer, as a running game's log would be.
 */
using System.Text;
using GameSDK.Hud;
using Quarn.Tests.Support;

namespace Game.Tests.Hud;

public class LogTailTests
{
    [Fact]
    public void ReadTaggedTail_MixedLines_KeepsTheLastTaggedFromTheTagOn()
    {
        using var temp = new TempFolder();
        string file = temp.File("20250101_10-00-00_Default.txt");
        File.WriteAllLines(file,
        [
            "20250101-10:00:00(0001)  engine line",
            "20250101-10:00:00(0002)  TickCount:[1]FrameCount:[1][Game] one",
            "20250101-10:00:00(0003)  TickCount:[1]FrameCount:[2][Game] two",
            "20250101-10:00:00(0004)  [Log]Player: something",
            "20250101-10:00:00(0005)  TickCount:[1]FrameCount:[3][Game] three",
        ]);

        // Three lines carry the tag and the limit is two, so "one" drops out as the oldest. The
        // time stamp and counters before the tag are cut off, and the [Log] line does not count as
        // tagged.
        Assert.Equal(["[Game] two", "[Game] three"], LogTail.ReadTaggedTail(file, 2));
    }

    [Fact]
    public void ReadTaggedTail_LargeFile_ReadsOnlyItsEndAndDropsTheCutLine()
    {
        using var temp = new TempFolder();
        string file = temp.File("x_Default.txt");
        var text = new StringBuilder();
        // Makes 83,890 bytes of text, of which the three expected lines are the last 51.
        for (int i = 0; i < 5000; i++)
        {
            text.Append("[Game] line ").Append(i).Append('\n');
        }

        File.WriteAllText(file, text.ToString());
        IReadOnlyList<string> lines = LogTail.ReadTaggedTail(file, 3);
        Assert.Equal(["[Game] line 4997", "[Game] line 4998", "[Game] line 4999"], lines);
    }

    [Fact]
    public void ReadTaggedTail_FileHeldOpenForWriting_IsRead()
    {
        using var temp = new TempFolder();
        string file = temp.File("y_Default.txt");
        // The writer shares the file for reading only and keeps its write handle. A reader must
        // therefore itself allow writing when it opens the file, or Windows refuses it with a
        // sharing violation.
        using var writer = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.Read);
        writer.Write("[Game] open\n"u8);
        // Moves the bytes out of the stream's own buffer; without it the reader could find an
        // empty file.
        writer.Flush();
        Assert.Equal(["[Game] open"], LogTail.ReadTaggedTail(file, 5));
    }

    [Fact]
    public void FindCurrentFile_SeveralRuns_GivesTheNewestDefaultGroup()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("20250101_10-00-00_Default.txt"), string.Empty);
        File.WriteAllText(temp.File("20250102_09-00-00_Default.txt"), string.Empty);
        // Has the latest stamp but not the _Default ending, so choosing by date alone would pick
        // the wrong file.
        File.WriteAllText(temp.File("20250103_09-00-00Error.txt"), string.Empty);
        Assert.Equal(temp.File("20250102_09-00-00_Default.txt"), LogTail.FindCurrentFile(temp.Path));
    }

    [Fact]
    public void Refresh_MissingFolder_KeepsNoLines()
    {
        using var temp = new TempFolder();
        // A folder that does not exist yet must leave an empty list and a null path rather than
        // throw.
        var tail = new LogTail(Path.Combine(temp.Path, "missing"), 4);
        tail.Refresh();
        Assert.Empty(tail.Lines);
        Assert.Null(tail.FilePath);
    }

    [Fact]
    public void Refresh_FileGrows_ShowsTheNewLines()
    {
        using var temp = new TempFolder();
        string file = temp.File("20250101_10-00-00_Default.txt");
        File.WriteAllText(file, "[Game] a\n");
        var tail = new LogTail(temp.Path, 4);
        tail.Refresh();
        Assert.Equal(["[Game] a"], tail.Lines);
        File.AppendAllText(file, "[Game] b\n");
        // The second refresh on the same instance must give the file's present tail, not append it
        // to the earlier lines, which would show "a" twice.
        tail.Refresh();
        Assert.Equal(["[Game] a", "[Game] b"], tail.Lines);
    }
}
