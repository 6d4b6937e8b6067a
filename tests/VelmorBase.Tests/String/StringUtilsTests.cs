/*
 * Pins the exact results of the StringUtils helpers: path splitting, formatting, UTF-8 decoding,
 * escaping, reversing and picking a language section. Most cases are input and output pairs,
 * including the odd inputs that callers may depend on. CombineString, StringBuilder and
 * NewStringBuilder share one static builder, so the tests on it depend on which call came last.
 * xUnit runs the tests of one class one after another, which keeps them from disturbing each other
 * here.
 */
using VelmorBase;

namespace VelmorBase.Tests.String;

public sealed class StringUtilsTests
{
    /// <summary>
    /// Backslashes become slashes first, then the text is cut after the last slash. The slash stays
    /// with the folder, so folder plus name gives the whole normalised path.
    /// </summary>
    [Theory]
    [InlineData("a\\b/c.txt", "a/b/", "c.txt")]
    [InlineData("dir/", "dir/", "")]
    [InlineData("name.txt", "", "name.txt")]
    [InlineData("/", "/", "")]
    [InlineData("a\\b", "a/", "b")]
    public void SplitFilename_Path_GivesFolderAndName(string input, string path, string name)
    {
        StringUtils.SplitFilename(input, out string outBasename, out string outPath);

        Assert.Equal(path, outPath);
        Assert.Equal(name, outBasename);
    }

    [Fact]
    public void SplitFilename_NoSlash_KeepsNameUnchanged()
    {
        const string input = "plain";

        StringUtils.SplitFilename(input, out string outBasename, out _);

        // With no slash to cut at, the very same string object comes back, not a copy.
        Assert.Same(input, outBasename);
    }

    /// <summary>
    /// The cut is at the last dot, which stays with the extension. Slashes have no meaning here:
    /// "build.7/readme" splits inside the folder name, so a full path needs SplitFullFilename.
    /// </summary>
    [Theory]
    [InlineData("archive.tar.gz", "archive.tar", ".gz")]
    [InlineData(".cfg", "", ".cfg")]
    [InlineData("name.", "name", ".")]
    [InlineData("build.7/readme", "build", ".7/readme")]
    [InlineData("readme", "readme", "")]
    [InlineData("", "", "")]
    public void SplitBaseFilename_Name_SplitsAtLastDot(string input, string baseName, string extension)
    {
        StringUtils.SplitBaseFilename(input, out string outBasename, out string outExtention);

        Assert.Equal(baseName, outBasename);
        Assert.Equal(extension, outExtention);
    }

    /// <summary>
    /// The folder is split off before the dot is searched, so "a.b/c" has no extension even though
    /// its folder contains a dot.
    /// </summary>
    [Theory]
    [InlineData("C:\\data\\log.txt", "C:/data/", "log", ".txt")]
    [InlineData("a.b/c", "a.b/", "c", "")]
    [InlineData("file.json", "", "file", ".json")]
    public void SplitFullFilename_Path_GivesFolderBaseAndExtension(string input, string path, string baseName, string extension)
    {
        StringUtils.SplitFullFilename(input, out string outBasename, out string outExtention, out string outPath);

        Assert.Equal(path, outPath);
        Assert.Equal(baseName, outBasename);
        Assert.Equal(extension, outExtention);
    }

    /// <summary>
    /// Empty text stays empty and doesn't become "/", which would turn a relative path into the
    /// root.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a\\b", "a/b/")]
    [InlineData("a/", "a/")]
    [InlineData("\\", "/")]
    public void StandardisePath_Path_EndsWithOneSlash(string input, string expected)
    {
        Assert.Equal(expected, StringUtils.StandardisePath(input));
    }

    /// <summary>
    /// All trailing slashes go, not just one, so a path made only of slashes becomes empty.
    /// </summary>
    [Theory]
    [InlineData("a/b\\\\", "a/b")]
    [InlineData("/", "")]
    [InlineData("///", "")]
    [InlineData("", "")]
    [InlineData("a\\b", "a/b")]
    public void StandardisePathWithoutSlash_Path_HasNoTrailingSlash(string input, string expected)
    {
        Assert.Equal(expected, StringUtils.StandardisePathWithoutSlash(input));
    }

