namespace Quarn.Window.Tests;

public sealed class TextFontTests
{
    [Theory]
    [InlineData("", false)]
    [InlineData("Quarn 1.0: ready\n~", false)]
    [InlineData("\t\u007f", false)]
    [InlineData("GameLauncher类不存在", true)]
    [InlineData("café", true)]
    [InlineData("\ud800", true)]
    public void Needed_TextOutsideAscii_True(string text, bool needed)
    {
        Assert.Equal(needed, TextFont.Needed(text));
    }

    [Fact]
    public void TryGet_NoFontOnTheMachine_LookedForOnceAndFalseEveryTime()
    {
        int looks = 0;
        using var font = new TextFont(() =>
        {
            looks++;
            return null;
        });

        Assert.False(font.TryGet("GameLauncher类不存在", 20, out _));
        Assert.False(font.TryGet("初始化dorvane失败", 24, out _));
        Assert.Equal(1, looks);
    }
}
