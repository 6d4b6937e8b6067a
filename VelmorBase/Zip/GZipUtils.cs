using System.Buffers;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;
using Quarn;

namespace VelmorBase;

/// <summary>Extracts files from ZIP archives (not gzip streams), reading each archive front to back with an optional password.</summary>
/// <remarks>
/// Entry names come from the archive: an entry that is a symbolic link, whose name is rooted, names a
/// drive or holds a character the file system never takes, whose final target lies outside the
/// extraction's target folder, or whose way there below that folder meets a link already on disk is
/// skipped, with no folder created and no file written for it. An entry is written up to its declared
/// size and fails once it holds more. Main thread only.
/// </remarks>
public static class GZipUtils
{
    private const int CopyBufferSize = 1024;
    private const string AssetsSegment = "assets";
    private const string SkippedAssetsSegment = "bin";
    private const string StreamingAssetsFolder = "StreamingAssets";

    // Unix file-type bits of the mode that archivers keep in the high half of the external attributes.
    private const int UnixFileTypeMask = 0xF000;
    private const int UnixSymbolicLink = 0xA000;

    private static readonly char[] _segmentSeparators = ['/', '\\'];

    // NUL on every platform, more on some: names holding one cannot be created anywhere here.
    private static readonly SearchValues<char> _unusableNameCharacters = SearchValues.Create(Path.GetInvalidPathChars());

    /// <summary>Extracts the first entry whose file name is <paramref name="file"/> into its folder below <paramref name="unzipPath"/>.</summary>
    /// <param name="originPath">The archive file.</param>
    /// <param name="file">The file name to look for, compared exactly.</param>
    /// <param name="unzipPath">The folder the entry's folder part is placed below.</param>
    /// <param name="password">The archive's password; null or empty for none.</param>
    /// <exception cref="IOException">The archive cannot be opened or read, or a target cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">A target may not be written, or is a folder.</exception>
    /// <exception cref="ZipException">The archive is damaged, an entry holds more than its declared size, or the password is wrong.</exception>
    public static void UnZipFile(string originPath, string file, string unzipPath, string? password)
    {
        using EntryReader reader = EntryReader.Open(File.OpenRead(originPath), password);
        var root = new TargetRoot(unzipPath);
        for (ZipEntry? entry = reader.GetNextEntry(); entry != null; entry = reader.GetNextEntry())
        {
            SplitEntry(entry.Name, out string folderPart, out string fileName);
            if (fileName != file)
            {
                continue;
            }

            string folder = Path.Combine(unzipPath, folderPart);
            string target = fileName.Length == 0 ? folder : Path.Combine(folder, fileName);
            if (!IsSafe(reader, entry, entry.Name, root, target, fileName.Length == 0))
            {
                continue;
            }

            if (folderPart.Length != 0)
            {
                Directory.CreateDirectory(folder);
            }

            if (fileName.Length != 0)
            {
                ExtractTo(target, reader);
            }

            return;
        }
    }

    /// <summary>Extracts every entry of an archive below <paramref name="unzipPath"/>, in archive order.</summary>
    /// <param name="originPath">The archive file.</param>
    /// <param name="unzipPath">The folder to extract into.</param>
    /// <param name="password">The archive's password; null or empty for none.</param>
    /// <exception cref="IOException">The archive cannot be opened or read, or a target cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">A target may not be written, or is a folder.</exception>
    /// <exception cref="ZipException">The archive is damaged, an entry holds more than its declared size, or the password is wrong.</exception>
    public static void UnZipFileAll(string originPath, string unzipPath, string? password)
    {
        using EntryReader reader = EntryReader.Open(File.OpenRead(originPath), password);
        var root = new TargetRoot(unzipPath);
        for (ZipEntry? entry = reader.GetNextEntry(); entry != null; entry = reader.GetNextEntry())
        {
            SplitEntry(entry.Name, out string folderPart, out string fileName);
            string folder = folderPart.Length == 0 ? unzipPath : Slashed(Path.Combine(unzipPath, folderPart));
            string target = fileName.Length == 0 ? folder : Slashed(Path.Combine(folder, fileName));
            if (!IsSafe(reader, entry, entry.Name, root, target, fileName.Length == 0))
            {
                continue;
            }

            if (folderPart.Length != 0)
            {
                Directory.CreateDirectory(folder);
            }

            if (fileName.Length != 0)
            {
                ExtractSlashedTo(target, fileName, reader);
            }
        }
    }

