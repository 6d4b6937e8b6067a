namespace Quarn.Window.Tests;

public sealed class FontLocatorTests
{
    [Theory]
    [InlineData("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc\t0\ten|ja|zh-cn|zh-tw", "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0)]
    [InlineData("/fonts/Noto Sans CJK.ttc\t2\tzh-cn\n", "/fonts/Noto Sans CJK.ttc", 2)]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf\t0\taa|en|fr|zh", null, 0)]
    [InlineData("/fonts/a.ttf\t0\tzh-cnx|zh-tw", null, 0)]
    [InlineData("/fonts/a.ttf\tone\tzh-cn", null, 0)]
    [InlineData("/fonts/a.ttf\t-1\tzh-cn", null, 0)]
    [InlineData("\t0\tzh-cn", null, 0)]
    [InlineData("/fonts/a.ttf", null, 0)]
    [InlineData("", null, 0)]
    public void ParseMatch_FontConfigLine_TheFaceOnlyWhenItCoversChinese(string output, string? path, int face)
    {
        Assert.Equal(path is null ? null : (path, face), FontLocator.ParseMatch(output));
    }
}
