using System.Runtime.Versioning;
using System.Text;
using System.Text.RegularExpressions;
using VelmorBase;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Log;

public sealed partial class LogAppendFileTests : IDisposable
{
    private const string Stamp = "20240315_09-05-07";
    private static readonly byte[] Mark = [0xEF, 0xBB, 0xBF];
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);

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

    private static bool TrueAppend =>
        OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() || OperatingSystem.IsMacOS() || OperatingSystem.IsIOS();

    [GeneratedRegex(@"^\d{8}-\d\d:\d\d:\d\d\(\d{4}\)  (.*)$")]
    private static partial Regex StampedLine();

    // Two runs started in the same second share the file's name, and both find the new file empty
    // before either has written to it. Then, in the order given, a or b lets that run's opening go
    // on, and A or B queues a second line in that run and flushes it.
    [SkippableTheory]
    [InlineData("aAbB")]
    [InlineData("abAB")]
    [InlineData("abBA")]
    [InlineData("baAB")]
    [InlineData("baBA")]
    [InlineData("bBaA")]
    public void TwoRunsFindingTheNewFileEmptyAtOnce_ItBeginsWithOneMarkAndKeepsEveryLine(string order)
    {
        Skip.IfNot(TrueAppend, "true append is used on Linux, Android, macOS and iOS");
        var runs = new Dictionary<char, HeldRun>
        {
            ['a'] = new HeldRun(_folder.FullPath, "A"),
            ['b'] = new HeldRun(_folder.FullPath, "B"),
        };
        runs['a'].StartOpening();
        runs['b'].StartOpening();

        foreach (char step in order)
        {
            HeldRun run = runs[char.ToLowerInvariant(step)];
            if (char.IsLower(step))
            {
                run.FinishOpening();
            }
            else
            {
                run.LogAndFlush();
            }
        }

        byte[] bytes = File.ReadAllBytes(_folder[Stamp + "_Default.txt"]);
        Assert.Equal(Mark, bytes[..3]);
        Assert.Equal(-1, bytes.AsSpan(3).IndexOf(Mark));
        string[] texts = [.. Encoding.UTF8.GetString(bytes.AsSpan(3)).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => StampedLine().Match(line))
            .Select(match => match.Success ? match.Groups[1].Value : "unstamped: " + match.Value)];
        Assert.Equal(4, texts.Length);
        Assert.Equal(["A 1", "A 2"], texts.Where(t => t.StartsWith('A')));
        Assert.Equal(["B 1", "B 2"], texts.Where(t => t.StartsWith('B')));
    }

    /// <summary>
    /// A writer whose first line opens the group's file on a thread of its own, which stops inside
    /// the opening once it found the file empty, before it writes anything.
    /// </summary>
    private sealed class HeldRun
    {
        private readonly ManualResetEventSlim _held = new();
        private readonly ManualResetEventSlim _release = new();
        private readonly LogWriter _writer;
        private readonly string _name;
        private Task? _opening;

        public HeldRun(string folder, string name)
        {
            _name = name;
            _writer = new LogWriter(folder, Stamp) { StreamOpener = path => LogAppendFile.Open(path, Hold) };
        }

        public void StartOpening()
        {
            _opening = Task.Factory.StartNew(() => _writer.AddInfo(_name + " 1"), TaskCreationOptions.LongRunning);
            Assert.True(_held.Wait(Generous), "run " + _name + " did not find the file empty");
        }

        public void FinishOpening()
        {
            _release.Set();
            Assert.True(_opening!.Wait(Generous), "run " + _name + " did not finish opening");
        }

        public void LogAndFlush()
        {
            _writer.AddInfo(_name + " 2");
            _writer.Flush();
        }

        private void Hold()
        {
            _held.Set();
            if (!_release.Wait(Generous))
            {
                throw new TimeoutException("run " + _name + " was never let go on");
            }
        }
    }
}
