using Quarn.Tests.Support;
using Quarn.Window.Tests.Support;
using Xunit.Abstractions;

namespace Quarn.Window.Tests;

public sealed class WindowChildTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string Self = typeof(WindowChildTests).Assembly.Location;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [SkippableFact]
    public void Run_KilledBeforeTheWindowWasUp_TriedAgainUntilItComesUp()
    {
        Skip.If(OperatingSystem.IsWindows(), "signals are a Unix matter");
        string counter = _folder.File("starts");

        WindowChildResult result = WindowChild.Run(Self, ["killed-until", counter, "3"], ChildProgram.WindowUp, output.WriteLine);

        Assert.Equal(0, result.ExitCode);
        Assert.Equal("3", File.ReadAllText(counter));
        Assert.Equal(3, result.Tries.Count);
        Assert.StartsWith("window child try 1/3: exit code 137", result.Tries[0], StringComparison.Ordinal);
        Assert.Equal("window child try 3/3: exit code 0", result.Tries[2]);
    }

    [SkippableFact]
    public void Run_KilledEveryTime_GivesUpAfterThreeTries()
    {
        Skip.If(OperatingSystem.IsWindows(), "signals are a Unix matter");
        string counter = _folder.File("starts");

        WindowChildResult result = WindowChild.Run(Self, ["killed-until", counter, "10"], ChildProgram.WindowUp, output.WriteLine);

        Assert.Equal(137, result.ExitCode);
        Assert.Equal("3", File.ReadAllText(counter));
        Assert.Equal(WindowChild.MaxTries, result.Tries.Count);
    }

    [SkippableFact]
    public void Run_KilledAfterTheWindowWasUp_NotTriedAgain()
    {
        Skip.If(OperatingSystem.IsWindows(), "signals are a Unix matter");

        WindowChildResult result = WindowChild.Run(Self, ["killed-after-up"], ChildProgram.WindowUp, output.WriteLine);

        Assert.Equal(137, result.ExitCode);
        Assert.Equal(["window child try 1/3: exit code 137"], result.Tries);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(ChildProgram.ExitNoWindow)]
    public void Run_OrdinaryFailure_NotTriedAgain(int code)
    {
        WindowChildResult result = WindowChild.Run(Self, ["exit", code.ToString(System.Globalization.CultureInfo.InvariantCulture)], ChildProgram.WindowUp, output.WriteLine);

        Assert.Equal(code, result.ExitCode);
        Assert.Single(result.Tries);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(127, false)]
    [InlineData(134, true)]
    [InlineData(139, true)]
    public void DiedBySignal_ExitCode_TrueFrom128(int code, bool expected)
    {
        Assert.Equal(expected && !OperatingSystem.IsWindows(), WindowChild.DiedBySignal(code));
    }
}
