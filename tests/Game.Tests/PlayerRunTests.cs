using Game.Tests.Support;
using GameSDK.Arena;
using Quarn.Tests.Support;

namespace Game.Tests;

/// <summary>The whole chain in a child process: the player boots the launcher, which loads the signed packages and hands over to the game.</summary>
public class PlayerRunTests
{
    private const int Frames = 300;

    // The launcher hands over on its fifth frame and the game's first update is the frame after;
    // the game then steps once per frame.
    private const long StepsInRun = 294;
    private const ulong ChecksumOfRun = 0x245CC7BE79429337UL;

    [Fact]
    public void HeadlessRun_FixedFrames_PrintsThePinnedChecksumEveryTime()
    {
        using var first = new TempFolder();
        using var second = new TempFolder();
        PlayerResult a = PlayerProcess.Run("--headless", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", first.Path);
        PlayerResult b = PlayerProcess.Run("--headless", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", second.Path);
        Assert.True(a.ExitCode == 0, a.Output + a.Error);
        Assert.True(b.ExitCode == 0, b.Output + b.Error);
        ArenaSummary summary = Assert.IsType<ArenaSummary>(a.Summary);
        Assert.Equal(summary, b.Summary);
        Assert.Equal(StepsInRun, summary.Steps);
        Assert.Equal(ChecksumOfRun, summary.Checksum);

        // The same figures as the arena stepped here, outside the chain.
        var arena = new ArenaSimulation();
        for (int i = 0; i < StepsInRun; i++)
        {
            arena.Step();
        }

        Assert.Equal(arena.Checksum(), summary.Checksum);
        Assert.Equal(arena.OverlapsSeen, summary.OverlapsSeen);
    }

    [Fact]
    public void HeadlessRun_GameLogsThroughTheFacade_LinesAreInTheRunsDefaultGroupFile()
    {
        using var data = new TempFolder();
        PlayerResult run = PlayerProcess.Run("--headless", "--frames", "30", "--data-dir", data.Path);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        string? file = GameSDK.Hud.LogTail.FindCurrentFile(Path.Combine(data.Path, "Log"));
        Assert.NotNull(file);
        IReadOnlyList<string> lines = GameSDK.Hud.LogTail.ReadTaggedTail(file, 10);
        Assert.Contains(lines, l => l.StartsWith("[Game] Showcase started: 18 bodies, seed 19, SDK GameSDK", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("[Game] Arena after 24 steps: checksum 0x", StringComparison.Ordinal));
    }
}