    /// <summary>Extracts the streaming assets of an installed Android package into the "StreamingAssets" folder below <paramref name="unzipPath"/>.</summary>
    /// <remarks>
    /// An entry is a streaming asset when the first segment of its folder part is "assets" and the second
    /// is not "bin"; it lands below the base folder with that first segment dropped. An archive that cannot
    /// be opened is written to the engine log first.
    /// </remarks>
    /// <param name="originPath">The package file.</param>
    /// <param name="unzipPath">The folder that receives "StreamingAssets".</param>
    /// <param name="password">The archive's password; null or empty for none.</param>
    /// <exception cref="ArgumentNullException">The package cannot be opened, so the reader has no input.</exception>
    /// <exception cref="IOException">The archive cannot be read or a target cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">A target may not be written, or is a folder.</exception>
    /// <exception cref="ZipException">The archive is damaged, an entry holds more than its declared size, or the password is wrong.</exception>
    public static void UnZipAndroidStreamingAssets(string originPath, string unzipPath, string? password)
    {
        string baseFolder = Path.Combine(unzipPath, StreamingAssetsFolder);
        Stream? archive = null;
        try
        {
            archive = File.OpenRead(originPath);
        }
        catch (Exception e)
        {
            // Logged here because the caller only sees the reader's complaint about the missing input.
            EngineLog.LogException(e);
        }

        using EntryReader reader = EntryReader.Open(archive, password);
        var root = new TargetRoot(baseFolder);
        for (ZipEntry? entry = reader.GetNextEntry(); entry != null; entry = reader.GetNextEntry())
        {
            SplitEntry(entry.Name, out string folderPart, out string fileName);
            if (!TryStreamingAssetFolder(folderPart, out string relativeFolder))
            {
                continue;
            }

            string folder = Slashed(Path.Combine(baseFolder, relativeFolder));
            string target = fileName.Length == 0 ? folder : Slashed(Path.Combine(folder, fileName));
            string relativeName = relativeFolder.Length == 0 ? fileName : relativeFolder + "/" + fileName;
            if (!IsSafe(reader, entry, relativeName, root, target, fileName.Length == 0))
            {
                continue;
            }

            Directory.CreateDirectory(folder);
            if (fileName.Length != 0)
            {
                ExtractSlashedTo(target, fileName, reader);
            }
        }
    }

    /// <summary>Copies the rest of the current entry into a file stream and closes that stream; does nothing when either is absent.</summary>
    /// <param name="fileStream">The output file.</param>
    /// <param name="stream">The reader positioned on an entry.</param>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="ZipException">The entry is damaged or the password is wrong.</exception>
    public static void WriteFile(FileStream? fileStream, ZipInputStream? stream)
    {
        if (fileStream == null || stream == null)
        {
            return;
        }

        CopyAndClose(fileStream, stream, -1, null);
    }

