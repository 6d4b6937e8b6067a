using Quarn.Window.Tests.Support;
using static Quarn.Window.Tests.Support.WindowSession;

namespace Quarn.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class RaylibSurfaceTests(WindowFixture fixture)
{
    [SkippableFact]
    public void EndFrame_ScreenshotRequested_SavesTheDrawnFrameAsPng()
    {
        PngImage image = fixture.Image("shapes.png", "shapes");

        Assert.Equal((Width, Height), (image.Width, image.Height));
        Assert.True(image.Pixels().Distinct().Count() > 3, "the screenshot is a single colour");

        // The image's first row is the top of the window.
        Assert.Equal(Red, image[21, 21]);
        Assert.Equal(Red, image[78, 58]);
        Assert.Equal(Background, image[19, 19]);
        Assert.Equal(Background, image[81, 61]);
        Assert.Equal(Green, image[200, 150]);
        Assert.Equal(Background, image[300, 220]);
        Assert.Contains(image.Pixels(), p => p == EngineColor.White);
    }

    [SkippableFact]
    public void Outlines_DrawnWhereAskedAndNotInside()
    {
        PngImage image = fixture.Image("outlines.png", "outlines");

        Assert.Equal(Red, image[101, 70]);
        Assert.Equal(Red, image[150, 98]);
        Assert.Equal(Background, image[150, 70]);
        Assert.Equal(Green, image[160, 200]);
        Assert.True(image.Near(60, 110, Blue), "circle outline missing");
        Assert.Equal(Background, image[60, 140]);
        Assert.True(image.Near(260, 120, Yellow), "polygon's first edge missing");
        Assert.True(image.Near(245, 145, Yellow), "polygon's closing edge missing");
        Assert.Equal(Background, image[260, 135]);
    }

    [SkippableFact]
    public void OnScreenMessage_DrawnOverTheSceneAtTheBottom()
    {
        PngImage image = fixture.Image("message.png", "message");

        Assert.Equal(EngineColor.White, image[5, 5]);
        EngineColor band = image[2, Height - 2];
        Assert.True(band.r < 100 && band.g < 100 && band.b < 100, $"no dark band under the message: {band}");
        Assert.Contains(
            Enumerable.Range(0, Width).SelectMany(x => Enumerable.Range(Height - 48, 48).Select(y => image[x, y])),
            p => p.r > 150 && p.g < 100);
    }

    [SkippableFact]
    public void OnScreenMessage_WiderThanTheWindow_WrappedInsideItOnSeveralLines()
    {
        PngImage image = fixture.Image("long-message.png", "long-message");

        bool IsText(EngineColor p) => p.r > 150 && p.g < 100;
        int[] textRows = [.. Enumerable.Range(0, Height).Where(y => Enumerable.Range(0, Width).Any(x => IsText(image[x, y])))];
        Assert.NotEmpty(textRows);
        Assert.True(textRows[^1] - textRows[0] > 2 * 24, $"text only in rows {textRows[0]}..{textRows[^1]}");
        Assert.DoesNotContain(
            Enumerable.Range(Width - 10, 10).SelectMany(x => Enumerable.Range(0, Height).Select(y => image[x, y])),
            IsText);
    }

    [SkippableFact]
    public void DrawText_ChineseText_DrawnWithItsGlyphsNotQuestionMarks()
    {
        string font = fixture.Fact("text-font");
        Skip.If(font.StartsWith("none", StringComparison.Ordinal), "no font with Chinese glyphs on this machine: " + font);
        PngImage glyphs = fixture.Image("glyphs.png", "glyphs");
        PngImage marks = fixture.Image("question-marks.png", "question-marks");
        int width = int.Parse(fixture.Fact("glyphs-width"), System.Globalization.CultureInfo.InvariantCulture);
        int left = (int)TextAt.x;
        int top = (int)TextAt.y;

        // Chinese characters are as wide as the font is high, a "?" of any font about half that.
        int cell = width / Glyphs.Length;
        Assert.True(cell >= GlyphSize * 3 / 4, $"{Glyphs} measures {width} px at {GlyphSize} px");
        EngineColor[][] cells = [.. Enumerable.Range(0, Glyphs.Length).Select(i => Region(glyphs, left + (i * cell), top, cell, GlyphSize))];
        Assert.All(cells, c => Assert.Contains(c, IsWhiteText));
        for (int i = 0; i < cells.Length; i++)
        {
            for (int j = i + 1; j < cells.Length; j++)
            {
                Assert.False(cells[i].SequenceEqual(cells[j]), $"characters {i} and {j} of {Glyphs} look alike");
            }
        }

        Assert.False(
            Region(glyphs, left, top, width, GlyphSize).SequenceEqual(Region(marks, left, top, width, GlyphSize)),
            $"{Glyphs} looks like {QuestionMarks}");
    }

    [SkippableFact]
    public void DrawText_AsciiTextAfterOtherText_TheWindowLibrarysOwnFont()
    {
        PngImage ours = fixture.Image("ascii.png", "ascii");
        PngImage library = fixture.Image("ascii-library.png", "ascii-library");

        Assert.Contains(ours.Pixels(), IsWhiteText);
        Assert.True(ours.Pixels().SequenceEqual(library.Pixels()), "ASCII text is drawn otherwise than by the window library's own text call");
        string[] widths = fixture.Fact("ascii-width").Split(' ');
        Assert.Equal(widths[1], widths[0]);
    }

    [SkippableFact]
    public void RequestScreenshot_FolderMissing_ReportedAsNotSaved()
    {
        Assert.Equal("saved False, file False", fixture.Fact("missing-folder"));
    }

    [SkippableFact]
    public void EndFrame_AfterAScreenshot_NextFrameSavesNoOther()
    {
        Assert.Equal("saved True, file False", fixture.Fact("next-frame"));
    }

    [SkippableFact]
    public void Size_IsTheWindowSize()
    {
        Assert.Equal($"{Width}x{Height}", fixture.Fact("size"));
    }

    [SkippableFact]
    public void RequestScreenshot_NoPath_Throws()
    {
        Assert.Equal(nameof(ArgumentException), fixture.Fact("empty-path"));
    }

    private static bool IsWhiteText(EngineColor p) => p.r > 128 && p.g > 128 && p.b > 128;

    private static EngineColor[] Region(PngImage image, int left, int top, int width, int height) =>
        [.. Enumerable.Range(top, height).SelectMany(y => Enumerable.Range(left, width).Select(x => image[x, y]))];
}