    public static TheoryData<Action> NullRejecting => new()
    {
        () => StringUtils.SplitFilename(null!, out _, out _),
        () => StringUtils.SplitBaseFilename(null!, out _, out _),
        () => StringUtils.SplitFullFilename(null!, out _, out _, out _),
        () => StringUtils.StandardisePath(null!),
        () => StringUtils.StandardisePathWithoutSlash(null!),
        () => StringUtils.CountOf(null!, 'a'),
        () => StringUtils.Reverse(null!),
        () => StringUtils.CombineString(null!),
    };

    [Theory]
    [MemberData(nameof(NullRejecting))]
    public void Operation_NullText_ThrowsNullReference(Action call)
    {
        // Assert.Throws wants this exact type, so adding an ArgumentNullException guard to one of
        // the helpers would break its row.
        Assert.Throws<NullReferenceException>(call);
    }

    [Theory]
    [InlineData("a/b/c", '/', 2)]
    [InlineData("", '/', 0)]
    [InlineData("aAa", 'a', 2)]
    public void CountOf_Text_CountsEqualUnits(string input, char what, int expected)
    {
        Assert.Equal(expected, StringUtils.CountOf(input, what));
    }

    [Fact]
    public void SafeFormat_PlaceholdersInOrder_FillsThem()
    {
        Assert.Equal("b-a-07", StringUtils.SafeFormat("{1}-{0}-{2:D2}", "a", "b", 7));
    }

    /// <summary>
    /// The rows fail in different ways: an index without an argument, no argument array, no format,
    /// an unclosed brace, an index that isn't a number, and an argument whose own ToString throws.
    /// </summary>
    public static TheoryData<string?, object?[]?> FailingFormats => new()
    {
        { "{1}", new object?[] { "only one" } },
        { "{0}", null },
        { null, new object?[] { 1 } },
        { "{0", new object?[] { 1 } },
        { "{x}", new object?[] { 1 } },
        { "{0}", new object?[] { new ThrowingValue() } },
    };

    [Theory]
    [MemberData(nameof(FailingFormats))]
    public void SafeFormat_FailingInput_GivesEmpty(string? format, object?[]? args)
    {
        Assert.Equal(string.Empty, StringUtils.SafeFormat(format, args));
    }

    /// <summary>
    /// An array that holds null is fine and the slot becomes empty, unlike the null array above,
    /// which makes the whole result empty.
    /// </summary>
    [Fact]
    public void SafeFormat_NullArgument_FormatsAsEmpty()
    {
        Assert.Equal("[]", StringUtils.SafeFormat("[{0}]", [null]));
    }

    /// <summary>
    /// Each UTF-16 unit supplies its low byte, so U+01E4 counts as E4 just like U+00E4. The bytes
    /// E4 B8 AD decode to U+4E2D; with AD missing, the cut-off sequence becomes one U+FFFD. A byte
    /// order mark is kept as U+FEFF.
    /// </summary>
    [Theory]
    [InlineData("\u00E4\u00B8\u00AD", "\u4E2D")]
    [InlineData("\u01E4\u00B8\u00AD", "\u4E2D")]
    [InlineData("abc", "abc")]
    [InlineData("\u00E4\u00B8", "\uFFFD")]
    [InlineData("\u00EF\u00BB\u00BFx", "\uFEFFx")]
    public void DecodeFromUtf8_UnitsAsBytes_DecodesUtf8(string input, string expected)
    {
        Assert.Equal(expected, StringUtils.DecodeFromUtf8(input));
    }

    [Fact]
    public void DecodeFromUtf8_NullOrEmpty_GivesEmpty()
    {
        string empty = string.Empty;

        Assert.Equal(string.Empty, StringUtils.DecodeFromUtf8(null));
        Assert.Same(empty, StringUtils.DecodeFromUtf8(empty));
    }

    /// <summary>
    /// 1024 units is the longest input accepted. One more throws, as the next test shows; the text
    /// isn't cut short.
    /// </summary>
    [Fact]
    public void DecodeFromUtf8_1024Units_Decodes()
    {
        string input = new('x', 1024);

        Assert.Equal(input, StringUtils.DecodeFromUtf8(input));
    }

