using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Files;

public sealed partial class FileUtilsTests
{
    [Fact]
    public void WalkTree_ExampleTree_ReportsFilesFirstThenSubFoldersAndEntersTheLastListedFirst()
    {
        string root = ExampleTree();
        var walker = new RecordingWalker();

        FileUtils.WalkTree(root, walker);

        // Subfolders are reported as x, y but entered as y, x, as if taken from a stack. Both
        // patterns are asked again for each folder, even for y and x, which have no subfolders.
        Assert.Equal(
        [
            "files?",
            "file " + root + "/a.txt",
            "recursive?",
            "dirs?",
            "dir " + root + "/x",
            "dir " + root + "/y",
            "files?",
            "file " + root + "/y/c.txt",
            "recursive?",
            "dirs?",
            "files?",
            "file " + root + "/x/b.txt",
            "recursive?",
            "dirs?",
        ], walker.Calls);
    }

    [Fact]
    public void WalkTree_BackslashesAndFinalSlash_NamesBeginWithTheStandardisedRoot()
    {
        string root = ExampleTree();
        var walker = new RecordingWalker();

        // The start is passed as "...\tree\", yet the reported names begin with the slash form and
        // contain no doubled separator.
        FileUtils.WalkTree(root.Replace('/', '\\') + "\\", walker);

        Assert.Contains("file " + root + "/a.txt", walker.Calls);
        Assert.Contains("file " + root + "/x/b.txt", walker.Calls);
    }

    [Fact]
    public void WalkTree_DoFileAnswersFalse_EndsTheWalk()
    {
        string root = ExampleTree();
        var walker = new RecordingWalker { FileAnswer = false };

        FileUtils.WalkTree(root, walker);

        // A false answer stops the whole walk, not just the current folder: not even the question
        // about recursion follows.
        Assert.Equal(["files?", "file " + root + "/a.txt"], walker.Calls);
    }

    [Fact]
    public void WalkTree_DoDirectoryAnswersFalse_EndsTheWalk()
    {
        string root = ExampleTree();
        var walker = new RecordingWalker { DirectoryAnswer = false };

        FileUtils.WalkTree(root, walker);

        // The walk ends after x is reported, so y is not reported and neither folder is entered.
        Assert.Equal(["files?", "file " + root + "/a.txt", "recursive?", "dirs?", "dir " + root + "/x"], walker.Calls);
    }

    [Fact]
    public void WalkTree_NotRecursive_ReportsOnlyTheStartFoldersFiles()
    {
        string root = ExampleTree();
        var walker = new RecordingWalker { Recursive = false };

        FileUtils.WalkTree(root, walker);

        // The question about recursion comes before the folders are listed. Answering false
        // therefore also suppresses the DoDirectory calls for direct subfolders.
        Assert.Equal(["files?", "file " + root + "/a.txt", "recursive?"], walker.Calls);
    }

    [Fact]
    public void WalkTree_SearchPatterns_SelectFilesAndFolders()
    {
        string root = ExampleTree();
        _box.Root.WriteFile("tree/x/b.log");
        var walker = new RecordingWalker { FilePattern = "*.log", DirectoryPattern = "x" };

        FileUtils.WalkTree(root, walker);

        // The recorded questions end in "?" and are dropped here, which leaves only the reports.
        // Neither a.txt nor y matches its pattern.
        Assert.Equal(["dir " + root + "/x", "file " + root + "/x/b.log"], walker.Calls.Where(c => !c.EndsWith('?')));
    }

    [Fact]
    public void WalkTree_HiddenFolder_IsNeitherReportedNorEnteredWhileHiddenFilesAreReported()
    {
        string root = ExampleTree();
        _box.Root.WriteFile("tree/.cache/inside.txt");
        _box.Root.WriteFile("tree/.hidden.txt");

        List<string> files = FileUtils.GetFileList(root, null, true);
        var walker = new RecordingWalker();
        FileUtils.WalkTree(root, walker);

        // A leading dot hides folders only; a file such as .hidden.txt is listed, and comes first
        // because "." sorts before "a".
        Assert.Equal([root + "/.hidden.txt", root + "/a.txt", root + "/y/c.txt", root + "/x/b.txt"], files);
        Assert.DoesNotContain(walker.Calls, c => c.Contains(".cache"));
    }

    [Fact]
    public void WalkTree_HiddenStartFolder_ReportsNothing()
    {
        _box.Root.WriteFile(".tree/a.txt");
        var walker = new RecordingWalker();

        FileUtils.WalkTree(_box.Root[".tree"], walker);

        // The rule for hidden folders covers the start as well, and the walker is not even asked
        // for a pattern.
        Assert.Empty(walker.Calls);
    }

