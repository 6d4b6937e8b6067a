using System.Runtime.Versioning;
using Player.Tests.Support;
using Quarn.Tests.Support;
using Quarn.Window.Tests.Support;

namespace Player.Tests;

/// <summary>The installed player run as a user meets it, in a child process: what it says and the code it exits with.</summary>
public sealed class ProgramTests : IDisposable
{
    private const int SignalInterrupt = 2;
    private const int SignalTerminate = 15;
    private const string StoppedLine = "Player: stopped before the game was started";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, int, string?> Situations => new()
    {
        { "data folder missing", PlayerHost.ExitOk, null },
        { "data folder is a file", PlayerHost.ExitFailure, "Player: cannot use data folder '{data}': " },
        { "data folder unwritable", PlayerHost.ExitFailure, "Player: cannot use data folder '{data}': it cannot be written" },
        { "another user runs a copied installation", PlayerHost.ExitOk, null },
        { "screenshot headless", PlayerHost.ExitFailure, "Player: no screenshot without a window: --headless was given" },
        { "SIGTERM before the hand-over", PlayerHost.ExitOk, StoppedLine },
        { "Ctrl+C before the hand-over", PlayerHost.ExitOk, StoppedLine },
        { "1 frame", HandOverReport.ExitNotStarted, "Player: the game was not started within 1 frame: the hand-over has not happened yet; a start needs 5 frames or more (13 when it falls back to the installed manifest after a failed cached launcher)" },
        { "4 frames", HandOverReport.ExitNotStarted, "Player: the game was not started within 4 frames: the hand-over has not happened yet; a start needs 5 frames or more (13 when it falls back to the installed manifest after a failed cached launcher)" },
    };

    [SkippableTheory]
    [MemberData(nameof(Situations))]
    public void Main_Situation_ExitCodeAndOneLineSayingWhy(string situation, int exitCode, string? errorLine)
    {
        string data = _folder.File("data");
        PlayerChild child = Prepare(situation, data);

        PlayerChildResult result = child.Run();

        Assert.True(result.ExitCode == exitCode, result.Describe());
        if (errorLine is null)
        {
            Assert.True(result.Error.Length == 0, result.Describe());
            Assert.True(Directory.Exists(data), result.Describe());
        }
        else
        {
            string line = Assert.Single(result.ErrorLines);
            Assert.StartsWith(errorLine.Replace("{data}", data, StringComparison.Ordinal), line, StringComparison.Ordinal);
        }

        if (exitCode == PlayerHost.ExitFailure && situation.StartsWith("data folder", StringComparison.Ordinal))
        {
            // Refused before the engine started: nothing was run and nothing left behind.
            Assert.DoesNotContain("Player: headless", result.Output, StringComparison.Ordinal);
            Assert.True(!Directory.Exists(data) || Directory.GetFileSystemEntries(data).Length == 0, result.Describe());
        }
    }