    /// <summary>Fills a record with a file name and the first <paramref name="length"/> bytes of the current entry.</summary>
    /// <param name="info">The record to fill; nothing happens when it is null.</param>
    /// <param name="fileName">The name to store.</param>
    /// <param name="stream">The reader positioned on an entry; when null the buffer stays zero-filled.</param>
    /// <param name="length">The buffer length; bytes past the end of a shorter entry stay zero.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="length"/> is negative.</exception>
    /// <exception cref="ZipException">The entry is damaged or the password is wrong.</exception>
    public static void GetFile(ref FileStreamInfo? info, string fileName, ZipInputStream? stream, int length)
    {
        if (info == null)
        {
            return;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(length);
        info.Name = fileName;
        info.Length = length;
        byte[] buffer = new byte[length];
        info.Buffer = buffer;
        if (stream == null)
        {
            return;
        }

        // Each read goes on where the last ended: the reader may deliver an entry in several pieces.
        int filled = 0;
        int read;
        while (filled < length && (read = ReadEntry(stream, buffer, filled, length - filled)) > 0)
        {
            filled += read;
        }
    }

    private static bool IsSymbolicLink(ZipEntry entry)
    {
        bool unixHost = entry.HostSystem is (int)HostSystemID.Unix or (int)HostSystemID.OSX;
        return unixHost && ((entry.ExternalFileAttributes >> 16) & UnixFileTypeMask) == UnixSymbolicLink;
    }

    private static void SplitEntry(string name, out string folderPart, out string fileName)
    {
        int slash = name.LastIndexOf('/');
        folderPart = slash < 0 ? string.Empty : name[..slash];
        fileName = name[(slash + 1)..];
    }

    private static bool TryStreamingAssetFolder(string folderPart, out string relativeFolder)
    {
        relativeFolder = string.Empty;
        int end = folderPart.IndexOfAny(_segmentSeparators);
        string first = end < 0 ? folderPart : folderPart[..end];
        if (first != AssetsSegment)
        {
            return false;
        }

        if (end < 0)
        {
            return true;
        }

        relativeFolder = folderPart[(end + 1)..];
        int secondEnd = relativeFolder.IndexOfAny(_segmentSeparators);
        string second = secondEnd < 0 ? relativeFolder : relativeFolder[..secondEnd];
        return second != SkippedAssetsSegment;
    }

    private static bool IsSafe(EntryReader reader, ZipEntry entry, string relativeName, TargetRoot root, string target, bool isFolder)
    {
        // The character test comes first: resolving a path that holds NUL fails instead of answering.
        return !reader.IsLink(entry)
            && !entry.Name.AsSpan().ContainsAny(_unusableNameCharacters)
            && !IsRootedOrDrive(relativeName)
            && root.Holds(target, isFolder)
            && !root.LeadsThroughLink(target);
    }

    private static bool IsRootedOrDrive(string name)
    {
        if (name.Length == 0)
        {
            return false;
        }

        bool drive = name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0]);
        return name[0] is '/' or '\\' || drive || Path.IsPathRooted(name);
    }

    private static string Slashed(string path) => path.Replace('\\', '/');

    private static void ExtractSlashedTo(string target, string fileName, EntryReader reader)
    {
        // A backslash in the file name turns into a folder of the target; it has to exist.
        if (fileName.Contains('\\', StringComparison.Ordinal))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        }

        ExtractTo(target, reader);
    }

    private static void ExtractTo(string target, EntryReader reader)
    {
        using FileStream output = File.Create(target);
        reader.CopyCurrentAndClose(output);
    }

    // Copies until the entry ends or, when its size is known, up to that size: one byte more fails the entry
    // there, so a header that understates the size cannot fill the disk first.
    private static void CopyAndClose(FileStream fileStream, Stream stream, long declaredSize, Crc32? crc)
    {
        byte[] buffer = new byte[CopyBufferSize];
        long left = declaredSize;
        int read;
        while ((read = ReadEntry(stream, buffer, 0, left < 0 ? buffer.Length : (int)Math.Min(buffer.Length, Math.Max(left, 1)))) > 0)
        {
            if (left == 0)
            {
                fileStream.Close();
                throw new ZipException($"Size mismatch: the entry holds more than its declared {declaredSize} bytes.");
            }

            fileStream.Write(buffer, 0, read);
            crc?.Update(new ArraySegment<byte>(buffer, 0, read));
            if (left > 0)
            {
                left -= read;
            }
        }

        fileStream.Close();
    }

    // Reads of the archive library; whatever it throws on damaged data reaches the caller as a ZipException.
    private static int ReadEntry(Stream stream, byte[] buffer, int offset, int count)
    {
        try
        {
            return stream.Read(buffer, offset, count);
        }
        catch (Exception e) when (IsLibraryFailure(e))
        {
            throw Damaged(e);
        }
    }

    // The library reports damage through many kinds (index and argument errors, its own decoding
    // errors, an early end of data); I/O errors of the archive file itself pass unchanged.
    private static bool IsLibraryFailure(Exception e) =>
        e is not (ZipException or OutOfMemoryException) && (e is not IOException || e is EndOfStreamException);

    private static ZipException Damaged(Exception e) => new("The archive is damaged: " + e.Message, e);

    // Steps through an archive front to back. The front-to-back reader decrypts only the classic cipher
    // and cannot find the end of a stored entry whose sizes follow its data, so the data of an AES entry
    // and of such a stored entry is read through the central directory, which also tells links from
    // files (local headers carry no file mode). Everything else stays with the front-to-back reader, so
    // the entry order and the errors do not change; the directory reader would also skip the CRC checks.
    private sealed class EntryReader : IDisposable
    {
        private readonly Stream _archive;
        private readonly ZipFile _directory;
        private readonly string? _password;

        // Central entries in the order of their local headers: the n-th entry read front to back is the n-th here.
        private readonly List<ZipEntry> _central;
        private readonly HashSet<string> _links;
        private ZipInputStream _reader;
        private ZipEntry? _current;
        private int _index = -1;

        private EntryReader(Stream archive, ZipFile directory, string? password)
        {
            _archive = archive;
            _directory = directory;
            _password = password;
            _central = directory.Cast<ZipEntry>().OrderBy(e => e.Offset).ToList();
            _links = new HashSet<string>(_central.Where(IsSymbolicLink).Select(e => e.Name), StringComparer.Ordinal);
            _reader = ReaderAt(0);
        }

        public static EntryReader Open(Stream? archive, string? password)
        {
            ArgumentNullException.ThrowIfNull(archive);
            ZipFile? directory = null;
            try
            {
                directory = new ZipFile(archive, leaveOpen: true) { Password = password };
                return new EntryReader(archive, directory, password);
            }
            catch (Exception e)
            {
                directory?.Close();
                archive.Dispose();
                if (IsLibraryFailure(e))
                {
                    throw Damaged(e);
                }

                throw;
            }
        }

        public ZipEntry? GetNextEntry()
        {
            try
            {
                if (_current != null && IsStoredWithDescriptor(_current))
                {
                    // The front-to-back reader cannot step over this entry: it goes on at the next local header.
                    if (_index + 1 >= _central.Count)
                    {
                        _index++;
                        return _current = null;
                    }

                    _reader.Dispose();
                    _reader = ReaderAt(_central[_index + 1].Offset);
                }

                _current = _reader.GetNextEntry();
                _index++;
                return _current;
            }
            catch (Exception e) when (IsLibraryFailure(e))
            {
                throw Damaged(e);
            }
        }

        public bool IsLink(ZipEntry entry) => _links.Contains(entry.Name);

        // Writes the current entry into the file and closes it; a wrong password fails once the file exists, on either path.
        public void CopyCurrentAndClose(FileStream output)
        {
            ZipEntry current = _current!;
            if (current is not { IsCrypted: true, AESKeySize: > 0 } && !IsStoredWithDescriptor(current))
            {
                // Sizes that follow the data are known only to the central directory.
                long declared = current.Size >= 0 ? current.Size : TryCentralOfCurrent()?.Size ?? -1;
                CopyAndClose(output, _reader, declared, null);
                return;
            }

            ZipEntry central = TryCentralOfCurrent()
                ?? throw new ZipException($"The central directory does not match the local entry '{current.Name}'.");
            long position = _archive.Position;
            try
            {
                // Wrong passwords fail on the key check; damaged AES data fails on the authentication code,
                // other data on its CRC, which the directory reader does not check.
                Crc32? crc = central.AESKeySize > 0 ? null : new Crc32();
                using (Stream data = OpenCentral(central))
                {
                    CopyAndClose(output, data, central.Size, crc);
                }

                if (crc != null && crc.Value != central.Crc)
                {
                    throw new ZipException($"CRC mismatch in the entry '{current.Name}'.");
                }
            }
            finally
            {
                // The directory reader moves the shared file; the front-to-back reader goes on from its own place.
                _archive.Position = position;
            }
        }

        public void Dispose()
        {
            _directory.Close();
            _reader.Dispose();
            _archive.Dispose();
        }

        private static bool IsStoredWithDescriptor(ZipEntry entry) =>
            entry.CompressionMethod == CompressionMethod.Stored && (entry.Flags & (int)GeneralBitFlags.Descriptor) != 0;

        private ZipInputStream ReaderAt(long offset)
        {
            _archive.Position = offset;
            return new ZipInputStream(_archive) { Password = _password, IsStreamOwner = false };
        }

        private Stream OpenCentral(ZipEntry central)
        {
            try
            {
                return _directory.GetInputStream(central);
            }
            catch (Exception e) when (IsLibraryFailure(e))
            {
                throw Damaged(e);
            }
        }

        // The central entry at the current place, when it names the same entry and, for an AES entry, is one too.
        private ZipEntry? TryCentralOfCurrent()
        {
            if (_index >= _central.Count)
            {
                return null;
            }

            ZipEntry central = _central[_index];
            bool sameKind = central.AESKeySize > 0 || _current! is not { IsCrypted: true, AESKeySize: > 0 };
            return sameKind && string.Equals(central.Name, _current!.Name, StringComparison.Ordinal) ? central : null;
        }
    }

    // The folder an extraction may write into, resolved once; targets are resolved only to check them.
    private readonly struct TargetRoot
    {
        private static readonly StringComparison _comparison =
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

        private readonly string _full;
        private readonly string _prefix;

        // The root as the file system is given it, backslashes left as they are.
        private readonly string _fileSystemPrefix;

        public TargetRoot(string root)
        {
            _full = Resolve(root);
            _prefix = WithFinalSeparator(_full);
            _fileSystemPrefix = WithFinalSeparator(Path.TrimEndingDirectorySeparator(Path.GetFullPath(root.Length == 0 ? "." : root)));
        }

        public bool Holds(string target, bool isFolder)
        {
            string full = Resolve(target);
            if (string.Equals(full, _full, _comparison))
            {
                return isFolder;
            }

            return full.StartsWith(_prefix, _comparison);
        }

        // Whether the target, or a folder on the way to it below the root, is a link already on disk.
        // Folders and files are created at the full path of the text, with "." and ".." resolved in the
        // text before the file system sees it, so the prefixes of that path are all that it meets.
        public bool LeadsThroughLink(string target)
        {
            for (string? path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(target));
                path != null && path.StartsWith(_fileSystemPrefix, _comparison);
                path = Path.GetDirectoryName(path))
            {
                if (new FileInfo(path).LinkTarget != null)
                {
                    return true;
                }
            }

            return false;
        }

        private static string WithFinalSeparator(string path) =>
            Path.EndsInDirectorySeparator(path) ? path : path + Path.DirectorySeparatorChar;

        // Backslashes count as separators here on every platform, so a name that would climb out
        // where they are separators is refused everywhere.
        private static string Resolve(string path) =>
            Path.TrimEndingDirectorySeparator(Path.GetFullPath(path.Length == 0 ? "." : Slashed(path)));
    }
}
