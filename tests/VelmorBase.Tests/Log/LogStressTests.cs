/*
 * Lets a child process log from eight threads at once and checks in its files that no line was
 * lost, repeated or moved within its thread, both after a normal exit and after an unhandled
 * exception. Lines of different threads may mix freely.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using VelmorBase.Tests.Log.Support;

namespace VelmorBase.Tests.Log;

/// <summary>Many threads logging at once, in a fresh process that then exits or crashes.</summary>
public sealed partial class LogStressTests
{
    /// <summary>
    /// None of these numbers is passed to the child, so they have to match what its scenarios do.
    /// </summary>
    private const int Threads = 8;
    private const int LinesPerThread = 20_000;
    private const int CrashingThread = 3;
    private const int CrashAfter = 10_000;

    /// <summary>
    /// Allows one digit for the thread and five for the line, as in "T3-00042", so more than ten
    /// threads or 100,000 lines each would no longer match.
    /// </summary>
    [GeneratedRegex(@"^\d{8}-\d\d:\d\d:\d\d\(\d{4}\)  TickCount:\[\d+\]T(\d)-(\d{5})  $")]
    private static partial Regex StressLine();

    [Fact]
    public void NormalExit_WritesEveryLineOnceInEachThreadsOrder()
    {
        using LogStressRun run = new LogStressRun().Run("stress");

        Assert.True(run.ExitCode == 0, run.Errors);
        int[] counts = CountInOrder(run.GroupLines("_Default"));
        Assert.All(counts, count => Assert.Equal(LinesPerThread, count));
    }

    [Fact]
    public void UnhandledExceptionOnABackgroundThread_LeavesEveryEarlierLineAndTheReportOnDisk()
    {
        using LogStressRun run = new LogStressRun().Run("crash");

        Assert.NotEqual(0, run.ExitCode);
        int[] counts = CountInOrder(run.GroupLines("_Default"));
        for (int t = 0; t < Threads; t++)
        {
            if (t == CrashingThread)
            {
                Assert.Equal(CrashAfter, counts[t]);
            }
            else
            {
                // How far the other threads got before the process died depends on scheduling, but
                // each must have at least CrashAfter lines on disk.
                Assert.InRange(counts[t], CrashAfter, LinesPerThread);
            }
        }

        string error = string.Join("\n", run.GroupLines("Error"));
        Assert.Contains("TickCount:[", error);
        Assert.Contains("]stress crash on thread 3  ", error);
        Assert.Contains("InvalidOperationException", run.Errors);
    }

    // Checks that every thread's lines are numbered 0, 1, 2, ... without gap or repeat.
    private static int[] CountInOrder(string[] lines)
    {
        var next = new int[Threads];
        foreach (string line in lines)
        {
            Match match = StressLine().Match(line);
            if (!match.Success)
            {
                // Other lines, such as the one for initialization, share the file.
                continue;
            }

            int thread = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            int number = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
            Assert.True(next[thread] == number, "thread " + thread + ": expected line " + next[thread] + ", found " + number);
            next[thread]++;
        }

        return next;
    }
}
