using Quarn.Window.Tests.Support;
using Xunit.Abstractions;

namespace Quarn.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class RaylibWindowTests(WindowFixture fixture, ITestOutputHelper output)
{
    [SkippableFact]
    public void TryOpen_InAChildProcess_WindowCameUpAndClosedNormally()
    {
        foreach (string line in fixture.Result.Tries)
        {
            output.WriteLine(line);
        }

        Assert.Equal("saved True", fixture.Fact("shapes"));
        Assert.Equal(0, fixture.Result.ExitCode);
        Assert.Contains(ChildProgram.WindowUp, fixture.Result.Output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void FeedInput_NobodyTyping_NoKeyOrButtonDown()
    {
        Assert.Equal("keys down 0, left button False, mouse finite True", fixture.Fact("input"));
    }

    [SkippableFact]
    public void Calls_FromAnotherThread_Refused()
    {
        Assert.Equal(string.Join(", ", Enumerable.Repeat(nameof(InvalidOperationException), 5)), fixture.Fact("other-thread"));
    }

    [SkippableFact]
    public void CloseRequested_NobodyClosing_False()
    {
        Assert.Equal("False", fixture.Fact("close-requested"));
    }

    [SkippableFact]
    public void TryOpen_SecondWindow_RefusedWithReason()
    {
        Assert.Equal("refused: a window was already opened in this process", fixture.Fact("second-window"));
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(100, 0)]
    [InlineData(-1, -1)]
    public void TryOpen_NoArea_Throws(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => RaylibWindow.TryOpen("t", width, height, out _));
    }
}