    [Fact]
    public void WalkTree_DotStartFolder_IsNotTakenAsHidden()
    {
        ExampleTree();

        // The last segment "." begins with a dot but means the folder itself, so the test for
        // hidden names has to exempt it.
        List<string> files = FileUtils.GetFileList(_box.Root["tree/x/."], null, true);

        Assert.Equal([_box.Root["tree/x/./b.txt"]], files);
    }

    [Fact]
    public void WalkTree_EmptyOrNullStart_Throws()
    {
        // Assert.Throws compares the exact type, so empty and null are told apart:
        // ArgumentException for the one, ArgumentNullException for the other.
        Assert.Throws<ArgumentException>(() => FileUtils.WalkTree("", new FileUtils.BaseTreeWalker()));
        Assert.Throws<ArgumentNullException>(() => FileUtils.WalkTree(null!, new FileUtils.BaseTreeWalker()));
        Assert.Throws<ArgumentNullException>(() => FileUtils.WalkTree(_box.Root.FullPath, null!));
    }

    [Fact]
    public void GetFileList_MissingFolder_IsEmpty()
    {
        // A folder that does not exist counts as one without content, so callers get an empty list
        // and need no check beforehand.
        Assert.Empty(FileUtils.GetFileList(_box.Root["missing"], null, true));
        Assert.Empty(FileUtils.GetDirectoryList(_box.Root["missing"], null, false));
        Assert.Empty(FileUtils.GetDirectoryList(_box.Root["missing"], null, true));
    }

    [Fact]
    public void GetFileList_Filter_LeavesOutWhatItAnswersTrueFor()
    {
        string root = ExampleTree();
        _box.Root.WriteFile("tree/a.txt.meta");
        _box.Root.WriteFile("tree/x/b.txt.meta");

        // Three example files and two .meta files make five. The filter works the other way round
        // from a LINQ Where: answering true removes the name.
        Assert.Equal(5, FileUtils.GetFileList(root, null, true).Count);
        Assert.Equal(
            [root + "/a.txt", root + "/y/c.txt", root + "/x/b.txt"],
            FileUtils.GetFileList(root, name => name.EndsWith(".meta", StringComparison.Ordinal), true));
        Assert.Equal([root + "/a.txt", root + "/a.txt.meta"], FileUtils.GetFileList(root, null, false));
    }

    [Fact]
    public void GetDirectoryList_NotRecursive_ListsTheStartFoldersOwnVisibleSubFolders()
    {
        string root = ExampleTree();
        _box.Root.MakeFolder("tree/x/deeper");
        _box.Root.MakeFolder("tree/.cache");
        _box.Root.MakeFolder("tree/z");

        // The list omits .cache because it is hidden and x/deeper because it lies one level down.
        // The filter receives the full path, so it can test for "/y" at the end.
        Assert.Equal([root + "/x", root + "/y", root + "/z"], FileUtils.GetDirectoryList(root, null, false));
        Assert.Equal([root + "/x", root + "/z"], FileUtils.GetDirectoryList(root, name => name.EndsWith("/y", StringComparison.Ordinal), false));
    }

    [Fact]
    public void GetDirectoryList_RecursiveWithAFilter_LeavesTheFolderOutButListsBelowIt()
    {
        string root = ExampleTree();
        _box.Root.MakeFolder("tree/x/deeper");

        Assert.Equal([root + "/x", root + "/y", root + "/x/deeper"], FileUtils.GetDirectoryList(root, null, true));
        // The filter affects only the list, not the walk: x is dropped, but it is still entered
        // and x/deeper is found.
        Assert.Equal([root + "/y", root + "/x/deeper"], FileUtils.GetDirectoryList(root, name => name == root + "/x", true));
    }

    [Fact]
    public void DirectoryScanner_NotRecursiveInThePublicWalk_ListsNothing()
    {
        string root = ExampleTree();
        var dirs = new List<string>();

        // With recursion off, WalkTree ends before it reports any folder, so this scanner stays
        // empty. GetDirectoryList with false does list direct subfolders, so it cannot rest on
        // this plain walk.
        FileUtils.WalkTree(root, new FileUtils.DirectoryScanner(dirs, null, false));

        Assert.Empty(dirs);
    }

    [Fact]
    public void RemoveTree_FolderWithOnlyAnEmptySubFolder_FindsItAndLeavesNothing()
    {
        _box.Root.MakeFolder("tree/empty");

        // The result tells whether anything was found below the start folder, and an empty
        // subfolder is enough for true.
        Assert.True(FileUtils.RemoveTree(_box.Root["tree"], true));
        Assert.False(Directory.Exists(_box.Root["tree"]));
    }

