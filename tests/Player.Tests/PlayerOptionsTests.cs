namespace Player.Tests;

public sealed class PlayerOptionsTests
{
    [Fact]
    public void Parse_NoArguments_Defaults()
    {
        PlayerOptions? o = PlayerOptions.Parse([], out string? error);

        Assert.NotNull(o);
        Assert.Null(error);
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.DataDir);
        Assert.Equal(60, o.Fps);
        Assert.Null(o.Screenshot);
        Assert.False(o.Help);
    }

    [Fact]
    public void Parse_EveryOption_Taken()
    {
        PlayerOptions? o = PlayerOptions.Parse(["--headless", "--frames", "60", "--data-dir", "/tmp/x y", "--fps", "30", "--screenshot", "out/Shot.PNG"], out _);

        // Compared by value with a second object, so Help, which is not set on either side, has to
        // stay at its default too.
        Assert.Equal(new PlayerOptions { Headless = true, Frames = 60, DataDir = "/tmp/x y", Fps = 30, Screenshot = "out/Shot.PNG" }, o);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Parse_Help_Asked(string arg)
    {
        Assert.True(PlayerOptions.Parse([arg], out _)!.Help);
    }

    [Fact]
    public void Parse_LargestFrameCount_TakenAsTheUsageSays()
    {
        Assert.Equal(int.MaxValue, PlayerOptions.Parse(["--frames", "2147483647"], out _)!.Frames);
        Assert.Contains("--frames N        Run N frames (1 to 2147483647)", PlayerOptions.Usage, StringComparison.Ordinal);
        Assert.Contains("-h, --help", PlayerOptions.Usage, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(PlayerHost.ExitOk, "A normal end")]
    [InlineData(PlayerHost.ExitFailure, "The player cannot run")]
    [InlineData(PlayerHost.ExitUsage, "A bad command line")]
    [InlineData(HandOverReport.ExitNotStarted, "A run of --frames N ended before the launcher handed over")]
    public void Usage_ListsEveryExitCode(int code, string meaning)
    {
        Assert.Contains($"\n  {code}  {meaning}", PlayerOptions.Usage.ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    [Fact]
    public void Usage_SaysHowManyFramesAStartNeeds()
    {
        Assert.Contains($"a start needs {HandOverReport.FramesToStart} frames", PlayerOptions.Usage.ReplaceLineEndings(" "), StringComparison.Ordinal);
        string words = string.Join(' ', PlayerOptions.Usage.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(
            $"{HandOverReport.FramesToStartAfterFallback} when it falls back to the installed manifest after a failed cached launcher",
            words,
            StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number from 1 to 2147483647, not '0'")]
    [InlineData(new[] { "--frames", "-5" }, "--frames needs a whole number from 1 to 2147483647")]
    [InlineData(new[] { "--frames", "ten" }, "not 'ten'")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames needs a whole number from 1 to 2147483647, not '99999999999'")]
    [InlineData(new[] { "--fps", "0" }, "--fps needs a whole number from 1 to 1000")]
    [InlineData(new[] { "--fps", "1001" }, "--fps needs a whole number from 1 to 1000")]
    [InlineData(new[] { "--fps", "2.5" }, "--fps needs a whole number")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder path")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value")]
    [InlineData(new[] { "--screenshot", "" }, "--screenshot needs the path of a .png file")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot needs the path of a .png file, not 'shot.jpg'")]
    [InlineData(new[] { "--screenshot", "shots/" }, "--screenshot needs the path of a .png file")]
    [InlineData(new[] { "--screenshot", "shots/.png" }, "--screenshot needs the path of a .png file")]
    [InlineData(new[] { "--window" }, "Unknown option --window")]
    [InlineData(new[] { "stray" }, "Unexpected argument 'stray'")]
    [InlineData(new[] { "--fps", "30", "--fps", "60" }, "--fps is given more than once")]
    public void Parse_BadCommandLine_GivesAClearError(string[] args, string expected)
    {
        PlayerOptions? o = PlayerOptions.Parse(args, out string? error);

        Assert.Null(o);
        Assert.NotNull(error);
        // The expected text is only a part of the message, so wording outside that part may change
        // freely.
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }
}
