/*
 * Tests where ReadFileText and ReadFileBytes look for a file and what they return when it is
 * empty, absent or unreadable. A file on disk comes first; next, if the registered callback claims
 * the relative path, the app package or streaming folder; otherwise the resources folder; and at
 * last null with a log line. A test sets the platform, registers a callback where it needs one,
 * and then reads. The Read helper lets one theory cover both methods, and AssertClosed checks that
 * the package handle was released.
 */
using System.IO.Compression;
using System.Text;
using Quarn;

namespace VelmorBase.Tests.Files;

public sealed partial class FileUtilsTests
{
    /// <summary>
    /// This is the form in which the callback is asked about the file. Its entry in the package has
    /// "assets/" in front of it.
    /// </summary>
    private const string ConfigRel = "Assets/GameAssets/Resources/Config/a.txt";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Read_Android_FallsBackFromDiskToPackageToResourcesToAnErrorLine(bool asText)
    {
        string apk = UseAndroidWithPackage(("assets/" + ConfigRel, "from package"));
        string path = ConfigPath("Config/a.txt");

        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "from disk");
        Assert.Equal("from disk", Read(asText, path));

        // Each step removes the source that has just answered, so the next read must reach the
        // following one. The order of the steps is therefore the order of precedence under test.
        File.Delete(path);
        PathUtils.RegisterInExistInAppFunc(rel => rel == ConfigRel);
        // Text from the package is rebuilt line by line, and each line gets a line break even if
        // the entry had none. The byte variant returns the entry unchanged.
        Assert.Equal(asText ? "from package" + Environment.NewLine : "from package", Read(asText, path));

        // Without a callback nothing is claimed, so the package is passed over although it still
        // contains the entry.
        PathUtils.RegisterInExistInAppFunc(null);
        Directory.CreateDirectory(_box.ResourcesPath + "/Config");
        File.WriteAllText(_box.ResourcesPath + "/Config/a.txt", "from resources");
        Assert.Equal("from resources", Read(asText, path));
        Assert.Empty(_box.Log.Messages);

