/*
 * Pins the root paths that each kind of provider derives from three engine folders and the
 * streaming flag, and how PathProviderBase caches them. The constructor sets the static EngineApp
 * folders to short fixed values before a test body creates a provider, and Dispose resets them.
 * Real providers are used to check path values, while CountingProvider counts how often the base
 * class asks for a root. CombinePath and Print are checked through the Windows provider.
 */
using Quarn;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Paths;

[Collection(EngineCollection.Name)]
public sealed class PathProviderTests : IDisposable
{
    private const string D = "/data";
    private const string S = "/stream";
    private const string P = "/persist";
    /// <summary>
    /// Starts with a slash, so it can be appended straight to a folder: D + R is
    /// "/data/StreamingAssets/Assets/GameAssets/Resources".
    /// </summary>
    private const string R = "/StreamingAssets/Assets/GameAssets/Resources";

    /// <summary>
    /// This must run before a provider is made, since a provider keeps the folders it read at
    /// construction. xUnit creates a new instance of the class for each test case, so every row
    /// starts from these values.
    /// </summary>
    public PathProviderTests()
    {
        EngineApp.DataPath = D;
        EngineApp.StreamingAssetsPath = S;
        EngineApp.PersistentDataPath = P;
    }

    public void Dispose() => EngineApp.Reset();

    // Columns: build type, streaming, then the streaming, write, config, resource, package and
    // release-resource roots.
    public static TheoryData<int, bool, string, string, string, string, string, string> RootTable => new()
    {
        { 0, false, D + "/StreamingAssets", S, "Assets/GameAssets/Resources", "", "../..", "../../ReleaseResDir/StreamingAssets" },
        { 0, true, D + "/StreamingAssets", S, D + R, D + R, "../..", "../../ReleaseResDir/StreamingAssets" },
        { 1, false, S, P, S + "/Assets/GameAssets/Resources", "", P, P + "/StreamingAssets" },
        { 1, true, S, P, S + "/Assets/GameAssets/Resources", S + R, P, P + "/StreamingAssets" },
        { 2, false, P + "/StreamingAssets", P, P + R, "", P + "/..", P + "/StreamingAssets" },
        { 2, true, P + "/StreamingAssets", P, P + R, P + R, P + "/..", P + "/StreamingAssets" },
        { 3, false, S, D, D + R, D + R, D, D + "/StreamingAssets" },
        { 3, true, S, D, D + R, D + R, D, D + "/StreamingAssets" },
    };

    /// <summary>
    /// The flag is set after creation and before the first root is read. In the table it changes
    /// the config root only for type 0, and the resource root for types 0, 1 and 2, where it is
    /// empty without streaming. Type 3 gives the same roots either way.
    /// </summary>
    [Theory]
    [MemberData(nameof(RootTable))]
    public void Roots_PerBuildTypeAndStreaming_FollowTheRootTable(
        int buildType, bool isStream, string streaming, string write, string config, string resource, string package, string releaseRes)
    {
        IPathProvider provider = PathProviderFactory.CreateProvider(buildType)!;
        provider.IsStream = isStream;

        Assert.Equal(D, provider.AppDataPath);
        Assert.Equal(S, provider.AppStreamPath);
        Assert.Equal(P, provider.AppPersistentPath);
        Assert.Equal(isStream, provider.IsStream);
        Assert.Equal(streaming, provider.StreamingRootPath);
        Assert.Equal(write, provider.WriteRootPath);
        Assert.Equal(config, provider.ConfigRootPath);
        Assert.Equal(resource, provider.ResourceRootPath);
        Assert.Equal(package, provider.PackageRootPath);
        Assert.Equal(releaseRes, provider.ReleaseResRootPath);
    }

