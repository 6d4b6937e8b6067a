using System.Globalization;
using System.Text.RegularExpressions;
using VelmorBase.Tests.Log.Support;

namespace VelmorBase.Tests.Log;

/// <summary>Bring-up, take-down and pruning, each in a fresh process.</summary>
public sealed class LogManagerProcessTests
{
    private const string Initialized = "[Log]LogManager has been initialized";

    /// <summary>
    /// Matches the end of the line, from the two spaces after the time stamp on, so a line with
    /// anything else between stamp and text is not counted.
    /// </summary>
    private static int Count(string[] lines, string text) => lines.Count(l => l.EndsWith("  " + text, StringComparison.Ordinal));

    [Fact]
    public void FacadeFirstUse_BringsLoggingUp_WithOneInitializedLine()
    {
        using LogStressRun run = new LogStressRun().Run("facade-first");

        // Checked before any file is read, so a failed child shows its own error output instead of
        // a puzzling missing line.
        Assert.True(run.ExitCode == 0, run.Errors);
        string[] lines = run.GroupLines("_Default");
        Assert.Equal(1, Count(lines, Initialized));
        // Facade lines end with two spaces after the text, while trace lines, as in the next
        // check, end with the text itself.
        Assert.Single(lines, l => l.EndsWith("]FrameCount:[0]first line  ", StringComparison.Ordinal));
        Assert.Single(run.GroupLines("LauncherLog"), l => l.EndsWith("TRACE>>trace line", StringComparison.Ordinal));
        Assert.Equal("0", run.Fact("earlierListenerLines"));
        Assert.Equal("1", run.Fact("traceListeners"));
    }

    [Fact]
    public void LauncherStartUp_WritesTwoInitializedLinesFirst()
    {
        using LogStressRun run = new LogStressRun().Run("launcher");

        Assert.True(run.ExitCode == 0, run.Errors);
        string[] lines = run.GroupLines("_Default");
        // The exact count shows that start-up writes nothing to this group beyond the two lines.
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("  " + Initialized, lines[0]);
        Assert.EndsWith("  " + Initialized, lines[1]);
        Assert.EndsWith("]after start-up  ", lines[2]);
        Assert.Matches(@"^\d{8}-\d\d:\d\d:\d\d\(\d{4}\)  ", lines[0]);
        // Single also proves that no other group has a file yet: a group that was never written to
        // leaves none behind. A matching name is 20240315_09-05-07_Default.txt.
        Assert.Matches(@"^\d{8}_\d\d-\d\d-\d\d_Default\.txt$", Path.GetFileName(Directory.GetFiles(run.LogFolder).Single()));
    }

