namespace VelmorBase;

public static partial class FileUtils
{
    /// <summary>A walker told about each file and sub-folder of a walked tree.</summary>
    public interface ITreeWalker
    {
        /// <summary>Whether the walk lists, reports and enters the sub-folders of each folder.</summary>
        /// <returns>True to go below the start folder.</returns>
        bool IsRecursive();

        /// <summary>Told about one file.</summary>
        /// <param name="name">The file's path.</param>
        /// <returns>False to end the walk.</returns>
        bool DoFile(string name);

        /// <summary>Told about one sub-folder.</summary>
        /// <param name="name">The folder's path, without a final "/".</param>
        /// <returns>False to end the walk.</returns>
        bool DoDirectory(string name);

        /// <summary>The wildcard pattern of the files to list in each folder.</summary>
        /// <returns>The pattern; "*" matches every name.</returns>
        string FileSearchPattern();

        /// <summary>The wildcard pattern of the sub-folders to list in each folder.</summary>
        /// <returns>The pattern; "*" matches every name.</returns>
        string DirectorySearchPattern();
    }

    /// <summary>A walker that goes through the whole tree and accepts everything; the base of the game's own walkers.</summary>
    public class BaseTreeWalker : ITreeWalker
    {
        /// <inheritdoc/>
        public virtual bool IsRecursive() => true;

        /// <inheritdoc/>
        public virtual bool DoFile(string name) => true;

        /// <inheritdoc/>
        public virtual bool DoDirectory(string name) => true;

        /// <inheritdoc/>
        public virtual string FileSearchPattern() => "*";

        /// <inheritdoc/>
        public virtual string DirectorySearchPattern() => "*";
    }

    /// <summary>Records every file and sub-folder of a walk and deletes them when disposed.</summary>
    public class TreeDeleter : BaseTreeWalker, IDisposable
    {
        /// <summary>The files recorded, in walk order.</summary>
        public List<string> FileList = [];

        /// <summary>The sub-folders recorded, in walk order; each comes after its parent.</summary>
        public List<string> DirList = [];

        /// <inheritdoc/>
        public override bool IsRecursive() => true;

        /// <inheritdoc/>
        public override bool DoFile(string name)
        {
            FileList.Add(name);
            return true;
        }

        /// <inheritdoc/>
        public override bool DoDirectory(string name)
        {
            DirList.Add(name);
            return true;
        }

        /// <summary>Deletes the recorded files in order, then the recorded folders from the last to the first.</summary>
        /// <exception cref="IOException">A folder is not empty or an entry cannot be deleted.</exception>
        /// <exception cref="UnauthorizedAccessException">An entry may not be deleted.</exception>
        public void Dispose()
        {
            Dispose(true);
            GC.SuppressFinalize(this);
        }

        /// <summary>Deletes what was recorded.</summary>
        /// <param name="disposing">True when called from <see cref="Dispose()"/>.</param>
        protected virtual void Dispose(bool disposing)
        {
            if (!disposing)
            {
                return;
            }

            foreach (string file in FileList)
            {
                File.Delete(file);
            }

            // Every folder was recorded after its parent, so the reverse order empties children
            // before their parents are deleted.
            for (int i = DirList.Count - 1; i >= 0; i--)
            {
                Directory.Delete(DirList[i], false);
            }
        }
    }

    /// <summary>Collects the files of a walk into the caller's list, leaving out those the filter answers true for.</summary>
    public class FileScanner : BaseTreeWalker
    {
        private readonly List<string> _allFiles;
        private readonly MyFunc<string, bool>? _filter;
        private readonly bool _recursive;

        /// <summary>Creates a scanner over the caller's list.</summary>
        /// <param name="fs">The list the files are appended to.</param>
        /// <param name="aFilter">Answers true for the names to leave out; none keeps all.</param>
        /// <param name="aRecursive">Whether to go below the start folder.</param>
        public FileScanner(List<string> fs, MyFunc<string, bool>? aFilter, bool aRecursive)
        {
            _allFiles = fs;
            _filter = aFilter;
            _recursive = aRecursive;
        }

        /// <inheritdoc/>
        public override bool IsRecursive() => _recursive;

        /// <inheritdoc/>
        public override bool DoFile(string name)
        {
            if (_filter is null || !_filter(name))
            {
                _allFiles.Add(name);
            }

            return true;
        }
    }

    /// <summary>Collects the sub-folders of a walk into the caller's list, leaving out those the filter answers true for.</summary>
    public class DirectoryScanner : BaseTreeWalker
    {
        private readonly List<string> _allDirs;
        private readonly MyFunc<string, bool>? _filter;
        private readonly bool _recursive;

        /// <summary>Creates a scanner over the caller's list.</summary>
        /// <param name="fs">The list the folders are appended to.</param>
        /// <param name="theFilter">Answers true for the names to leave out (they are still entered); none keeps all.</param>
        /// <param name="theRecursive">Whether to go below the start folder.</param>
        public DirectoryScanner(List<string> fs, MyFunc<string, bool>? theFilter, bool theRecursive)
        {
            _allDirs = fs;
            _filter = theFilter;
            _recursive = theRecursive;
        }

        /// <inheritdoc/>
        public override bool IsRecursive() => _recursive;

        /// <inheritdoc/>
        public override bool DoDirectory(string name)
        {
            if (_filter is null || !_filter(name))
            {
                _allDirs.Add(name);
            }

            return true;
        }
    }
}
