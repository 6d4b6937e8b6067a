/*
 * Tests the retry rule of WindowChild with real child processes but no window. This assembly is
 * launched as its own child, and the first argument makes ChildProgram kill itself or exit with a
 * chosen code. The tests then compare the final exit code with the recorded tries.
 */
using Quarn.Tests.Support;
using Quarn.Window.Tests.Support;
using Xunit.Abstractions;

namespace Quarn.Window.Tests;

public sealed class WindowChildTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string Self = typeof(WindowChildTests).Assembly.Location;

    /// <summary>
    /// xUnit builds a new instance for each case, so every case starts without a counter file.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The child survives from start number upOnStart on. With 10 it never gets there: three starts
    /// all die, leaving 137, which is 128 plus signal 9.
    /// </summary>
    [SkippableTheory]
    [InlineData(1, 0, 1)]
    [InlineData(3, 0, 3)]
    [InlineData(10, 137, 3)]
    public void Run_KilledBeforeTheWindowWasUp_TriedAgainAtMostThreeTimes(int upOnStart, int expectedCode, int expectedTries)
    {
        Skip.If(OperatingSystem.IsWindows(), "signals are a Unix matter");
        string counter = _folder.File("starts");

        WindowChildResult result = WindowChild.Run(Self, ["killed-until", counter, upOnStart.ToString(System.Globalization.CultureInfo.InvariantCulture)], ChildProgram.WindowUp, output.WriteLine);

        Assert.Equal(expectedCode, result.ExitCode);
        // The child counts its own starts before dying, which checks the number of tries
        // independently of the launcher's list.
        Assert.Equal(expectedTries.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(counter));
        Assert.Equal(expectedTries, result.Tries.Count);
        Assert.All(result.Tries.SkipLast(1), t => Assert.EndsWith("exit code 137, window not up", t, StringComparison.Ordinal));
        Assert.Equal($"window child try {expectedTries}/3: exit code {expectedCode}{(expectedCode == 0 ? string.Empty : ", window not up")}", result.Tries[^1]);
    }

    [SkippableFact]
    public void Run_KilledAfterTheWindowWasUp_NotTriedAgain()
    {
        Skip.If(OperatingSystem.IsWindows(), "signals are a Unix matter");

        WindowChildResult result = WindowChild.Run(Self, ["killed-after-up"], ChildProgram.WindowUp, output.WriteLine);

        // The death by signal is the same, but the window line was already written, so the first
        // try is final.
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

    /// <summary>
    /// Brackets the limit of 128: 127 is an ordinary exit, 134 is signal 6 and 139 signal 11. On
    /// Windows the answer is false for each code.
    /// </summary>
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