    [Fact]
    public void RemoveTree_EmptyFolder_FindsNothingAndDeletesItWithDelSelf()
    {
        _box.Root.MakeFolder("keep");
        _box.Root.MakeFolder("drop");

        // False does not mean that nothing was deleted: "drop" contained nothing, so the answer is
        // false, yet the folder itself is gone.
        Assert.False(FileUtils.RemoveTree(_box.Root["keep"], false));
        Assert.False(FileUtils.RemoveTree(_box.Root["drop"], true));

        Assert.True(Directory.Exists(_box.Root["keep"]));
        Assert.False(Directory.Exists(_box.Root["drop"]));
    }

    [Fact]
    public void RemoveTree_MissingFolder_FindsNothing()
    {
        Assert.False(FileUtils.RemoveTree(_box.Root["missing"], true));
        Assert.False(FileUtils.RemoveTree(_box.Root["missing"], false));
    }

    [Fact]
    public void RemoveTree_WithoutDelSelf_EmptiesTheFolderAndKeepsIt()
    {
        string root = ExampleTree();

        Assert.True(FileUtils.RemoveTree(root, false));

        Assert.True(Directory.Exists(root));
        Assert.Empty(Directory.EnumerateFileSystemEntries(root));
    }

    [Fact]
    public void RemoveTree_HiddenSubFolders_AreDeletedToo()
    {
        string root = ExampleTree();
        _box.Root.WriteFile("tree/.cache/inside.txt");
        _box.Root.WriteFile("tree/x/.git/objects/o.bin");
        _box.Root.WriteFile("tree/.hidden.txt");

        // Deletion has to include the hidden folders that the public walk skips. If .cache or .git
        // were left, their parents would not be empty and could not be removed.
        Assert.True(FileUtils.RemoveTree(root, true));

        Assert.False(Directory.Exists(root));
    }

