using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Quarn.Tests.Support;

namespace Quarn.Tests.Storage;

[Collection(EngineCollection.Name)]
public sealed class KeyValueStoreTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private string StoreFile => _scope.Folder.File("store.json");

    /// <summary>Off the main thread the engine log reaches the console only, so tests of other threads read it there.</summary>
    private static StringWriter CaptureConsole()
    {
        var console = new StringWriter();
        EngineLog.ConsoleWriter = console;
        return console;
    }

    private static string[] Warnings(StringWriter console) =>
        [.. console.ToString().Split(Environment.NewLine).Where(l => l.StartsWith("[Warning]", StringComparison.Ordinal))];

    [Fact]
    public void GetSetHasDelete_StringsAndIntegers_BehaveAsAStore()
    {
        var store = new KeyValueStore(StoreFile);
        store.SetString("ResVer", "1.0.3");
        store.SetInt("AssetsTransed", 1);

        Assert.Equal("1.0.3", store.GetString("ResVer"));
        Assert.Equal(1, store.GetInt("AssetsTransed"));
        Assert.True(store.HasKey("ResVer"));
        // Keys are case-sensitive: "resver" does not find "ResVer".
        Assert.False(store.HasKey("resver"));

        store.DeleteKey("ResVer");
        Assert.False(store.HasKey("ResVer"));
        Assert.Equal("GamePackage", store.GetString("ResVer", "GamePackage"));
        // With no default given, a missing string reads as empty, not as null.
        Assert.Equal(string.Empty, store.GetString("ResVer"));
    }

    [Fact]
    public void Get_ValueOfTheOtherKind_ReturnsTheDefault()
    {
        var store = new KeyValueStore(StoreFile);
        store.SetString("s", "7");
        store.SetInt("i", 7);

        // Kinds are not converted: the text "7" is not parsed and the number 7 is not formatted,
        // so both reads fall back to the default passed in.
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal("none", store.GetString("i", "none"));
    }

    [Fact]
    public void Save_ThenReopen_KeepsEveryValue()
    {
        var store = new KeyValueStore(StoreFile);
        // Non-ASCII letters, quotes and a line break must survive JSON escaping and encoding; the
        // two integers below are the ends of the int range.
        store.SetString("text", "中文 \"quoted\" \n line");
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        store.Save();

        var reopened = new KeyValueStore(StoreFile);

        Assert.Equal("中文 \"quoted\" \n line", reopened.GetString("text"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.False(reopened.HasKey("gone"));
        // Loading does not count as a change, so a store just opened has nothing to save.
        Assert.False(reopened.IsDirty);
    }

    [Fact]
    public void Save_NoChanges_WritesNoFile()
    {
        var store = new KeyValueStore(StoreFile);
        // Deleting an absent key or clearing an empty store changes nothing, so Save has no reason
        // to create the file.
        store.DeleteKey("absent");
        store.DeleteAll();
        store.Save();

        Assert.False(File.Exists(StoreFile));
    }

    [Fact]
    public void Save_FolderMissing_CreatesItAndLeavesNoTemporaryFile()
    {
        string file = Path.Combine(_scope.Folder.Path, "a", "b", "prefs.json");
        var store = new KeyValueStore(file);
        store.SetInt("k", 3);
        store.Save();

        // Comparing the whole folder listing, not just the one name, is what shows that no ".tmp"
        // file stays behind.
        Assert.Equal(["prefs.json"], Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName));
        Assert.Equal(3, new KeyValueStore(file).GetInt("k"));
    }

    [Fact]
    public void Save_StaleTemporaryFileFromACrash_IsReplaced()
    {
        // A leftover at the temporary path must neither block Save nor be taken for stored data.
        File.WriteAllText(StoreFile + ".tmp", "half-writ");
        var store = new KeyValueStore(StoreFile);
        store.SetString("k", "v");
        store.Save();

        Assert.False(File.Exists(StoreFile + ".tmp"));
        Assert.Equal("v", new KeyValueStore(StoreFile).GetString("k"));
    }

    [Fact]
    public void Save_CannotWrite_WarnsOnceKeepsTheChangesAndTheOldFile()
    {
        var store = new KeyValueStore(StoreFile);
        store.SetString("k", "old");
        store.Save();
        store.SetString("k", "new");

        // A folder where the temporary file would go makes the write fail.
        Directory.CreateDirectory(StoreFile + ".tmp");
        store.Save();
        store.Save();
        store.Save();
        (string condition, _, _) = Assert.Single(_scope.Log.Entries);
        Assert.Contains(StoreFile, condition, StringComparison.Ordinal);
        Assert.True(store.IsDirty);
        Assert.Equal("old", new KeyValueStore(StoreFile).GetString("k"));

        Directory.Delete(StoreFile + ".tmp");
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal("new", new KeyValueStore(StoreFile).GetString("k"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".tmp")]
    public void Open_FolderWhereTheStoreWrites_WarnsOnceAndEachKindOfSaveFailureOnce(string suffix)
    {
        Directory.CreateDirectory(StoreFile + suffix);

        var store = new KeyValueStore(StoreFile);
        (string opened, _, _) = Assert.Single(_scope.Log.OfType(EngineLogType.Warning));
        Assert.Contains(StoreFile, opened, StringComparison.Ordinal);

        for (int i = 0; i < 20; i++)
        {
            store.SetInt("frame", i);
            store.Save();
        }

        Assert.Equal(2, _scope.Log.OfType(EngineLogType.Warning).Count);
        Assert.Equal(2, _scope.Log.Entries.Count);
        Assert.Equal(19, store.GetInt("frame"));
        Assert.True(store.IsDirty);

        Directory.Delete(StoreFile + suffix);
        store.Save();
        Assert.Equal(19, new KeyValueStore(StoreFile).GetInt("frame"));
        Assert.Equal(2, _scope.Log.Entries.Count);
    }

    [SkippableTheory]
    [InlineData("")]
    [InlineData(".tmp")]
    public async Task OpenAndSave_PipeWhereTheStoreWrites_NeverBlockAndTheSaveReplacesIt(string suffix)
    {
        Skip.If(OperatingSystem.IsWindows(), "named pipes in the file system are a Unix matter");
        Assert.Equal(0, mkfifo(StoreFile + suffix, Convert.ToInt32("644", 8)));
        StringWriter console = CaptureConsole();

        // Opened on another thread, so that a store that blocks on the pipe fails the test instead of hanging it.
        Task<KeyValueStore> opening = Task.Run(() =>
        {
            var store = new KeyValueStore(StoreFile);
            store.SetString("k", "v");
            store.Save();
            return store;
        });

        KeyValueStore store = await opening.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.False(store.IsDirty);
        Assert.Equal("v", new KeyValueStore(StoreFile).GetString("k"));
        Assert.False(File.Exists(StoreFile + ".tmp"));
        Assert.Equal(suffix.Length == 0 ? 1 : 0, Warnings(console).Length);
    }

    public static TheoryData<byte[]> CorruptContents => new()
    {
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("{\"ResVer\": \"1.0"),
        Encoding.UTF8.GetBytes("[1, 2, 3]"),
        Encoding.UTF8.GetBytes("\"just text\""),
        Encoding.UTF8.GetBytes("not json at all"),
        new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0x80, 0x81 },
        Encoding.UTF8.GetBytes("{\"a\": \"\\udc00\" ,}"),
    };

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void Open_CorruptFile_EmptyStoreWarningAndTheFileKeptAside(byte[] contents)
    {
        File.WriteAllBytes(StoreFile, contents);

        var store = new KeyValueStore(StoreFile);

        Assert.False(store.HasKey("ResVer"));
        (string condition, _, _) = Assert.Single(_scope.Log.OfType(EngineLogType.Warning));
        Assert.Contains(StoreFile, condition, StringComparison.Ordinal);
        // The copy is compared byte for byte, so it has to be made from the raw file and not from
        // decoded text.
        Assert.Equal(contents, File.ReadAllBytes(StoreFile + ".corrupt"));

        // The store must stay usable after the bad file, and saving must leave the copy kept aside
        // unchanged.
        store.SetString("ResVer", "2");
        store.Save();
        Assert.Equal("2", new KeyValueStore(StoreFile).GetString("ResVer"));
        Assert.Equal(contents, File.ReadAllBytes(StoreFile + ".corrupt"));
    }

    private static byte[] StoreWithResVer(params byte[] value) =>
        [
            .. Encoding.UTF8.GetBytes("{\"PackageName\": \"GamePackage\", \"ResVer\": \"secret-"),
            .. value,
            .. Encoding.UTF8.GetBytes("\", \"AssetsTransed\": 1}"),
        ];

    // The same store with bytes in the key instead: "Res" + key + "er".
    private static byte[] StoreWithResVerKey(params byte[] key) =>
        [
            .. Encoding.UTF8.GetBytes("{\"PackageName\": \"GamePackage\", \"Res"),
            .. key,
            .. Encoding.UTF8.GetBytes("er\": \"secret-2.0\", \"AssetsTransed\": 1}"),
        ];

    private const string ValueWarning = "the value of \"ResVer\" does not decode and is dropped";
    private const string KeyWarning = "1 entry whose key does not decode is dropped";

    public static TheoryData<string, byte[], string> UndecodableStrings => new()
    {
        { "escaped high surrogate alone", StoreWithResVer([.. Encoding.UTF8.GetBytes("\\ud800")]), ValueWarning },
        { "escaped low surrogate alone", StoreWithResVer([.. Encoding.UTF8.GetBytes("\\udc00x")]), ValueWarning },
        { "escaped surrogates in the wrong order", StoreWithResVer([.. Encoding.UTF8.GetBytes("\\udc00\\ud800")]), ValueWarning },
        { "invalid UTF-8 sequence", StoreWithResVer(0xC3, 0x28), ValueWarning },
        { "UTF-8 sequence cut short", StoreWithResVer(0xE4, 0xB8), ValueWarning },
        { "one flipped high bit", StoreWithResVer((byte)('1' | 0x80), (byte)'.', (byte)'0'), ValueWarning },
        { "key: escaped surrogate alone", StoreWithResVerKey([.. Encoding.UTF8.GetBytes("\\ud800")]), KeyWarning },
        { "key: one flipped high bit", StoreWithResVerKey((byte)('V' | 0x80)), KeyWarning },
    };

    [Theory]
    [MemberData(nameof(UndecodableStrings))]
    public void Open_StringThatDoesNotDecode_DropsThatEntryAloneAndKeepsTheFileAside(string name, byte[] contents, string warning)
    {
        Assert.NotEmpty(name);
        File.WriteAllBytes(StoreFile, contents);

        var store = new KeyValueStore(StoreFile);

        Assert.False(store.HasKey("ResVer"));
        Assert.Equal(string.Empty, store.GetString("ResVer"));
        Assert.Equal("GamePackage", store.GetString("PackageName"));
        Assert.Equal(1, store.GetInt("AssetsTransed"));
        (string condition, _, _) = Assert.Single(_scope.Log.Entries);
        Assert.Contains(warning, condition, StringComparison.Ordinal);
        Assert.Contains(StoreFile + ".corrupt", condition, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", condition, StringComparison.Ordinal);
        Assert.Equal(contents, File.ReadAllBytes(StoreFile + ".corrupt"));

        // The next save writes the file without the dropped entry, so the next start is quiet.
        Assert.True(store.IsDirty);
        store.Save();
        var reopened = new KeyValueStore(StoreFile);
        Assert.False(reopened.HasKey("ResVer"));
        Assert.Equal("GamePackage", reopened.GetString("PackageName"));
        Assert.Equal(1, reopened.GetInt("AssetsTransed"));
        Assert.Single(_scope.Log.Entries);
        Assert.Equal(contents, File.ReadAllBytes(StoreFile + ".corrupt"));
    }

    // A second damaged start while the copy of an earlier one is still there: the newest damaged
    // bytes are the ones kept aside, and the next save writes over neither.
    public static TheoryData<string, byte[], byte[]> SecondCorruptions => new()
    {
        { "corrupt after corrupt", Encoding.UTF8.GetBytes("not json at all"), Encoding.UTF8.GetBytes("{\"ResVer\": \"1.0") },
        { "undecodable after undecodable", StoreWithResVer(0xC3, 0x28), StoreWithResVer(0xE4, 0xB8) },
        { "undecodable after corrupt", Encoding.UTF8.GetBytes("[1, 2, 3]"), StoreWithResVerKey((byte)('V' | 0x80)) },
        { "corrupt after undecodable", StoreWithResVer(0xC3, 0x28), Encoding.UTF8.GetBytes("\"just text\"") },
    };

    [Theory]
    [MemberData(nameof(SecondCorruptions))]
    public void Open_SecondCorruptionWhileAnEarlierCopyIsAside_KeepsTheNewestBytesAside(string name, byte[] earlier, byte[] newer)
    {
        Assert.NotEmpty(name);
        File.WriteAllBytes(StoreFile, earlier);
        var first = new KeyValueStore(StoreFile);
        first.SetString("k", "first run");
        first.Save();
        Assert.Equal(earlier, File.ReadAllBytes(StoreFile + ".corrupt"));
        File.WriteAllBytes(StoreFile, newer);

        var store = new KeyValueStore(StoreFile);

        Assert.Equal(newer, File.ReadAllBytes(StoreFile + ".corrupt"));
        store.SetString("k", "second run");
        store.Save();
        Assert.Equal("second run", new KeyValueStore(StoreFile).GetString("k"));
        Assert.Equal(newer, File.ReadAllBytes(StoreFile + ".corrupt"));
    }

    [Fact]
    public void Open_FileWithByteOrderMarkAndForeignValues_ReadsStringsAndIntegersOnly()
    {
        File.WriteAllBytes(
            StoreFile,
            [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("{\"s\":\"x\",\"i\":5,\"f\":1.5,\"big\":9999999999,\"b\":true,\"o\":{}}")]);

        var store = new KeyValueStore(StoreFile);

        Assert.Equal("x", store.GetString("s"));
        Assert.Equal(5, store.GetInt("i"));
        Assert.All(["f", "big", "b", "o"], key =>
        {
            Assert.True(store.HasKey(key));
            Assert.Equal(-1, store.GetInt(key, -1));
            Assert.Equal("none", store.GetString(key, "none"));
        });
        Assert.Empty(_scope.Log.Entries);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Save_OfAnotherKey_KeepsEveryValueItCannotRead()
    {
        File.WriteAllText(StoreFile, "{\"Volume\":0.8,\"Muted\":true,\"Coins\":3000000000,\"Name\":\"x\"}");

        var store = new KeyValueStore(StoreFile);
        store.SetString("Name", "y");
        store.Save();

        Assert.Equal(
            [("Coins", "3000000000"), ("Muted", "true"), ("Name", "\"y\""), ("Volume", "0.8")],
            RawEntries(File.ReadAllBytes(StoreFile)));
        Assert.Empty(_scope.Log.Entries);
    }

    // Values the store has no getter for, each as its JSON text in the file.
    public static TheoryData<string, string> ForeignValues => new()
    {
        { "fraction", "0.8" },
        { "fraction with zero part", "12.0" },
        { "negative zero fraction", "-0.0" },
        { "exponent", "-1.5E-3" },
        { "beyond a double", "1e400" },
        { "just above 32 bits", "2147483648" },
        { "just below 32 bits", "-2147483649" },
        { "beyond 64 bits", "123456789012345678901234567890" },
        { "true", "true" },
        { "false", "false" },
        { "null", "null" },
        { "empty array", "[]" },
        { "array", "[1, \"a\", {\"b\": null}]" },
        { "empty object", "{}" },
        { "nested object, odd spacing", "{ \"x\" :{\"y\":[1,2 ,3]},\n\t\"z\": \"\\u00e9\"  }" },
        { "object holding text the store could not decode", "{\"s\": \"\\ud800\"}" },
    };

    [Theory]
    [MemberData(nameof(ForeignValues))]
    public void ForeignValue_IsKeptAsItStandsAndReadsAsAbsent(string name, string json)
    {
        Assert.NotEmpty(name);
        File.WriteAllText(StoreFile, "{\"AssetsTransed\": 1, \"Foreign\": " + json + ", \"ResVer\": \"1.0\"}");

        var store = new KeyValueStore(StoreFile);

        Assert.True(store.HasKey("Foreign"));
        Assert.Equal("none", store.GetString("Foreign", "none"));
        Assert.Equal(-7, store.GetInt("Foreign", -7));

        // Saved twice, through a second opening too: the text never drifts.
        store.SetInt("AssetsTransed", 2);
        store.Save();
        var reopened = new KeyValueStore(StoreFile);
        reopened.SetString("ResVer", "2.0");
        reopened.Save();

        Assert.Equal(
            [("AssetsTransed", "2"), ("Foreign", json), ("ResVer", "\"2.0\"")],
            RawEntries(File.ReadAllBytes(StoreFile)));
        Assert.Empty(_scope.Log.Entries);
    }

    [Theory]
    [InlineData("string")]
    [InlineData("integer")]
    [InlineData("delete")]
    [InlineData("delete all")]
    public void ForeignValue_SetOrDeleted_AsAnyKey(string change)
    {
        File.WriteAllText(StoreFile, "{\"Volume\": 0.8, \"Other\": [1]}");
        var store = new KeyValueStore(StoreFile);

        switch (change)
        {
            case "string":
                store.SetString("Volume", "loud");
                break;
            case "integer":
                store.SetInt("Volume", 8);
                break;
            case "delete":
                store.DeleteKey("Volume");
                break;
            default:
                store.DeleteAll();
                break;
        }

        Assert.True(store.IsDirty);
        store.Save();
        var reopened = new KeyValueStore(StoreFile);

        Assert.Equal(change == "string" ? "loud" : string.Empty, reopened.GetString("Volume"));
        Assert.Equal(change == "integer" ? 8 : 0, reopened.GetInt("Volume"));
        Assert.Equal(change is "string" or "integer", reopened.HasKey("Volume"));
        Assert.Equal(change != "delete all", reopened.HasKey("Other"));
    }

    [Fact]
    public void Open_UndecodableStringBesideForeignValues_DropsThatEntryAloneAndKeepsTheRest()
    {
        byte[] contents = [.. Encoding.UTF8.GetBytes("{\"Volume\": 0.8, \"ResVer\": \"\\ud800\", \"Levels\": {\"a\": [true]}}")];
        File.WriteAllBytes(StoreFile, contents);

        var store = new KeyValueStore(StoreFile);
        store.Save();

        Assert.Equal([("Levels", "{\"a\": [true]}"), ("Volume", "0.8")], RawEntries(File.ReadAllBytes(StoreFile)));
        Assert.Equal(contents, File.ReadAllBytes(StoreFile + ".corrupt"));
        Assert.Single(_scope.Log.Entries);
    }

    /// <summary>The file's entries in file order, each with its value's JSON text as it stands in the file.</summary>
    private static (string Key, string Json)[] RawEntries(byte[] file)
    {
        using JsonDocument doc = JsonDocument.Parse(file);
        return [.. doc.RootElement.EnumerateObject().Select(p => (p.Name, Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8Value(p.Value))))];
    }

    [Fact]
    public void Set_NullArguments_Throw()
    {
        var store = new KeyValueStore(StoreFile);

        Assert.Throws<ArgumentNullException>(() => store.SetString(null!, "v"));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        // Assert.Throws wants the exact type, so an ArgumentNullException would not pass for the
        // empty path.
        Assert.Throws<ArgumentException>(() => new KeyValueStore(string.Empty));
    }

    [Fact]
    public void Set_FromManyThreads_NoChangeIsLost()
    {
        var store = new KeyValueStore(StoreFile);
        Parallel.For(0, 200, i => store.SetInt("k" + i, i));
        store.Save();

        var reopened = new KeyValueStore(StoreFile);
        // The default of -1 is never a stored value here, so a lost key shows up even for "k0",
        // whose value is 0.
        Assert.All(Enumerable.Range(0, 200), i => Assert.Equal(i, reopened.GetInt("k" + i, -1)));
    }

    [Fact]
    public async Task Save_FromTwoThreadsAtOnce_EverySaveLandsAndTheLastValuesAreOnDisk()
    {
        const int SavesPerThread = 1000;
        var store = new KeyValueStore(StoreFile);
        StringWriter console = CaptureConsole();
        using var start = new Barrier(2);
        Task[] savers = [.. Enumerable.Range(0, 2).Select(t => Task.Factory.StartNew(
            () =>
            {
                start.SignalAndWait();
                for (int i = 1; i <= SavesPerThread; i++)
                {
                    store.SetInt("thread" + t, i);
                    store.Save();
                }
            },
            TaskCreationOptions.LongRunning))];

        await Task.WhenAll(savers);

        Assert.Empty(console.ToString());
        Assert.False(store.IsDirty);
        var reopened = new KeyValueStore(StoreFile);
        Assert.Equal(SavesPerThread, reopened.GetInt("thread0"));
        Assert.Equal(SavesPerThread, reopened.GetInt("thread1"));
        Assert.Equal(["store.json"], Directory.GetFiles(_scope.Folder.Path).Select(Path.GetFileName));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);
}