    [Fact]
    public void DecodeFromUtf8_1025Units_ThrowsIndexOutOfRange()
    {
        Assert.Throws<IndexOutOfRangeException>(() => StringUtils.DecodeFromUtf8(new string('x', 1025)));
    }

    /// <summary>
    /// None of the 50 earlier units may show up behind "ab".
    /// </summary>
    [Fact]
    public void DecodeFromUtf8_AfterLongerCall_DecodesOnlyItsOwnLength()
    {
        StringUtils.DecodeFromUtf8(new string('y', 50));

        Assert.Equal("ab", StringUtils.DecodeFromUtf8("ab"));
    }

    /// <summary>
    /// Quotes, the backslash and the seven control characters listed get a backslash form. Other
    /// units, even the zero character, pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("\a\b\t\n\v\f\r", "\\a\\b\\t\\n\\v\\f\\r")]
    [InlineData("say \"hi\" it's a\\b", "say \\\"hi\\\" it\\'s a\\\\b")]
    [InlineData("plain \u4E2D", "plain \u4E2D")]
    [InlineData("\0", "\0")]
    public void EncodingEscape_WholeText_EscapesEachUnit(string input, string expected)
    {
        Assert.Equal(expected, StringUtils.EncodingEscape(input));
    }

    /// <summary>
    /// The end is exclusive: 1 to 4 covers the tab, b and the quote. A start at or past the end
    /// gives empty text, while an end of -5 means up to the end of the text, so 2 to -5 yields the
    /// tab, c and d.
    /// </summary>
    [Theory]
    [InlineData("a\tb\"c", 1, 4, "\\tb\\\"")]
    [InlineData("ab\tcd", 2, 2, "")]
    [InlineData("ab\tcd", 3, 2, "")]
    [InlineData("ab\tcd", 2, -5, "\\tcd")]
    [InlineData("ab\tcd", 0, 0, "")]
    public void EncodingEscape_Range_EscapesOnlyTheRange(string input, int start, int end, string expected)
    {
        Assert.Equal(expected, StringUtils.EncodingEscape(input, start, end));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void EncodingEscape_NullOrEmpty_GivesEmpty(string? input)
    {
        Assert.Equal(string.Empty, StringUtils.EncodingEscape(input));
    }

    /// <summary>
    /// Bounds aren't clamped: a start of -1 and an end of 6 on five units both throw.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(0, 6)]
    public void EncodingEscape_RangeOutsideText_ThrowsIndexOutOfRange(int start, int end)
    {
        Assert.Throws<IndexOutOfRangeException>(() => StringUtils.EncodingEscape("abcde", start, end));
    }

    [Fact]
    public void CombineString_NullElement_AddsNothingAndBuilderKeepsResult()
    {
        string result = StringUtils.CombineString(["a", null, "b"]);

        Assert.Equal("ab", result);
        Assert.Equal("ab", StringUtils.StringBuilder.ToString());
    }

    /// <summary>
    /// The builder is filled first so that a length of 0 proves it was cleared before the null
    /// array was touched.
    /// </summary>
    [Fact]
    public void CombineString_NullArray_ClearsBuilderFirst()
    {
        StringUtils.CombineString(["left over"]);

        Assert.Throws<NullReferenceException>(() => StringUtils.CombineString(null!));
        Assert.Equal(0, StringUtils.StringBuilder.Length);
    }

    /// <summary>
    /// Reading this property empties the one shared builder, so a text still needed from it must be
    /// taken out beforehand.
    /// </summary>
    [Fact]
    public void NewStringBuilder_AfterUse_IsTheSharedBuilderEmptied()
    {
        StringUtils.CombineString(["x", "y"]);

        var builder = StringUtils.NewStringBuilder;

        Assert.Same(StringUtils.StringBuilder, builder);
        Assert.Equal(0, builder.Length);
    }

    [Theory]
    [InlineData("A\u00E9", "\\u41\\ue9")]
    [InlineData("\0", "\\u0")]
    [InlineData("\uFFFF", "\\uffff")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void WordToUnicode_Text_WritesLowerHexEscapes(string? input, string expected)
    {
        Assert.Equal(expected, StringUtils.WordToUnicode(input));
    }

    [Theory]
    [InlineData("\\u41\\u42", "AB")]
    [InlineData("x\\u41", "A")]
    [InlineData("\\u41\\uZZ\\u43", "A")]
    [InlineData("\\u41u", "A")]
    [InlineData("41", "")]
    [InlineData("u10041", "A")]
    [InlineData("\\u4E2D\\u4e2d", "\u4E2D\u4E2D")]
    [InlineData("u 41 u\t42\n", "AB")]
    [InlineData("u0041u000000041", "A")]
    [InlineData("u00000041u42", "AB")]
    [InlineData("u+41", "")]
    [InlineData("u0x41", "")]
    [InlineData("uFFFFFFFF", "\uFFFF")]
    [InlineData("U41", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void UnicodeToWord_Escapes_ReadsUntilFirstBadPart(string? input, string expected)
    {
        Assert.Equal(expected, StringUtils.UnicodeToWord(input));
    }

    /// <summary>
    /// The round trip works without padding because the next escape ends the one before it.
    /// </summary>
    [Fact]
    public void UnicodeToWord_OfWordToUnicode_GivesTextBack()
    {
        const string text = "Hi \u4E2D\u00E9\0";

        Assert.Equal(text, StringUtils.UnicodeToWord(StringUtils.WordToUnicode(text)));
    }

    [Theory]
    [InlineData("abc", "cba")]
    [InlineData("", "")]
    public void Reverse_Text_ReversesCodeUnits(string input, string expected)
    {
        Assert.Equal(expected, StringUtils.Reverse(input));
    }

    /// <summary>
    /// Reversal goes unit by unit, so the low half of the pair comes first. Comparing char arrays
    /// checks these lone halves directly.
    /// </summary>
    [Fact]
    public void Reverse_SurrogatePair_SwapsItsHalves()
    {
        string reversed = StringUtils.Reverse("a\uD83D\uDE00");

        Assert.Equal(new[] { '\uDE00', '\uD83D', 'a' }, reversed.ToCharArray());
    }

    /// <summary>
    /// Without an opening mark the section starts at the beginning of the text, and without a
    /// closing one it runs to the end. With neither, the whole text returns. "[*en]" closes a
    /// section as "[/en]" does, and a closing mark right after the opening one isn't taken as the
    /// end, hence "[/en]rest". Tags are case-sensitive and must match whole, while an empty or null
    /// language gives empty text.
    /// </summary>
    [Theory]
    [InlineData("[en]Hello[/en][fr]Salut[/fr]", "en", "Hello")]
    [InlineData("[en]Hello[/en][fr]Salut[/fr]", "fr", "Salut")]
    [InlineData("Hi[/en]there", "en", "Hi")]
    [InlineData("[en]Hello", "en", "Hello")]
    [InlineData("[en][/en]rest", "en", "[/en]rest")]
    [InlineData("[en]Hi[*en]", "en", "Hi")]
    [InlineData("[en]Hello[/en]", "eng", "[en]Hello[/en]")]
    [InlineData("[en]Hello[/en]", "e", "[en]Hello[/en]")]
    [InlineData("[en]Hello[/en]", "", "")]
    [InlineData("[en]Hello[/en]", null, "")]
    [InlineData("", "en", "")]
    [InlineData(null, "en", "")]
    [InlineData("[de]Hallo[/de]", "en", "[de]Hallo[/de]")]
    [InlineData("[EN]Hello[/EN]", "en", "[EN]Hello[/EN]")]
    [InlineData("[en]", "en", "")]
    public void LangConvert_TaggedText_GivesSection(string? fullStr, string? lang, string expected)
    {
        Assert.Equal(expected, StringUtils.LangConvert(fullStr, lang));
    }

    /// <summary>
    /// Throws something other than a FormatException, so SafeFormat can't pass by catching format
    /// errors alone.
    /// </summary>
    private sealed class ThrowingValue
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }
}
