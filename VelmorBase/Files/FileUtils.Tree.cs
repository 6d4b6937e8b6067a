namespace VelmorBase;

public static partial class FileUtils
{
    [Flags]
    private enum WalkMode
    {
        // The public walk: hidden folders are skipped, linked folders are followed, every
        // sub-folder is entered when the walker is recursive.
        None = 0,

        // Hidden folders (the start folder included) are walked like any other.
        IncludeHidden = 1,

        // A folder that is a symbolic link is reported but never entered.
        StayOnTree = 2,

        // Sub-folders of the start folder are reported but not entered.
        StartFolderOnly = 4,
    }

    /// <summary>Creates every folder of a "/"-separated path that does not exist yet.</summary>
    /// <param name="dirName">The path.</param>
    /// <returns>True once every folder of the path exists.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="dirName"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="dirName"/> is empty.</exception>
    /// <exception cref="IOException">A folder cannot be created.</exception>
    public static bool CreateDirectory(string dirName)
    {
        ArgumentException.ThrowIfNullOrEmpty(dirName);
        string[] parts = dirName.Split('/');
        if (dirName[0] == '/')
        {
            parts[0] = "/";
        }

        string? prefix = null;
        foreach (string part in parts)
        {
            if (part.Length == 0)
            {
                continue;
            }

            prefix = prefix is null ? part : prefix == "/" ? "/" + part : prefix + "/" + part;
            if (!Directory.Exists(prefix))
            {
                Directory.CreateDirectory(prefix);
            }
        }

        return true;
    }

    /// <summary>
    /// Walks the folder tree at <paramref name="dirName"/>: each folder's files first, then its
    /// sub-folders, entering the sub-folder listed last first. Hidden folders are skipped.
    /// </summary>
    /// <param name="dirName">The start folder.</param>
    /// <param name="walker">The walker told about each file and sub-folder.</param>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="dirName"/> is empty.</exception>
    /// <exception cref="IOException">A folder cannot be listed.</exception>
    public static void WalkTree(string dirName, ITreeWalker walker) => Walk(dirName, walker, WalkMode.None);

    /// <summary>The files of a tree, leaving out the names the filter answers true for.</summary>
    /// <param name="path">The start folder.</param>
    /// <param name="filter">Answers true for the names to leave out; none keeps all.</param>
    /// <param name="recursive">Whether to go below the start folder.</param>
    /// <returns>A new list in walk order.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="path"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="path"/> is empty.</exception>
    /// <exception cref="IOException">A folder cannot be listed.</exception>
    public static List<string> GetFileList(string path, MyFunc<string, bool>? filter, bool recursive)
    {
        var list = new List<string>();
        WalkTree(path, new FileScanner(list, filter, recursive));
        return list;
    }

    /// <summary>
    /// The sub-folders of a tree, leaving out the names the filter answers true for (a folder left
    /// out is still entered); without <paramref name="recursive"/>, only the start folder's own
    /// non-hidden sub-folders.
    /// </summary>
    /// <param name="path">The start folder.</param>
    /// <param name="filter">Answers true for the names to leave out; none keeps all.</param>
    /// <param name="recursive">Whether to go below the start folder's own sub-folders.</param>
    /// <returns>A new list in walk order.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="path"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="path"/> is empty.</exception>
    /// <exception cref="IOException">A folder cannot be listed.</exception>
    public static List<string> GetDirectoryList(string path, MyFunc<string, bool>? filter, bool recursive)
    {
        var list = new List<string>();

        // A non-recursive scanner would stop the walk before any sub-folder is listed; a flat
        // listing asks for the start folder's own sub-folders, reported but not entered.
        Walk(path, new DirectoryScanner(list, filter, true), recursive ? WalkMode.None : WalkMode.StartFolderOnly);
        return list;
    }