        File.Delete(_box.ResourcesPath + "/Config/a.txt");
        Assert.Null(Read(asText, path));
        string read = asText ? "FileUtils:ReadFileText," : "FileUtils:ReadFileBytes,";
        // Single also proves that the three successful reads before this one logged nothing.
        string line = Assert.Single(_box.Log.Messages).Condition;
        Assert.StartsWith(read, line);
        Assert.EndsWith("((" + path + ") Fail!", line);
        AssertClosed(apk);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Read_ClaimedButNotInThePackage_GivesNoneAndAnErrorLine(bool asText)
    {
        string apk = UseAndroidWithPackage(("assets/other.txt", "x"));
        string path = ConfigPath("Config/a.txt");
        Directory.CreateDirectory(_box.ResourcesPath + "/Config");
        File.WriteAllText(_box.ResourcesPath + "/Config/a.txt", "from resources");
        // The callback claims every path while the package lacks the entry. A claim is binding:
        // the matching file in the resources folder exists but is not used, and the read gives
        // null.
        PathUtils.RegisterInExistInAppFunc(_ => true);

        Assert.Null(Read(asText, path));

        string line = Assert.Single(_box.Log.Errors);
        Assert.Contains("((" + path + ") Fail!", line);
        AssertClosed(apk);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Read_ClaimedEmptyEntry_IsEmptyNotAFailure(bool asText)
    {
        UseAndroidWithPackage(("assets/" + ConfigRel, ""));
        PathUtils.RegisterInExistInAppFunc(_ => true);

        // Empty content must stay distinct from null, which means failure. The text variant adds
        // no line break either, as an empty entry has no lines.
        Assert.Equal("", Read(asText, ConfigPath("Config/a.txt")));
        Assert.Empty(_box.Log.Messages);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Read_PackageEntryInAnotherCase_IsFoundAndTheFirstByIndexWins(bool asText)
    {
        string upper = "ASSETS/" + ConfigRel.ToUpperInvariant();
        // Entry names are compared without regard to case, and the lowest index wins. The
        // upper-case entry at index 1 is taken although index 2 matches exactly.
        string apk = UseAndroidWithPackage(("assets/x.txt", "x"), (upper, "first"), ("assets/" + ConfigRel, "second"));
        PathUtils.RegisterInExistInAppFunc(_ => true);

        Assert.Equal(asText ? "first" + Environment.NewLine : "first", Read(asText, ConfigPath("Config/a.txt")));
        AssertClosed(apk);
    }

    [Fact]
    public void ReadFileText_PackageEntryWithLines_EndsEveryLineWithALineBreak()
    {
        // A carriage return, a line feed and the pair of them each end one line, so this entry has
        // four lines. The last, "d", gains a break that the entry did not have.
        UseAndroidWithPackage(("assets/" + ConfigRel, "a\r\nb\rc\nd"));
        PathUtils.RegisterInExistInAppFunc(_ => true);
        string nl = Environment.NewLine;

        Assert.Equal("a" + nl + "b" + nl + "c" + nl + "d" + nl, FileUtils.ReadFileText(ConfigPath("Config/a.txt")));
    }

    [Fact]
    public void ReadFileBytes_PackageEntryLargerThanTheBuffer_IsReadWhole()
    {
        // A single read on a decompressing stream may return only part of the data, so equality
        // needs a loop up to the end. The fixed seed gives the same bytes on every run.
        byte[] big = new byte[25_000];
        new Random(7).NextBytes(big);
        string apk = _box.Root["app.apk"];
        // The archive must be disposed before the read, because its central directory is written
        // only then.
        using (var zip = ZipFile.Open(apk, ZipArchiveMode.Create))
        {
            using Stream s = zip.CreateEntry("assets/" + ConfigRel).Open();
            s.Write(big);
        }

        UseAndroid(apk);
        PathUtils.RegisterInExistInAppFunc(_ => true);

        Assert.Equal(big, FileUtils.ReadFileBytes(ConfigPath("Config/a.txt")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Read_WinClaimedFile_IsLookedForInTheStreamingFolder(bool asText)
    {
        PathUtils.Initialize(false, 3);
        _box.Root.WriteFile("stream/Config/w.txt", "streaming");
        // This file is a decoy: a claimed path is looked up in the streaming folder, and even
        // after that copy is deleted the read gives null instead of "data".
        _box.Root.WriteFile("data/Config/w.txt", "data");
        PathUtils.RegisterInExistInAppFunc(rel => rel == "Config/w.txt");
        string path = PathUtils.GetReleaseResPath("Config/w.txt");

        Assert.Equal(asText ? "streaming" + Environment.NewLine : "streaming", Read(asText, path));

        File.Delete(_box.StreamPath + "/Config/w.txt");
        Assert.Null(Read(asText, path));
        Assert.Single(_box.Log.Errors);
    }

    [Fact]
    public void Read_PathBelowTheStreamingFolderWithAReleaseCopy_ReadsTheCopy()
    {
        PathUtils.Initialize(false, 3);
        _box.Root.WriteFile("stream/Config/c.txt", "original");
        // A path inside the streaming folder is redirected when the same relative file exists
        // below data/StreamingAssets, so an updated copy hides the shipped one.
        _box.Root.WriteFile("data/StreamingAssets/Config/c.txt", "copy");

        Assert.Equal("copy", FileUtils.ReadFileText(_box.StreamPath + "/Config/c.txt"));
        Assert.Equal("copy"u8.ToArray(), FileUtils.ReadFileBytes(_box.StreamPath + "/Config/c.txt"));
    }

    [Fact]
    public void Read_EmptyFileOnDisk_IsEmpty()
    {
        PathUtils.Initialize(false, 3);
        string path = _box.Root.WriteFile("data/empty.txt");

        Assert.Equal("", FileUtils.ReadFileText(path));
        Assert.Empty(FileUtils.ReadFileBytes(path)!);
        Assert.Empty(_box.Log.Messages);
    }

    [Fact]
    public void ReadFileText_FileWithByteOrderMark_DropsTheMark()
    {
        PathUtils.Initialize(false, 3);
        string path = _box.Root["data/bom.txt"];
        // The encoding writes a byte order mark in front of the text; the expected result has no
        // leading U+FEFF.
        File.WriteAllText(path, "text", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal("text", FileUtils.ReadFileText(path));
    }

    [Fact]
    public void Read_BackslashesBelowTheReleaseRoot_AreTurnedIntoSlashesBeforeTheRootIsRemoved()
    {
        PathUtils.Initialize(false, 3);
        // The callback only records what it is asked and claims nothing. Both reads therefore
        // fail, and their results are ignored.
        var asked = new List<string>();
        PathUtils.RegisterInExistInAppFunc(rel =>
        {
            asked.Add(rel);
            return false;
        });

        // Were the root removed first, the remainder would still start with a backslash. The
        // second path is not below the root, so only its slashes change.
        FileUtils.ReadFileBytes(PathUtils.GetReleaseResRootPath() + "\\Config\\b.txt");
        FileUtils.ReadFileBytes("elsewhere\\b.txt");

        Assert.Equal(["Config/b.txt", "elsewhere/b.txt"], asked);
    }

    [Fact]
    public void Read_PackageThatIsNoArchive_PassesTheError()
    {
        string apk = _box.Root.WriteFile("app.apk", "not a zip");
        UseAndroid(apk);
        PathUtils.RegisterInExistInAppFunc(_ => true);

        // A damaged package is reported by exception, unlike a missing entry, which gives null and
        // a log line. AssertClosed then shows that the handle is released on this path as well.
        Assert.Throws<InvalidDataException>(() => FileUtils.ReadFileBytes(ConfigPath("Config/a.txt")));
        Assert.Throws<InvalidDataException>(() => FileUtils.ReadFileText(ConfigPath("Config/a.txt")));
        AssertClosed(apk);
    }

    [Fact]
    public void Read_MissingPackageFile_PassesTheError()
    {
        UseAndroid(_box.Root["missing.apk"]);
        PathUtils.RegisterInExistInAppFunc(_ => true);

        Assert.Throws<FileNotFoundException>(() => FileUtils.ReadFileBytes(ConfigPath("Config/a.txt")));
    }

    [Fact]
    public void Read_NullPath_Throws()
    {
        Assert.Throws<ArgumentNullException>(() => FileUtils.ReadFileBytes(null!));
        Assert.Throws<ArgumentNullException>(() => FileUtils.ReadFileText(null!));
    }

    /// <summary>
    /// Decodes bytes as UTF-8 so that both variants can share expected strings, and passes null
    /// through so that failure is not mistaken for empty content.
    /// </summary>
    private static string? Read(bool asText, string path)
    {
        if (asText)
        {
            return FileUtils.ReadFileText(path);
        }

        byte[]? bytes = FileUtils.ReadFileBytes(path);
        return bytes is null ? null : Encoding.UTF8.GetString(bytes);
    }

    private static string ConfigPath(string relative) => PathUtils.GetConfigFilePath(relative);

    // The package file may be opened exclusively again only when every read closed it.
    private static void AssertClosed(string apk)
    {
        using var exclusive = new FileStream(apk, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }

    private string UseAndroidWithPackage(params (string Name, string Text)[] entries)
    {
        string apk = _box.Root["app.apk"];
        using (var zip = ZipFile.Open(apk, ZipArchiveMode.Create))
        {
            foreach ((string name, string text) in entries)
            {
                // An archive in create mode allows one open entry at a time, so the writer is
                // disposed in every round. The encoding omits the byte order mark, which would
                // otherwise show up in the byte reads.
                using var writer = new StreamWriter(zip.CreateEntry(name).Open(), new UTF8Encoding(false));
                writer.Write(text);
            }
        }

        UseAndroid(apk);
        return apk;
    }

    /// <summary>
    /// Here DataPath names the package file itself, not a folder. No callback is registered, so a
    /// test that wants the package to be searched must do that on its own.
    /// </summary>
    private static void UseAndroid(string apk)
    {
        EngineApp.DataPath = apk;
        PathUtils.Initialize(false, 2);
    }
}