    [Fact]
    public void LogFolderNotCreatable_LeavesLoggingDown_AndALaterAccessBringsItUp()
    {
        using LogStressRun run = new LogStressRun().Run("bad-folder");

        Assert.True(run.ExitCode == 0, run.Errors);
        // The facade's bring-up tries twice (the manager's first access, then its own call).
        Assert.Equal("2", run.Fact("exceptionReports"));
        Assert.Equal("True", run.Fact("writerUp"));
        string[] lines = run.GroupLines("_Default");
        // Lines logged while logging is down are lost, not kept for the later bring-up.
        Assert.DoesNotContain(lines, l => l.Contains("dropped while logging is down", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith("]written once logging is up  ", StringComparison.Ordinal));
    }

    [Fact]
    public void UnInitialize_WritesWhatIsPending_AndNothingReachesTheFilesAfterwards()
    {
        using LogStressRun run = new LogStressRun().Run("uninit");

        Assert.True(run.ExitCode == 0, run.Errors);
        string[] lines = run.GroupLines("_Default");
        Assert.Single(lines, l => l.EndsWith("]before take-down  ", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith("TRACE>>trace before", StringComparison.Ordinal));
        // The search is for the bare word, so no line the scenario expects in this file may
        // contain "after".
        Assert.DoesNotContain(lines, l => l.Contains("after", StringComparison.Ordinal));
    }

    // Numbers as Linux gives them; these four are the same on every Unix.
    [SkippableTheory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGHUP", 1)]
    [InlineData("SIGQUIT", 3)]
    [InlineData("SIGINT", 2)]
    public void Signal_LinesQueued_EveryLineOnDiskAndTheProcessEndsByTheSignal(string name, int signal)
    {
        Skip.If(OperatingSystem.IsWindows(), "signals are a Unix matter");
        using var run = new LogStressRun();

        run.RunAndSignal("signal", "queued", signal);

        Assert.False(run.SignalIgnored, "the scenario was started ignoring " + name);
        Assert.True(run.ExitCode == 128 + signal, name + " ended the process with code " + run.ExitCode + "\n" + run.Errors);
        string[] queued = [.. run.GroupLines("_Default").Select(l => Regex.Match(l, @"\]FrameCount:\[0\](S\d{5})  $")).Where(m => m.Success).Select(m => m.Groups[1].Value)];
        Assert.Equal(Enumerable.Range(0, 30_000).Select(i => "S" + i.ToString("D5", CultureInfo.InvariantCulture)), queued);
    }

    [Fact]
    public void Pruning_TwelveSubFolders_RemovesTheTwoThatSortFirst()
    {
        using var run = new LogStressRun();
        // The names run from 20240101_00-00-00 to 20240101_00-00-11. Ten folders are kept, so 12 -
        // 10 = 2 go, the ones ending in 00 and 01.
        string[] names = [.. Enumerable.Range(0, 12).Select(i => "20240101_00-00-" + i.ToString("D2", CultureInfo.InvariantCulture))];
        foreach (string name in names)
        {
            // A nested folder with a file in it makes the removal prove that it is recursive, as
            // deleting a folder that is not empty fails otherwise.
            Directory.CreateDirectory(run.LogRoot + "/" + name + "/deeper");
            File.WriteAllText(run.LogRoot + "/" + name + "/deeper/x.txt", "x");
        }

        run.Run("launcher");

        Assert.True(run.ExitCode == 0, run.Errors);
        // The child adds no folder of its own to LogRoot, so exactly the ten newest names remain.
        Assert.Equal(names[2..], Directory.GetDirectories(run.LogRoot).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Pruning_TenSubFolders_RemovesNothing()
    {
        using var run = new LogStressRun();
        // Ten is the limit itself, so pruning must start only at eleven.
        for (int i = 0; i < 10; i++)
        {
            Directory.CreateDirectory(run.LogRoot + "/run" + i);
        }

        // A file directly in the root is neither counted as a folder nor deleted.
        File.WriteAllText(run.LogRoot + "/loose.txt", "kept");

        run.Run("launcher");

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal(10, Directory.GetDirectories(run.LogRoot).Length);
        Assert.True(File.Exists(run.LogRoot + "/loose.txt"));
        Assert.DoesNotContain(run.GroupLines("_Default"), l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void Pruning_SortsByTheCurrentCulture()
    {
        // Ordinally 'B' (66) comes before 'a' (97), and then the two sort orders cannot be told
        // apart.
        Skip.If(
            string.Compare("a", "B", StringComparison.CurrentCulture) >= 0,
            "the current culture compares ordinally here (no culture data)");
        using var run = new LogStressRun();
        // A culture-aware sort puts a and b first, so they are removed. An ordinal sort would put
        // C0 and C1 first and remove those instead.
        string[] names = ["a", "b", .. Enumerable.Range(0, 10).Select(i => "C" + i)];
        foreach (string name in names)
        {
            Directory.CreateDirectory(run.LogRoot + "/" + name);
        }

        run.Run("launcher");

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal(names[2..], Directory.GetDirectories(run.LogRoot).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Pruning_MissingLogRoot_RemovesNothingAndReportsNothing()
    {
        using LogStressRun run = new LogStressRun().Run("launcher");

        Assert.True(run.ExitCode == 0, run.Errors);
        // Bring-up must not create the root just to look for folders to prune.
        Assert.False(Directory.Exists(run.LogRoot));
        Assert.DoesNotContain(Directory.GetFiles(run.LogFolder), f => f.EndsWith("Error.txt", StringComparison.Ordinal));
    }
}
