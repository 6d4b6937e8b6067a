using System.Text;
using ICSharpCode.SharpZipLib.Zip;
using Quarn;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Zip;

public sealed class GZipUtilsTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The folder does not exist until a test or the extraction creates it. Tests use this both
    /// ways: its absence proves that nothing was written, and tests with top-level entries may have
    /// to create it first.
    /// </summary>
    private string Out => _temp.Combine("out");

    private string Archive(TestArchive archive) => archive.Save(_temp.Combine("test.zip"));

    private static void AssertClosed(string path)
    {
        // Opening without sharing fails while any handle of the archive is still open.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }

    [Fact]
    public void UnZipFile_SameNameInTwoFolders_ExtractsOnlyTheFirst()
    {
        string zip = Archive(new TestArchive().File("a/c.txt", "first").File("b/c.txt", "second"));

        GZipUtils.UnZipFile(zip, "c.txt", Out, null);

        Assert.Equal("first", File.ReadAllText(Path.Combine(Out, "a", "c.txt")));
        // The second match must not even leave its folder behind, so a check on the file alone
        // would be too weak.
        Assert.False(Directory.Exists(Path.Combine(Out, "b")));
        AssertClosed(zip);
    }

    [Fact]
    public void UnZipFile_PathWithoutFinalSlash_JoinsWithSeparator()
    {
        string zip = Archive(new TestArchive().File("a/c.txt", "x"));

        GZipUtils.UnZipFile(zip, "c.txt", Out, null);

        Assert.True(File.Exists(Path.Combine(Out, "a", "c.txt")));
        // Plain concatenation of target and entry name would give "outa/c.txt", a sibling of the
        // target folder.
        Assert.False(Directory.Exists(Out + "a"));
    }

    [Fact]
    public void UnZipFile_TopLevelEntry_WritesIntoTarget()
    {
        string zip = Archive(new TestArchive().File("c.txt", "top"));
        Directory.CreateDirectory(Out);

        GZipUtils.UnZipFile(zip, "c.txt", Out, "");

        // The list covers the whole temp folder, so a file written beside the target would show up
        // here too.
        Assert.Equal(["out/c.txt", "test.zip"], _temp.Files());
    }

    [Fact]
    public void UnZipFile_NoEntryHasTheName_CreatesNothingAndClosesArchive()
    {
        string zip = Archive(new TestArchive().File("a/c.txt", "x").Folder("d/"));

        GZipUtils.UnZipFile(zip, "missing.txt", Out, null);

        Assert.False(Directory.Exists(Out));
        AssertClosed(zip);
    }

    [Fact]
    public void UnZipFile_FirstMatchClimbsOut_IsSkippedForTheNextMatch()
    {
        // From out, "../c.txt" leads to c.txt next to test.zip. The entry is passed over without
        // counting as the first match, so a/c.txt is still extracted.
        string zip = Archive(new TestArchive().File("../c.txt", "evil").File("a/c.txt", "good"));

        GZipUtils.UnZipFile(zip, "c.txt", Out, null);

        Assert.Equal(["out/a/c.txt", "test.zip"], _temp.Files());
    }

    [Theory]
    [InlineData(128, false)]
    [InlineData(256, false)]
    [InlineData(128, true)]
    [InlineData(256, true)]
    public void UnZipFile_AesArchive_ExtractsTheFirstMatchAfterSkippedEntries(int aesKeySize, bool streamed)
    {
        string zip = Archive(new TestArchive { Password = "pa55", AesKeySize = aesKeySize, Streamed = streamed }
            .File("a/other.txt", "skip")
            .File("b/c.txt", "first")
            .File("c/c.txt", "second"));

        GZipUtils.UnZipFile(zip, "c.txt", Out, "pa55");

        Assert.Equal("first", File.ReadAllText(Path.Combine(Out, "b", "c.txt")));
        Assert.Equal(["out/b/c.txt", "test.zip"], _temp.Files());
        AssertClosed(zip);
    }

    [Fact]
    public void UnZipFile_StoredEntriesWithSizesAfterTheirData_SkipsOneAndExtractsTheMatch()
    {
        string zip = Archive(new TestArchive { Streamed = true }
            .File("a/skip.bin", [1, 2, 3], stored: true)
            .File("b/c.txt", "stored match"u8.ToArray(), stored: true)
            .File("c/c.txt", "second"));

        GZipUtils.UnZipFile(zip, "c.txt", Out, null);

        Assert.Equal("stored match", File.ReadAllText(Path.Combine(Out, "b", "c.txt")));
        Assert.Equal(["out/b/c.txt", "test.zip"], _temp.Files());
        AssertClosed(zip);
    }

    [Fact]
    public void UnZipFile_CaseDiffers_DoesNotMatch()
    {
        string zip = Archive(new TestArchive().File("a/C.txt", "x"));

        GZipUtils.UnZipFile(zip, "c.txt", Out, null);

        Assert.False(Directory.Exists(Out));
    }

    [Fact]
    public void UnZipFileAll_NestedTopLevelAndFolderEntries_WritesEachInPlace()
    {
        // The order matters: x/y/z.bin comes first and brings the target folder into being, which
        // top.txt then needs. A top-level entry on its own fails when the target is missing.
        string zip = Archive(new TestArchive()
            .File("x/y/z.bin", [1, 2, 3])
            .File("top.txt", "top")
            .Folder("empty/")
            .Folder("deep/er/"));

        GZipUtils.UnZipFileAll(zip, Out, null);

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(Out, "x", "y", "z.bin")));
        Assert.Equal("top", File.ReadAllText(Path.Combine(Out, "top.txt")));
        // The file listing below shows no folders, so the two folder entries need checks of their
        // own.
        Assert.True(Directory.Exists(Path.Combine(Out, "empty")));
        Assert.True(Directory.Exists(Path.Combine(Out, "deep", "er")));
        Assert.Equal(["out/top.txt", "out/x/y/z.bin", "test.zip"], _temp.Files());
        AssertClosed(zip);
    }

    [Fact]
    public void UnZipFileAll_BackslashInName_BecomesFolderSeparator()
    {
        // UnZipFileAll treats a backslash like a slash, also when a name mixes them: "a/b\c.txt"
        // ends up as a/b/c.txt. UnZipFile differs and keeps the backslash in the file name.
        string zip = Archive(new TestArchive().File("sub\\inner\\f.txt", "b").File("a/b\\c.txt", "c"));

        GZipUtils.UnZipFileAll(zip, Out, null);

        Assert.Equal(["out/a/b/c.txt", "out/sub/inner/f.txt", "test.zip"], _temp.Files());
    }

    [Fact]
    public void UnZipFileAll_TopLevelEntryWithoutTargetFolder_ThrowsAndClosesArchive()
    {
        string zip = Archive(new TestArchive().File("top.txt", "t"));

        // UnZipFileAll does not create the target folder for an entry without a folder part, so
        // the caller has to make it. The archive must be released even though opening the output
        // file failed.
        Assert.Throws<DirectoryNotFoundException>(() => GZipUtils.UnZipFileAll(zip, Out, null));

        AssertClosed(zip);
    }

    [Fact]
    public void UnZipFile_BackslashInName_StaysPartOfTheFileName()
    {
        string zip = Archive(new TestArchive().File("a/b\\c.txt", "c"));

        // Only a slash ends the folder part here, so the name to ask for is "b\c.txt"; asking for
        // "c.txt" would not match this entry.
        GZipUtils.UnZipFile(zip, "b\\c.txt", Out, null);

        Assert.True(File.Exists(Path.Combine(Out, "a", "b\\c.txt")));
    }

    [Fact]
    public void UnZipFileAll_ExistingFile_IsTruncated()
    {
        string zip = Archive(new TestArchive().File("f.txt", "new"));
        Directory.CreateDirectory(Out);
        // The old text has 25 characters and the new one 3. Writing over it without truncation
        // would leave "newuch longer old content".
        File.WriteAllText(Path.Combine(Out, "f.txt"), "a much longer old content");

        GZipUtils.UnZipFileAll(zip, Out, null);

        Assert.Equal("new", File.ReadAllText(Path.Combine(Out, "f.txt")));
    }

    [Fact]
    public void UnZipFileAll_StoredAndLargeEntries_AreCopiedWhole()
    {
        byte[] big = new byte[300_000];
        // Random bytes hardly compress, so the packed entry stays large as well and cannot be
        // copied in one small read. The fixed seed gives the same data in each run.
        new Random(7).NextBytes(big);
        byte[] text = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("stored entry ", 500)));
        string zip = Archive(new TestArchive().File("big.bin", big).File("s.txt", text, stored: true));
        Directory.CreateDirectory(Out);

        GZipUtils.UnZipFileAll(zip, Out, null);

        Assert.Equal(big, File.ReadAllBytes(Path.Combine(Out, "big.bin")));
        Assert.Equal(text, File.ReadAllBytes(Path.Combine(Out, "s.txt")));
    }

    [Fact]
    public void UnZipFileAll_WithPassword_Decrypts()
    {
        string zip = Archive(new TestArchive { Password = "pa55" }.File("d/secret.txt", "hidden").File("d/s.bin", [9, 8], stored: true));

        GZipUtils.UnZipFileAll(zip, Out, "pa55");

        Assert.Equal("hidden", File.ReadAllText(Path.Combine(Out, "d", "secret.txt")));
        Assert.Equal(new byte[] { 9, 8 }, File.ReadAllBytes(Path.Combine(Out, "d", "s.bin")));
    }

    [Theory]
    [InlineData(128, false)]
    [InlineData(256, false)]
    [InlineData(128, true)]
    [InlineData(256, true)]
    public void UnZipFileAll_AesEntriesAmongOthers_DecryptsAllInOrder(int aesKeySize, bool streamed)
    {
        byte[] big = new byte[200_000];
        new Random(aesKeySize).NextBytes(big);
        var archive = new TestArchive { Streamed = streamed }.File("plain.txt", "open");
        archive.Password = "pa55";
        archive.AesKeySize = aesKeySize;
        archive.File("d/secret.txt", "hidden").File("d/s.bin", [9, 8], stored: true).File("d/big.bin", big).Folder("e/");
        archive.AesKeySize = 0;
        archive.File("classic.txt", "zipcrypto");
        archive.Password = null;
        archive.File("last.txt", "end");
        string zip = Archive(archive);
        Directory.CreateDirectory(Out);

        GZipUtils.UnZipFileAll(zip, Out, "pa55");

        Assert.Equal("hidden", File.ReadAllText(Path.Combine(Out, "d", "secret.txt")));
        Assert.Equal(new byte[] { 9, 8 }, File.ReadAllBytes(Path.Combine(Out, "d", "s.bin")));
        Assert.Equal(big, File.ReadAllBytes(Path.Combine(Out, "d", "big.bin")));
        Assert.Equal("zipcrypto", File.ReadAllText(Path.Combine(Out, "classic.txt")));
        Assert.Equal("end", File.ReadAllText(Path.Combine(Out, "last.txt")));
        Assert.True(Directory.Exists(Path.Combine(Out, "e")));
        Assert.Equal(
            ["out/classic.txt", "out/d/big.bin", "out/d/s.bin", "out/d/secret.txt", "out/last.txt", "out/plain.txt", "test.zip"],
            _temp.Files());
        AssertClosed(zip);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(128)]
    [InlineData(256)]
    public void UnZipFileAll_WrongPassword_ThrowsKeepsEarlierFilesAndClosesArchive(int aesKeySize)
    {
        string zip = _temp.Combine("test.zip");
        File.WriteAllBytes(zip, FixedArchives.WrongPasswordArchive(aesKeySize));
        Directory.CreateDirectory(Out);

        Assert.ThrowsAny<ZipException>(() => GZipUtils.UnZipFileAll(zip, Out, "wrong"));

        // Both ciphers fail on the key check: the current output file was created, stays empty and is closed.
        string secret = Path.Combine(Out, "secret.txt");
        Assert.Equal("open", File.ReadAllText(Path.Combine(Out, "plain.txt")));
        Assert.Equal(0, new FileInfo(secret).Length);
        Assert.False(File.Exists(Path.Combine(Out, "after.txt")));
        AssertClosed(secret);
        AssertClosed(zip);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(128)]
    [InlineData(256)]
    public void UnZipFileAll_FixedEncryptedArchive_ExtractsWithTheRightPassword(int aesKeySize)
    {
        string zip = _temp.Combine("test.zip");
        File.WriteAllBytes(zip, FixedArchives.WrongPasswordArchive(aesKeySize));
        Directory.CreateDirectory(Out);

        GZipUtils.UnZipFileAll(zip, Out, "right");

        Assert.Equal("open", File.ReadAllText(Path.Combine(Out, "plain.txt")));
        Assert.Equal("hidden", File.ReadAllText(Path.Combine(Out, "secret.txt")));
        Assert.Equal("never", File.ReadAllText(Path.Combine(Out, "after.txt")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(128)]
    [InlineData(256)]
    public void UnZipFileAll_MissingPassword_Throws(int aesKeySize)
    {
        string zip = Archive(new TestArchive { Password = "right", AesKeySize = aesKeySize }.File("d/secret.txt", "hidden"));

        Assert.ThrowsAny<ZipException>(() => GZipUtils.UnZipFileAll(zip, Out, null));

        AssertClosed(zip);
    }

    [Theory]
    [InlineData(128)]
    [InlineData(256)]
    public void UnZipFileAll_DamagedAesData_ThrowsAndClosesArchive(int aesKeySize)
    {
        // Stored data has no compressed stream that could break by itself, so the damage can only
        // be noticed by an integrity check. The 1400 bytes leave ample room for the flipped one.
        byte[] data = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("stored secret ", 100)));
        string zip = Archive(new TestArchive { Password = "pa55", AesKeySize = aesKeySize }.File("s.txt", data, stored: true));
        FlipDataByte(zip, aesKeySize);
        Directory.CreateDirectory(Out);

        Assert.ThrowsAny<ZipException>(() => GZipUtils.UnZipFileAll(zip, Out, "pa55"));

        AssertClosed(zip);
    }

    [Fact]
    public void UnZipFileAll_AesEntryNamedOtherwiseInCentralDirectory_ThrowsWithoutReadingOtherData()
    {
        string zip = Archive(new TestArchive { Password = "pa55", AesKeySize = 256 }.File("a.txt", "first").File("b.txt", "second"));
        // Only the central directory changes; the local header still says b.txt. The two names
        // have the same length, which the helper requires.
        RenameInCentralDirectory(zip, "b.txt", "c.txt");
        Directory.CreateDirectory(Out);

        Assert.ThrowsAny<ZipException>(() => GZipUtils.UnZipFileAll(zip, Out, "pa55"));

        Assert.Equal("first", File.ReadAllText(Path.Combine(Out, "a.txt")));
        // The output file takes its name from the local header and is created before the entry's
        // data is found to be unreachable. It must stay empty rather than receive the bytes of
        // another entry.
        Assert.Equal(0, new FileInfo(Path.Combine(Out, "b.txt")).Length);
        AssertClosed(zip);
    }

    [Fact]
    public void UnZipFileAll_MissingArchive_ThrowsFileNotFound()
    {
        Assert.Throws<FileNotFoundException>(() => GZipUtils.UnZipFileAll(_temp.Combine("none.zip"), Out, null));
    }

    [Fact]
    public void UnZipFileAll_DamagedArchive_ThrowsAndClosesArchive()
    {
        string zip = _temp.Combine("bad.zip");
        File.WriteAllBytes(zip, Encoding.ASCII.GetBytes("this is not an archive at all"));

        Assert.ThrowsAny<ZipException>(() => GZipUtils.UnZipFileAll(zip, Out, null));

        AssertClosed(zip);
    }

    public static TheoryData<string> EscapingNames()
    {
        string absolute = Path.Combine(Path.GetTempPath(), "velmor-zip-absolute-" + Guid.NewGuid().ToString("N"), "evil.txt").Replace('\\', '/');
        return new TheoryData<string>
        {
            "../evil.txt",
            "../evil/evil.txt",

            // Siblings whose names begin with the target's name "out".
            "../outside/evil.txt",
            "../out2/x",
            "a/../../out2/evil.txt",
            "a/../../evil.txt",
            "a\\..\\..\\evil.txt",
            "..\\evil.txt",
            absolute,
            "\\evil.txt",
            "C:/evil.txt",
            "c:evil.txt",
            "..",
            "a/..",
        };
    }

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void UnZipFileAll_EntryOutsideTarget_IsSkippedOthersExtracted(string name)
    {
        // The valid entry comes second, so it is extracted only if the refused one is skipped
        // without ending the run.
        string zip = Archive(new TestArchive().File(name, "evil").File("good/ok.txt", "ok"));

        GZipUtils.UnZipFileAll(zip, Out, null);

        Assert.Equal(["out/good/ok.txt", "test.zip"], _temp.Files());
        // The listing above sees only the temp folder, so a rooted name needs this separate look
        // at its own folder. Relative names give null and pass.
        string? absoluteFolder = Path.IsPathRooted(name) ? Path.GetDirectoryName(name) : null;
        Assert.False(absoluteFolder != null && Directory.Exists(absoluteFolder));
    }

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void UnZipFile_EntryOutsideTarget_IsSkipped(string name)
    {
        // UnZipFile compares what follows the last slash, so the test asks for exactly that and
        // the entry is refused for its path, not for a failed match. "a/../../evil.txt" gives
        // "evil.txt"; "..\evil.txt" has no slash, so LastIndexOf returns -1 and the whole name is
        // used.
        string fileName = name[(name.LastIndexOf('/') + 1)..];
        string zip = Archive(new TestArchive().File(name, "evil"));

        GZipUtils.UnZipFile(zip, fileName, Out, null);

        Assert.Equal(["test.zip"], _temp.Files());
    }

    [Fact]
    public void UnZipFileAll_FolderEntryOutsideTarget_CreatesNoFolder()
    {
        string zip = Archive(new TestArchive().Folder("../escaped/").Folder("a\\..\\..\\escaped2/").Folder("../out2/"));

        GZipUtils.UnZipFileAll(zip, Out, null);

        Assert.False(Directory.Exists(_temp.Combine("escaped")));
        Assert.False(Directory.Exists(_temp.Combine("escaped2")));
        Assert.False(Directory.Exists(_temp.Combine("out2")));
    }

    [Fact]
    public void UnZipFileAll_ParentSegmentStayingInside_IsExtracted()
    {
        // The name resolves to out/b.txt, which shows that ".." is judged by where the path ends,
        // not refused on sight. Unlike a bare "b.txt", it needs no existing target folder.
        string zip = Archive(new TestArchive().File("a/../b.txt", "inside"));

        GZipUtils.UnZipFileAll(zip, Out, null);

        Assert.Equal("inside", File.ReadAllText(Path.Combine(Out, "b.txt")));
    }

    [Fact]
    public void UnZipFileAll_SymbolicLinkEntry_IsSkipped()
    {
        string zip = Archive(new TestArchive().Link("link", "/etc").Link("d/link2", "../../x").File("d/real.txt", "r"));

        // A link must appear neither as a link nor as a small text file holding its target, so
        // only the real file may be listed.
        GZipUtils.UnZipFileAll(zip, Out, null);

        Assert.Equal(["out/d/real.txt", "test.zip"], _temp.Files());
    }

    [Fact]
    public void UnZipFile_SymbolicLinkEntry_IsSkipped()
    {
        // The link has the wanted name and comes first, but a skipped link does not use up the
        // first match.
        string zip = Archive(new TestArchive().Link("a/c.txt", "/etc/passwd").File("b/c.txt", "real"));

        GZipUtils.UnZipFile(zip, "c.txt", Out, null);

        Assert.Equal(["out/b/c.txt", "test.zip"], _temp.Files());
    }

    // Each row: what lies in the target before, the archive, the files after (text, or null for a link
    // that leads nowhere) and the error. Every row also starts with "outside/keep.txt" and an empty "out".
    private static readonly Dictionary<string, HostileArchive> _hostileArchives = new()
    {
        ["folder link in the target"] = new(
            temp => SymbolicLinks.Make(temp["out/pre"], temp["outside"], directory: true),
            zip => new TestArchive().File("pre/x.txt", "evil").File("pre/sub/y.txt", "evil").Folder("pre/new/").File("ok.txt", "ok").Save(zip),
            new() { ["out/ok.txt"] = "ok", ["out/pre/keep.txt"] = "keep" },
            null),
        ["file link in the target"] = new(
            temp => SymbolicLinks.Make(temp["out/f.txt"], temp["outside/keep.txt"], directory: false),
            zip => new TestArchive().File("f.txt", "evil").File("ok.txt", "ok").Save(zip),
            new() { ["out/f.txt"] = "keep", ["out/ok.txt"] = "ok" },
            null),
        ["file link to nothing in the target"] = new(
            temp => SymbolicLinks.Make(temp["out/g.txt"], temp["outside/new.txt"], directory: false),
            zip => new TestArchive().File("g.txt", "evil").File("ok.txt", "ok").Save(zip),
            new() { ["out/g.txt"] = null, ["out/ok.txt"] = "ok" },
            null),
        ["NUL in a name"] = new(
            _ => { },
            zip => new TestArchive().File("a\0b.txt", "evil").File("d\0/x.txt", "evil").Folder("e\0/").File("ok.txt", "ok").Save(zip),
            new() { ["out/ok.txt"] = "ok" },
            null),
        ["stored entries with a descriptor"] = new(
            _ => { },
            zip => new TestArchive { Streamed = true }
                .File("../evil.txt", "evil"u8.ToArray(), stored: true)
                .File("s.txt", "stored data"u8.ToArray(), stored: true)
                .File("d/n.txt", "next")
                .File("d/t.txt", "stored last"u8.ToArray(), stored: true)
                .Save(zip),
            new() { ["out/d/n.txt"] = "next", ["out/d/t.txt"] = "stored last", ["out/s.txt"] = "stored data" },
            null),
        ["stored entry with a descriptor and damaged data"] = new(
            _ => { },
            zip =>
            {
                new TestArchive { Streamed = true }.File("s.txt", "stored data"u8.ToArray(), stored: true).File("after.txt", "never").Save(zip);
                byte[] bytes = File.ReadAllBytes(zip);
                bytes[30 + "s.txt".Length + 5] = (byte)'X';
                File.WriteAllBytes(zip, bytes);
                return zip;
            },
            new() { ["out/s.txt"] = "storeX data" },
            typeof(ZipException)),
        ["size lie"] = new(
            _ => { },
            zip => LieAboutSize(new TestArchive(), zip),
            new() { ["out/big.txt"] = "aaaaaaaaaa", ["out/first.txt"] = "first" },
            typeof(ZipException)),
        ["size lie with the sizes after the data"] = new(
            _ => { },
            zip => LieAboutSize(new TestArchive { Streamed = true }, zip),
            new() { ["out/big.txt"] = "aaaaaaaaaa", ["out/first.txt"] = "first" },
            typeof(ZipException)),
    };

    public static TheoryData<string> HostileArchives => new(_hostileArchives.Keys);

    [SkippableTheory]
    [MemberData(nameof(HostileArchives))]
    public void UnZipFileAll_HostileEntries_AreSkippedOrFailAsDocumented(string row)
    {
        HostileArchive hostile = _hostileArchives[row];
        _temp.WriteFile("outside/keep.txt", "keep");
        _temp.MakeFolder("out");
        hostile.Prepare(_temp);
        string zip = hostile.Build(_temp.Combine("test.zip"));
        string[] outside = Directory.GetFileSystemEntries(_temp["outside"], "*", SearchOption.AllDirectories);

        Exception? error = Record.Exception(() => GZipUtils.UnZipFileAll(zip, Out, null));

        Assert.Equal(hostile.Error, error?.GetType());
        Assert.Equal(hostile.Files.Keys.Append("outside/keep.txt").Append("test.zip").Order(StringComparer.Ordinal), _temp.Files());
        foreach ((string path, string? text) in hostile.Files.Where(f => f.Value != null))
        {
            Assert.Equal(text, File.ReadAllText(_temp[path]));
        }

        Assert.Equal(outside, Directory.GetFileSystemEntries(_temp["outside"], "*", SearchOption.AllDirectories));
        Assert.Equal("keep", File.ReadAllText(_temp["outside/keep.txt"]));
        AssertClosed(zip);
    }

    // A root holding a backslash: the extractions of every entry write below it slashed, the
    // extraction of one entry as given, so the links wait where each one writes.
    [SkippableTheory]
    [InlineData("all", "out", "out/assets")]
    [InlineData("one", "out", "out/assets")]
    [InlineData("android", "out", "out/StreamingAssets")]
    [InlineData("all", "out\\in", "out/in/assets")]
    [InlineData("one", "out\\in", "out\\in/assets")]
    [InlineData("android", "out\\in", "out/in/StreamingAssets")]
    public void Extraction_LinkOnTheWayInTheTarget_IsNotFollowed(string extraction, string root, string folder)
    {
        _temp.WriteFile("outside/keep.txt", "keep");
        _temp.MakeFolder(folder);
        SymbolicLinks.Make(_temp[folder + "/pre"], _temp["outside"], directory: true);
        SymbolicLinks.Make(_temp[folder + "/c.txt"], _temp["outside/keep.txt"], directory: false);
        string zip = Archive(new TestArchive().File("assets/pre/c.txt", "evil").File("assets/c.txt", "evil").File("assets/d/c.txt", "ok"));
        string into = _temp[root];

        Action extract = extraction switch
        {
            "all" => () => GZipUtils.UnZipFileAll(zip, into, null),
            "one" => () => GZipUtils.UnZipFile(zip, "c.txt", into, null),
            _ => () => GZipUtils.UnZipAndroidStreamingAssets(zip, into, null),
        };
        extract();

        Assert.Equal("ok", File.ReadAllText(_temp[folder + "/d/c.txt"]));
        Assert.Equal([_temp["outside/keep.txt"]], Directory.GetFileSystemEntries(_temp["outside"], "*", SearchOption.AllDirectories));
        Assert.Equal("keep", File.ReadAllText(_temp["outside/keep.txt"]));
    }

    [Fact]
    public void UnZipAndroidStreamingAssets_Package_ExtractsAssetsBelowBaseFolder()
    {
        // The entries mark the edges of the filter. "assets/" must open the name in lower case, so
        // lib/assets, myassets and Assets are left out. "assets/bin/" is excluded with its slash,
        // so assets/binary stays. Only the leading prefix is removed, so the inner myassets folder
        // survives.
        string zip = Archive(new TestArchive()
            .File("AndroidManifest.xml", "m")
            .Folder("assets/")
            .File("assets/a.txt", "a")
            .File("assets/Config/b.xml", "b")
            .File("assets/bin/Data/x.dll", "skip")
            .File("assets/binary/y.dat", "y")
            .File("lib/assets/z.so", "skip")
            .File("myassets/w.txt", "skip")
            .File("assets/myassets/v.txt", "v")
            .File("assets/Win\\w.txt", "w")
            .File("Assets/u.txt", "skip"));

        GZipUtils.UnZipAndroidStreamingAssets(zip, Out, null);

        // The expected paths are in ordinal order, where capitals come before small letters:
        // Config and Win precede a.txt.
        Assert.Equal(
            [
                "out/StreamingAssets/Config/b.xml",
                "out/StreamingAssets/Win/w.txt",
                "out/StreamingAssets/a.txt",
                "out/StreamingAssets/binary/y.dat",
                "out/StreamingAssets/myassets/v.txt",
                "test.zip",
            ],
            _temp.Files());
        Assert.Equal("b", File.ReadAllText(Path.Combine(Out, "StreamingAssets", "Config", "b.xml")));
        AssertClosed(zip);
    }

    [Fact]
    public void UnZipAndroidStreamingAssets_TargetPathHoldsAssets_IsNotMangled()
    {
        string zip = Archive(new TestArchive().File("assets/Config/b.xml", "b"));
        // This target itself contains "assets/" twice. Removing the prefix from the joined path
        // instead of the entry name would damage the target path.
        string target = _temp.Combine("myassets", "assets");

        GZipUtils.UnZipAndroidStreamingAssets(zip, target, null);

        Assert.True(File.Exists(Path.Combine(target, "StreamingAssets", "Config", "b.xml")));
    }

    [Fact]
    public void UnZipAndroidStreamingAssets_OnlyBinEntries_CreatesNothing()
    {
        string zip = Archive(new TestArchive().Folder("assets/bin/").File("assets/bin/Data/x.dll", "x"));

        GZipUtils.UnZipAndroidStreamingAssets(zip, Out, null);

        Assert.Equal(["test.zip"], _temp.Files());
        // The StreamingAssets folder and its parent appear only when there is an asset to write;
        // the skipped folder entry must not create them either.
        Assert.False(Directory.Exists(Out));
    }

    [Theory]
    [InlineData("assets/../../evil.txt")]
    [InlineData("assets/x/../../../evil.txt")]
    [InlineData("assets/a\\..\\..\\evil.txt")]
    [InlineData("assets/../StreamingAssets2/evil.txt")]
    [InlineData("assets/../StreamingAssetsX/x/evil.txt")]
    [InlineData("assets//abs/evil.txt")]
    [InlineData("assets/C:/evil.txt")]
    public void UnZipAndroidStreamingAssets_EntryOutsideBase_IsSkipped(string name)
    {
        // The limit is out/StreamingAssets, not out: "assets/a\..\..\evil.txt" would land in
        // out/evil.txt and is still refused. Paths are judged after the prefix is removed, so
        // "assets//abs/evil.txt" becomes the rooted "/abs/evil.txt".
        string zip = Archive(new TestArchive().File(name, "evil").File("assets/ok.txt", "ok"));

        GZipUtils.UnZipAndroidStreamingAssets(zip, Out, null);

        Assert.Equal(["out/StreamingAssets/ok.txt", "test.zip"], _temp.Files());
    }

    [Fact]
    public void UnZipAndroidStreamingAssets_WithPassword_Decrypts()
    {
        // No folder is created beforehand. Unlike UnZipFileAll with a top-level entry, this method
        // makes its StreamingAssets folder even for a file directly below assets.
        string zip = Archive(new TestArchive { Password = "apk" }.File("assets/s.txt", "s"));

        GZipUtils.UnZipAndroidStreamingAssets(zip, Out, "apk");

        Assert.Equal("s", File.ReadAllText(Path.Combine(Out, "StreamingAssets", "s.txt")));
    }

    [Theory]
    [InlineData(128)]
    [InlineData(256)]
    public void UnZipAndroidStreamingAssets_AesPackage_ExtractsOnlyStreamingAssets(int aesKeySize)
    {
        // Two encrypted entries that are not wanted come first, so the reader must pass over them
        // and still decrypt the later ones.
        string zip = Archive(new TestArchive { Password = "apk", AesKeySize = aesKeySize }
            .File("classes.dex", "code")
            .File("assets/bin/Data/skip.bin", "skip")
            .File("assets/Config/b.xml", "<b/>")
            .File("assets/s.txt", "s"));

        GZipUtils.UnZipAndroidStreamingAssets(zip, Out, "apk");

        Assert.Equal("<b/>", File.ReadAllText(Path.Combine(Out, "StreamingAssets", "Config", "b.xml")));
        Assert.Equal(["out/StreamingAssets/Config/b.xml", "out/StreamingAssets/s.txt", "test.zip"], _temp.Files());
        AssertClosed(zip);
    }

    [Fact]
    public void UnZipAndroidStreamingAssets_SymbolicLinkEntry_IsSkipped()
    {
        string zip = Archive(new TestArchive().Link("assets/link", "/etc").File("assets/real.txt", "r"));

        GZipUtils.UnZipAndroidStreamingAssets(zip, Out, null);

        Assert.Equal(["out/StreamingAssets/real.txt", "test.zip"], _temp.Files());
    }

    [Fact]
    public void WriteFile_AbsentArgument_DoesNothingAndClosesNothing()
    {
        string path = _temp.Combine("f.bin");
        using var file = File.Create(path);
        using var reader = new ZipInputStream(new MemoryStream());

        GZipUtils.WriteFile(file, null);
        GZipUtils.WriteFile(null, reader);

        // CanWrite turns false once a FileStream is closed, so this shows that neither call
        // touched the file.
        Assert.True(file.CanWrite);
        Assert.Equal(0, file.Length);
    }

    [Fact]
    public void WriteFile_Entry_CopiesItAndClosesTheFile()
    {
        // The cast wraps at 256, for example 37 * 7 = 259 becomes 3, which gives a varied pattern
        // that reveals lost or shifted bytes.
        byte[] data = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
        using var reader = OpenReader(new TestArchive().File("e.bin", data));
        // A ZipInputStream delivers data only for its current entry, so the caller must move to
        // the entry before calling WriteFile.
        reader.GetNextEntry();
        // There is no using here because WriteFile closes the file it is given. Reading the file
        // back below relies on that.
        var file = File.Create(_temp.Combine("e.bin"));

        GZipUtils.WriteFile(file, reader);

        Assert.False(file.CanWrite);
        Assert.Equal(data, File.ReadAllBytes(_temp.Combine("e.bin")));
    }

    [Fact]
    public void GetFile_NoRecord_LeavesItNull()
    {
        FileStreamInfo? info = null;

        // GetFile fills a record that the caller provides; it does not create one in place of
        // null.
        GZipUtils.GetFile(ref info, "x", null, 4);

        Assert.Null(info);
    }

    [Fact]
    public void GetFile_NoReader_GivesZeroBufferAndSetsNameAndLength()
    {
        FileStreamInfo? info = new();

        GZipUtils.GetFile(ref info, "name.bin", null, 5);

        Assert.Equal("name.bin", info!.Name);
        Assert.Equal(5, info.Length);
        Assert.Equal(new byte[5], info.Buffer);
    }

    /// <summary>
    /// The cases are the whole entry, a cut after 70,000 bytes, a buffer longer than the entry (10
    /// bytes of data, then 6 zeros) and an empty buffer. The large ones matter because a single
    /// stream read may return fewer bytes than asked for.
    /// </summary>
    [Theory]
    [InlineData(100_000, 100_000)]
    [InlineData(100_000, 70_000)]
    [InlineData(10, 16)]
    [InlineData(10, 0)]
    public void GetFile_Entry_BufferHoldsTheFirstBytes(int entrySize, int length)
    {
        byte[] data = new byte[entrySize];
        new Random(entrySize).NextBytes(data);
        using var reader = OpenReader(new TestArchive().File("e.bin", data));
        reader.GetNextEntry();
        FileStreamInfo? info = new();

        GZipUtils.GetFile(ref info, "e.bin", reader, length);

        byte[] expected = new byte[length];
        Array.Copy(data, expected, Math.Min(entrySize, length));
        Assert.Equal(expected, info!.Buffer);
    }

    [Fact]
    public void GetFile_NegativeLength_Throws()
    {
        FileStreamInfo? info = new();

        Assert.Throws<ArgumentOutOfRangeException>(() => GZipUtils.GetFile(ref info, "x", null, -1));
    }

    // A megabyte of "a" behind a header that declares ten bytes, between two ordinary entries.
    private static string LieAboutSize(TestArchive archive, string zip)
    {
        archive.File("first.txt", "first").File("big.txt", new string('a', 1 << 20)).File("after.txt", "never").Save(zip);
        TestArchive.DeclareSize(zip, "big.txt", 10);
        return zip;
    }

    /// <summary>
    /// Disposing the ZipInputStream also closes the file stream below it, so the caller's using is
    /// enough.
    /// </summary>
    private ZipInputStream OpenReader(TestArchive archive) => new(File.OpenRead(Archive(archive)));

    private static void RenameInCentralDirectory(string zip, string from, string to)
    {
        byte[] bytes = File.ReadAllBytes(zip);
        foreach ((int at, string name) in TestArchive.Headers(bytes, central: true))
        {
            if (name == from)
            {
                Encoding.UTF8.GetBytes(to).CopyTo(bytes, at + 46);
            }
        }

        File.WriteAllBytes(zip, bytes);
    }

    // Flips one byte of the first entry's encrypted data, past the salt and the password check.
    private static void FlipDataByte(string zip, int aesKeySize)
    {
        byte[] bytes = File.ReadAllBytes(zip);
        // The first local header starts at offset 0 and has 30 fixed bytes, with the name length
        // at 26 and the extra field length at 28.
        int nameLength = BitConverter.ToUInt16(bytes, 26);
        int extraLength = BitConverter.ToUInt16(bytes, 28);
        // The salt is half as long as the key: 128 / 16 = 8 bytes or 256 / 16 = 16, followed by 2
        // bytes of password check. For s.txt with an extra field of E bytes, the data starts at 45
        // + E or 53 + E.
        int data = 30 + nameLength + extraLength + (aesKeySize / 16) + 2;
        // XOR with a value other than zero is certain to change the byte. Staying behind the
        // password check lets the right password pass, so the failure comes from the data.
        bytes[data + 5] ^= 0x5A;
        File.WriteAllBytes(zip, bytes);
    }

    public sealed record HostileArchive(
        Action<TempFolder> Prepare,
        Func<string, string> Build,
        Dictionary<string, string?> Files,
        Type? Error);
}