    /// <summary>
    /// Only a whole segment spelled exactly "Android" counts, and the first one wins:
    /// "/a/Android/b/Android/c" is cut to "/a/", with its slash kept. "com.AndroidGame",
    /// "AndroidData" and "android" don't match, so those paths get "/.." appended instead.
    /// </summary>
    [Theory]
    [InlineData("/storage/emulated/0/Android/data/app/files", "/storage/emulated/0/")]
    [InlineData("/data/user/0/app/files", "/data/user/0/app/files/..")]
    [InlineData("/data/user/0/com.AndroidGame/files", "/data/user/0/com.AndroidGame/files/..")]
    [InlineData("/x/AndroidData/files", "/x/AndroidData/files/..")]
    [InlineData("/x/android/files", "/x/android/files/..")]
    [InlineData("/x/Android", "/x/")]
    [InlineData("/a/Android/b/Android/c", "/a/")]
    public void PackageRootPath_Android_CutsBeforeTheFirstAndroidSegment(string persistent, string expected)
    {
        EngineApp.PersistentDataPath = persistent;

        Assert.Equal(expected, new PathProviderAndroid().PackageRootPath);
    }

    /// <summary>
    /// Both roots are read before the switch on purpose. That fills the caches, so the second pair
    /// of asserts fails if the setter leaves old values behind.
    /// </summary>
    [Fact]
    public void IsStream_EditorSwitchedOn_ComputesTheRootsAgain()
    {
        var provider = new PathProviderEditor();
        Assert.Equal("Assets/GameAssets/Resources", provider.ConfigRootPath);
        Assert.Equal("", provider.ResourceRootPath);

        provider.IsStream = true;

        Assert.Equal(D + R, provider.ConfigRootPath);
        Assert.Equal(D + R, provider.ResourceRootPath);
    }

    /// <summary>
    /// Setting the flag to the value it already has must not drop the cache. The count stays at 1
    /// after false is set over false, rises to 2 when true brings a recomputation, and stays at 2
    /// when true is set again. Assert.Same backs this up, because Count builds a new string on each
    /// call.
    /// </summary>
    [Fact]
    public void Roots_ReadAgain_ComeFromTheCacheUntilTheStreamingFlagChanges()
    {
        var provider = new CountingProvider();
        string first = provider.ConfigRootPath;
        _ = provider.ConfigRootPath;
        provider.IsStream = false;
        Assert.Same(first, provider.ConfigRootPath);
        Assert.Equal(1, provider.Calls["config"]);

        provider.IsStream = true;
        Assert.Equal("config:True", provider.ConfigRootPath);
        Assert.Equal(2, provider.Calls["config"]);

        provider.IsStream = true;
        _ = provider.ConfigRootPath;
        Assert.Equal(2, provider.Calls["config"]);
    }

    /// <summary>
    /// Reading everything twice before the change shows one computation per root, and the read
    /// after it must add exactly one more. The key count of 6 guards against a root that was never
    /// asked for, which Assert.All over the values would miss.
    /// </summary>
    [Fact]
    public void IsStream_Changed_ClearsAllSixCaches()
    {
        var provider = new CountingProvider();
        ReadAll(provider);
        ReadAll(provider);
        Assert.All(provider.Calls.Values, count => Assert.Equal(1, count));

        provider.IsStream = true;
        ReadAll(provider);

        Assert.Equal(6, provider.Calls.Count);
        Assert.All(provider.Calls.Values, count => Assert.Equal(2, count));
    }

    /// <summary>
    /// The Windows write root is derived from the data folder, so it too must keep the value read
    /// at construction.
    /// </summary>
    [Fact]
    public void Folders_EngineChangesAfterConstruction_StayAsRead()
    {
        var provider = new PathProviderWin();
        EngineApp.DataPath = "/elsewhere";

        Assert.Equal(D, provider.AppDataPath);
        Assert.Equal(D, provider.WriteRootPath);
    }