    // Logging flushes its files on these signals and leaves them to the player, which still ends
    // after its frame, shuts down and exits normally.
    [SkippableTheory]
    [InlineData(SignalTerminate)]
    [InlineData(SignalInterrupt)]
    public void Main_SignalOnceLoggingIsUp_EndsAfterTheFrameWithTheLastLineInTheLog(int signal)
    {
        Skip.If(OperatingSystem.IsWindows(), "no signals to send on Windows");
        string data = _folder.File("data");

        // The launcher writes this line once logging, with its signal handlers, has come up.
        PlayerChildResult result = new PlayerChild(InstalledPlayer.Assembly, "--headless", "--data-dir", data)
        {
            Signal = signal,
            SignalAt = "Application.productName:",
        }.Run();

        Assert.True(result.ExitCode == PlayerHost.ExitOk, result.Describe());
        Assert.Contains("Player: stopped after ", result.Output, StringComparison.Ordinal);
        string log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(data, "Log"), "*_Default.txt")));
        Assert.Contains("[Log]Player: stopped after ", log, StringComparison.Ordinal);
    }

    private PlayerChild Prepare(string situation, string data)
    {
        string player = InstalledPlayer.Assembly;
        switch (situation)
        {
            case "data folder missing":
                return new PlayerChild(player, "--headless", "--frames", "5", "--data-dir", data);
            case "data folder is a file":
                File.WriteAllText(data, "a file, not a folder");
                return new PlayerChild(player, "--headless", "--frames", "5", "--data-dir", data);
            case "data folder unwritable":
                if (OperatingSystem.IsWindows())
                {
                    throw new SkipException("folder modes are not used on Windows");
                }

                return UnwritableDataFolder(player, data);
            case "another user runs a copied installation":
                if (OperatingSystem.IsWindows())
                {
                    throw new SkipException("another user's run is tried on Linux only");
                }

                return AnotherUser(data);
            case "screenshot headless":
                return new PlayerChild(player, "--headless", "--frames", "5", "--data-dir", data, "--screenshot", _folder.File("shot.png"));
            case "SIGTERM before the hand-over":
            case "Ctrl+C before the hand-over":
                Skip.If(OperatingSystem.IsWindows(), "no signals to send on Windows");

                // One frame a second: the hand-over is seconds away when the signal comes after the start-up line.
                return new PlayerChild(player, "--headless", "--fps", "1", "--data-dir", data)
                {
                    Signal = situation.StartsWith("SIGTERM", StringComparison.Ordinal) ? SignalTerminate : SignalInterrupt,
                    SignalAt = "Player: headless, 1 fps",
                };
            default:
                int frames = int.Parse(situation.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
                return new PlayerChild(player, "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data);
        }
    }

    [UnsupportedOSPlatform("windows")]
    private PlayerChild UnwritableDataFolder(string player, string data)
    {
        Directory.CreateDirectory(data);
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        if (!Environment.IsPrivilegedProcess)
        {
            return new PlayerChild(player, "--headless", "--frames", "5", "--data-dir", data);
        }

        // Root writes into a folder of mode 0555 all the same: the child runs as a user the mode binds.
        return new PlayerChild(CopyForAnotherUser("root can write any folder, and "), "--headless", "--frames", "5", "--data-dir", data) { RunAs = OtherUser.RunAs };
    }

    [UnsupportedOSPlatform("windows")]
    private PlayerChild AnotherUser(string data)
    {
        string player = CopyForAnotherUser(string.Empty);
        Directory.CreateDirectory(data);
        File.SetUnixFileMode(data, (UnixFileMode)0b111_111_111);
        return new PlayerChild(player, "--headless", "--frames", "5", "--data-dir", data) { RunAs = OtherUser.RunAs };
    }

    // The installed application copied into this test's folder, away from folders the other user
    // may not enter; skips, saying why after the reason's start, where no child can run as another user.
    [UnsupportedOSPlatform("windows")]
    private string CopyForAnotherUser(string skipReasonStart)
    {
        Skip.If(OtherUser.Unavailable is not null, skipReasonStart + OtherUser.Unavailable);
        string copy = _folder.File("installed");
        CopyInstallation(Path.GetDirectoryName(InstalledPlayer.Assembly)!, copy);
        string player = Path.Combine(copy, Path.GetFileName(InstalledPlayer.Assembly));
        string? unreachable = OtherUser.CannotReach(player) ?? OtherUser.CannotReach(WindowChild.DotnetHost());
        Skip.If(unreachable is not null, skipReasonStart + unreachable);
        return player;
    }

    // As an installer copies it: every file and folder keeps its mode.
    [UnsupportedOSPlatform("windows")]
    private static void CopyInstallation(string from, string to)
    {
        Directory.CreateDirectory(to);
        File.SetUnixFileMode(to, File.GetUnixFileMode(from));
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, dir));
            Directory.CreateDirectory(target);
            File.SetUnixFileMode(target, File.GetUnixFileMode(dir));
        }

        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            File.Copy(file, target);
            File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
    }
}