    [Fact]
    public void RemoveTree_HiddenStartFolder_IsEmptiedAndDeletedWithDelSelf()
    {
        _box.Root.WriteFile(".tree/a.txt");
        _box.Root.WriteFile(".tree/.inner/b.txt");

        // A hidden start folder is accepted here, unlike in WalkTree. The first call empties it
        // but keeps it; the second, with new content and a final slash, removes it too.
        Assert.True(FileUtils.RemoveTree(_box.Root[".tree"], false));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_box.Root[".tree"]));

        _box.Root.WriteFile(".tree/c.txt");
        Assert.True(FileUtils.RemoveTree(_box.Root[".tree"] + "/", true));
        Assert.False(Directory.Exists(_box.Root[".tree"]));
    }

    [SkippableFact]
    public void RemoveTree_LinkToAFolderOutsideTheTree_RemovesTheLinkOnly()
    {
        string root = ExampleTree();
        string outside = _box.Root.WriteFile("outside/keep.txt", "keep");
        _box.Root.WriteFile("outside/sub/deep.txt", "keep");
        SymbolicLinks.Make(root + "/x/link", _box.Root["outside"], directory: true);
        SymbolicLinks.Make(root + "/filelink", outside, directory: false);

        Assert.True(FileUtils.RemoveTree(root, true));

        Assert.False(Directory.Exists(root));
        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.True(File.Exists(_box.Root["outside/sub/deep.txt"]));
    }

    [SkippableTheory]
    [InlineData("", false)]
    [InlineData("", true)]
    [InlineData("/", false)]
    [InlineData("/", true)]
    [InlineData("//", false)]
    [InlineData("//", true)]
    [InlineData("///", true)]
    [InlineData("\\", true)]
    [InlineData("\\\\", false)]
    [InlineData("\\\\", true)]
    [InlineData("/\\/", true)]
    public void RemoveTree_StartFolderIsALink_TouchesNothingBehindIt(string separators, bool delSelf)
    {
        _box.Root.WriteFile("outside/keep.txt", "keep");
        _box.Root.WriteFile("outside/sub/deep.txt", "keep");
        string link = _box.Root["link"];
        SymbolicLinks.Make(link, _box.Root["outside"], directory: true);

        Assert.False(FileUtils.RemoveTree(link + separators, delSelf));

        Assert.Equal(!delSelf, System.IO.Path.Exists(link));
        Assert.Equal("keep", File.ReadAllText(_box.Root["outside/keep.txt"]));
        Assert.True(File.Exists(_box.Root["outside/sub/deep.txt"]));
    }

    [SkippableFact]
    public void WalkTree_LinkedFolder_IsFollowedByThePublicWalk()
    {
        string root = ExampleTree();
        _box.Root.WriteFile("outside/o.txt");
        SymbolicLinks.Make(root + "/link", _box.Root["outside"], directory: true);

        Assert.Contains(root + "/link/o.txt", FileUtils.GetFileList(root, null, true));
    }

    [Fact]
    public void RemoveTree_EmptyName_Throws()
    {
        Assert.Throws<ArgumentException>(() => FileUtils.RemoveTree("", true));
    }

    [Fact]
    public void TreeDeleter_Dispose_DeletesFilesThenFoldersChildrenFirst()
    {
        string root = ExampleTree();
        _box.Root.MakeFolder("tree/x/deeper");
        var deleter = new FileUtils.TreeDeleter();
        // The walk only collects names. Nothing is deleted until Dispose, as the File.Exists check
        // below confirms.
        FileUtils.WalkTree(root, deleter);

        Assert.Equal([root + "/a.txt", root + "/y/c.txt", root + "/x/b.txt"], deleter.FileList);
        // Parents are collected before their children. Deleting from the end of the list
        // (x/deeper, y, x) ensures that each folder is empty when its turn comes.
        Assert.Equal([root + "/x", root + "/y", root + "/x/deeper"], deleter.DirList);
        Assert.True(File.Exists(root + "/a.txt"));

        deleter.Dispose();

        // The start folder is not in DirList, so it stays behind, empty.
        Assert.Empty(Directory.EnumerateFileSystemEntries(root));
    }

    [Theory]
    [InlineData("a/b")]
    [InlineData("a//b/")]
    [InlineData("a")]
    public void CreateDirectory_AbsolutePath_CreatesEveryFolder(string relative)
    {
        string path = _box.Root.FullPath + "/" + relative;

        Assert.True(FileUtils.CreateDirectory(path));

        Assert.True(Directory.Exists(_box.Root["a"]));
        // For the input "a" the folder a/b must not exist; for the other two it must.
        Assert.Equal(relative.Contains('b'), Directory.Exists(_box.Root["a/b"]));
    }

    [Fact]
    public void CreateDirectory_ExistingPath_ReturnsTrueAndCreatesNothing()
    {
        string path = _box.Root.MakeFolder("exists");
        // The listing is taken before and after, so a stray folder anywhere in the sandbox would
        // be noticed.
        var before = Directory.GetFileSystemEntries(_box.Root.FullPath, "*", SearchOption.AllDirectories);

        Assert.True(FileUtils.CreateDirectory(path));

        Assert.Equal(before, Directory.GetFileSystemEntries(_box.Root.FullPath, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void CreateDirectory_FileInTheWay_PassesTheError()
    {
        _box.Root.WriteFile("file");

        // ThrowsAny also accepts types derived from IOException, so the test does not depend on
        // which one the system's error is turned into.
        Assert.ThrowsAny<IOException>(() => FileUtils.CreateDirectory(_box.Root["file/sub"]));
    }

    [Fact]
    public void CreateDirectory_EmptyName_Throws()
    {
        Assert.Throws<ArgumentException>(() => FileUtils.CreateDirectory(""));
    }

    [Fact]
    public void CopyTree_ReturnsFalseAndCreatesNothing()
    {
        string from = ExampleTree();

        Assert.False(FileUtils.CopyTree(from, _box.Root["copy"]));
        Assert.False(Directory.Exists(_box.Root["copy"]));
    }

    // root/a.txt, root/x/b.txt, root/y/c.txt
    private string ExampleTree()
    {
        _box.Root.WriteFile("tree/a.txt");
        _box.Root.WriteFile("tree/x/b.txt");
        _box.Root.WriteFile("tree/y/c.txt");
        // The root has no final slash, so tests can append "/x" to get exactly the names that the
        // walk reports.
        return _box.Root["tree"];
    }

    /// <summary>
    /// Logs every callback in order, with questions marked by "?". The default answers walk
    /// everything, and a test overrides just the one it is about.
    /// </summary>
    private sealed class RecordingWalker : FileUtils.BaseTreeWalker
    {
        public List<string> Calls { get; } = [];

        public bool FileAnswer { get; init; } = true;

        public bool DirectoryAnswer { get; init; } = true;

        public bool Recursive { get; init; } = true;

        public string FilePattern { get; init; } = "*";

        public string DirectoryPattern { get; init; } = "*";

        public override bool IsRecursive()
        {
            Calls.Add("recursive?");
            return Recursive;
        }

        public override bool DoFile(string name)
        {
            // The call is logged before the answer is given, so the file that ends a walk still
            // appears in the list.
            Calls.Add("file " + name);
            return FileAnswer;
        }

        public override bool DoDirectory(string name)
        {
            Calls.Add("dir " + name);
            return DirectoryAnswer;
        }

        public override string FileSearchPattern()
        {
            Calls.Add("files?");
            return FilePattern;
        }

        public override string DirectorySearchPattern()
        {
            Calls.Add("dirs?");
            return DirectoryPattern;
        }
    }
}