    /// <summary>
    /// An empty or null root returns the relative path as it is, and a path already below the root
    /// isn't joined twice. "/rx" merely shares its first letters with "/r", so it is joined to
    /// "/r/rx". The comparison is case-sensitive, and nothing is normalised: "/r/" with "x" keeps
    /// both slashes and "./../x" keeps its dots.
    /// </summary>
    [Theory]
    [InlineData("", "a/b", "a/b")]
    [InlineData(null, "a/b", "a/b")]
    [InlineData("/r", "x", "/r/x")]
    [InlineData("/r", "/x", "/r/x")]
    [InlineData("/r", "", "/r")]
    [InlineData("/r", "/r/x", "/r/x")]
    [InlineData("/r", "/r\\x", "/r\\x")]
    [InlineData("/r", "/r", "/r")]
    [InlineData("/r", "/rx", "/r/rx")]
    [InlineData("/r", "rx", "/r/rx")]
    [InlineData("/r/", "x", "/r//x")]
    [InlineData("/r/", "/r/x", "/r/x")]
    [InlineData("/r", "/R/x", "/r/R/x")]
    [InlineData("/r", "./../x", "/r/./../x")]
    public void CombinePath_RootAndRelativePath_JoinsByTheFirstMatchingRule(string? root, string relative, string expected)
    {
        Assert.Equal(expected, new PathProviderWin().CombinePath(root!, relative));
    }

    /// <summary>
    /// A null root is accepted as if it were empty, but a null relative path is rejected.
    /// </summary>
    [Fact]
    public void CombinePath_NullRelativePath_Throws()
    {
        Assert.Throws<ArgumentNullException>(() => new PathProviderWin().CombinePath("/r", null!));
    }

    /// <summary>
    /// The last line ends with a line break too. Environment.NewLine keeps the expected text right
    /// on each platform.
    /// </summary>
    [Fact]
    public void Print_WinProvider_ListsTheFoldersAndRootsOnePerLine()
    {
        string nl = Environment.NewLine;
        string expected =
            "Print All PathList:" + nl +
            "AppDataPath:" + D + nl +
            "AppStreamPath:" + S + nl +
            "AppPersistentPath:" + P + nl +
            "StreamingRootPath:" + S + nl +
            "WriteRootPath:" + D + nl +
            "ConfigRootPath:" + D + R + nl +
            "ResourceRootPath:" + D + R + nl +
            "PackageRootPath:" + D + nl +
            "ReleaseResRootPath:" + D + "/StreamingAssets" + nl;

        Assert.Equal(expected, new PathProviderWin().Print());
    }

    /// <summary>
    /// Print must read the roots through the cached properties. If it called the hooks directly,
    /// the reads that follow would raise the counts to 2.
    /// </summary>
    [Fact]
    public void Print_FillsTheRootCaches()
    {
        var provider = new CountingProvider();
        provider.Print();
        ReadAll(provider);

        Assert.All(provider.Calls.Values, count => Assert.Equal(1, count));
    }

    private static void ReadAll(IPathProvider provider)
    {
        _ = provider.StreamingRootPath;
        _ = provider.WriteRootPath;
        _ = provider.ConfigRootPath;
        _ = provider.ResourceRootPath;
        _ = provider.PackageRootPath;
        _ = provider.ReleaseResRootPath;
    }

    /// <summary>
    /// Stands in for a real provider: each hook records its call under its own key and returns a
    /// text that shows the flag at that moment, such as "config:False" and later "config:True".
    /// </summary>
    private sealed class CountingProvider : PathProviderBase
    {
        public Dictionary<string, int> Calls { get; } = [];

        protected override string OnGetConfigRootPath() => Count("config");

        protected override string OnGetPackageRootPath() => Count("package");

        protected override string OnGetReleaseResRootPath() => Count("release");

        protected override string OnGetResourceRootPath() => Count("resource");

        protected override string OnGetStreamingRootPath() => Count("streaming");

        protected override string OnGetWriteRootPath() => Count("write");

        private string Count(string root)
        {
            // GetValueOrDefault gives 0 for a key not seen yet, so the first call stores 1.
            Calls[root] = Calls.GetValueOrDefault(root) + 1;
            return root + ":" + IsStream;
        }
    }
}