    /// <summary>
    /// Deletes everything below <paramref name="dirName"/>, hidden entries included, and with
    /// <paramref name="delSelf"/> the folder itself. A folder that is a symbolic link is removed
    /// as a link; nothing behind it is touched.
    /// </summary>
    /// <param name="dirName">The folder.</param>
    /// <param name="delSelf">Whether to delete the folder itself too.</param>
    /// <returns>True when anything was found below the folder.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="dirName"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="dirName"/> is empty.</exception>
    /// <exception cref="IOException">An entry cannot be listed or deleted.</exception>
    /// <exception cref="UnauthorizedAccessException">An entry may not be deleted.</exception>
    public static bool RemoveTree(string dirName, bool delSelf)
    {
        int found;
        using (var deleter = new TreeDeleter())
        {
            // The deleter deletes what it recorded when disposed, also when the walk fails
            // half-way; the walk's error then passes on.
            Walk(dirName, deleter, WalkMode.IncludeHidden | WalkMode.StayOnTree);
            found = deleter.FileList.Count + deleter.DirList.Count;
        }

        // The start folder as the walk saw it, with no final separator at all: a linked start
        // folder is then removed as the link itself, however many separators followed its name.
        string self = FullWithoutFinalSeparator(StringUtils.StandardisePath(dirName));
        if (delSelf && Directory.Exists(self))
        {
            Directory.Delete(self, false);
        }

        return found > 0;
    }

    /// <summary>Does nothing: copying a tree is not offered.</summary>
    /// <param name="from">The source folder.</param>
    /// <param name="to">The target folder.</param>
    /// <returns>False.</returns>
    public static bool CopyTree(string from, string to) => false;

    private static void Walk(string dirName, ITreeWalker walker, WalkMode mode)
    {
        ArgumentException.ThrowIfNullOrEmpty(dirName);
        ArgumentNullException.ThrowIfNull(walker);
        bool includeHidden = (mode & WalkMode.IncludeHidden) != 0;
        bool stayOnTree = (mode & WalkMode.StayOnTree) != 0;
        bool enterSubFolders = (mode & WalkMode.StartFolderOnly) == 0;
        string root = StringUtils.StandardisePath(dirName);
        var stack = new Stack<string>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            string folder = stack.Pop();
            if (!Directory.Exists(folder) || (!includeHidden && IsHidden(folder)) || (stayOnTree && IsLink(folder)))
            {
                continue;
            }

            foreach (string file in List(folder, walker.FileSearchPattern(), files: true))
            {
                if (!walker.DoFile(JoinName(folder, file)))
                {
                    return;
                }
            }

            if (!walker.IsRecursive())
            {
                continue;
            }

            foreach (string sub in List(folder, walker.DirectorySearchPattern(), files: false))
            {
                string name = JoinName(folder, sub);
                if (enterSubFolders)
                {
                    stack.Push(name);
                }

                if ((includeHidden || !IsHidden(name)) && !walker.DoDirectory(name))
                {
                    return;
                }
            }
        }
    }

    // Listing order is left to the file system; sorting by ordinal name makes the walk order the
    // same on every device and file system.
    private static string[] List(string folder, string pattern, bool files)
    {
        string[] paths = files ? Directory.GetFiles(folder, pattern) : Directory.GetDirectories(folder, pattern);
        string[] names = new string[paths.Length];
        for (int i = 0; i < paths.Length; i++)
        {
            names[i] = Path.GetFileName(paths[i]);
        }

        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    private static string JoinName(string folder, string name) =>
        folder.EndsWith('/') ? folder + name : folder + "/" + name;

    // On the target a folder is hidden when its name begins with ".". The full path resolves "."
    // and ".." so that walking "." itself is not taken as hidden.
    private static bool IsHidden(string folder) => Path.GetFileName(FullWithoutFinalSeparator(folder)).StartsWith('.');

    // A final separator makes the system look through a link, so a link is asked about by its
    // full path with every separator run collapsed and none left at the end.
    private static bool IsLink(string folder) => new DirectoryInfo(FullWithoutFinalSeparator(folder)).LinkTarget is not null;

    private static string FullWithoutFinalSeparator(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
}
