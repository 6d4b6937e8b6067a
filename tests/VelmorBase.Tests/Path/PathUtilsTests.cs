/*
 * Exercises PathUtils, the static front that holds the current provider, the build type, the
 * update flags and the "exists in app" callback. Initialize swaps the provider and its folders,
 * while the flags and the callback outlive it. Each test gets its own PathSandbox, which supplies
 * the engine folders and is disposed at the end. Because the state is static, the defaults before
 * any Initialize can only be seen in a second copy of the library, which FreshLibraryContext loads
 * and the Call helper reaches by reflection.
 */
using System.Reflection;
using System.Runtime.Loader;
using Quarn;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Paths;

[Collection(EngineCollection.Name)]
public sealed class PathUtilsTests : IDisposable
{
    private const string R = "/StreamingAssets/Assets/GameAssets/Resources";
    private readonly PathSandbox _box = new();

    public void Dispose() => _box.Dispose();

    [Fact]
    public void FirstUse_BeforeAnyInitialize_IsTheEditorWithoutStreaming()
    {
        // A fresh copy of the library has its static state untouched by the other tests.
        var context = new FreshLibraryContext();
        try
        {
            // The type is looked up by name in the newly loaded assembly. The NotSame check proves
            // that it really is another type with its own static fields; otherwise the asserts
            // below would read state left by other tests.
            Type pathUtils = context.LoadFromAssemblyPath(typeof(PathUtils).Assembly.Location).GetType(typeof(PathUtils).FullName!)!;
            Assert.NotSame(typeof(PathUtils), pathUtils);

            Assert.Equal(0, Call<int>(pathUtils, nameof(PathUtils.GetBuildType)));
            Assert.False(Call<bool>(pathUtils, nameof(PathUtils.IsStreaming)));
            // The editor's write root is the streaming folder, so this also shows that the copy
            // sees the sandbox's engine folders.
            Assert.Equal(_box.StreamPath + "/Log", Call<string>(pathUtils, nameof(PathUtils.GetWritePath), "/Log"));
            Assert.False(Call<bool>(pathUtils, nameof(PathUtils.EnabelUpdateRes)));
            Assert.False(Call<bool>(pathUtils, nameof(PathUtils.CanUpdateToNextRes)));
            Assert.False(Call<bool>(pathUtils, nameof(PathUtils.IsExistInApp), "a"));
        }
        finally
        {
            // Unloading a collectible context only completes once nothing refers to its types any
            // more, so no type or instance from it should be kept in a static field.
            context.Unload();
        }
    }

    /// <summary>
    /// The forced setup equals Initialize(true, 1), whose config root lies below the streaming
    /// folder.
    /// </summary>
    [Fact]
    public void ForceUseTransPath_GivesIosWithStreaming()
    {
        PathUtils.ForceUseTransPath();

        Assert.Equal(1, PathUtils.GetBuildType());
        Assert.True(PathUtils.IsStreaming());
        Assert.Equal(_box.StreamPath + "/Assets/GameAssets/Resources/x", PathUtils.GetConfigFilePath("x"));
    }

    /// <summary>
    /// The build type stays 2, so only the flag differs. Without streaming the resource root is
    /// empty, and joining "a" to an empty root gives "a" back.
    /// </summary>
    [Fact]
    public void Initialize_AgainWithoutStreaming_BuildsANewProvider()
    {
        PathUtils.Initialize(true, 2);
        Assert.Equal(_box.PersistentPath + R + "/a", PathUtils.GetResourcePath("a"));

        PathUtils.Initialize(false, 2);

        Assert.False(PathUtils.IsStreaming());
        Assert.Equal("a", PathUtils.GetResourcePath("a"));
    }

    /// <summary>
    /// A changed engine folder has no effect until Initialize runs again, even with the same
    /// arguments, because the current provider keeps the folders it was built with.
    /// </summary>
    [Fact]
    public void Initialize_ReadsTheEngineFoldersAgain()
    {
        PathUtils.Initialize(false, 3);
        EngineApp.DataPath = _box.Root["other"];

        Assert.Equal(_box.DataPath + "/x", PathUtils.GetWritePath("x"));
        PathUtils.Initialize(false, 3);
        Assert.Equal(_box.Root["other"] + "/x", PathUtils.GetWritePath("x"));
    }

    /// <summary>
    /// Streaming gives Android a resource root that isn't empty, so each join here has a visible
    /// prefix. "/a" and "a" both end up behind a single slash.
    /// </summary>
    [Fact]
    public void Joins_AndroidWithStreaming_UseEachRoot()
    {
        string p = _box.PersistentPath;
        PathUtils.Initialize(true, 2);

        Assert.Equal(p + "/StreamingAssets/a", PathUtils.GetStreamingRootPath("a"));
        Assert.Equal(p + R + "/a", PathUtils.GetResourcePath("a"));
        Assert.Equal(p + R + "/a", PathUtils.GetConfigFilePath("a"));
        Assert.Equal(p + "/a", PathUtils.GetWritePath("/a"));
        Assert.Equal(p + "/../a", PathUtils.GetPackageRootPath("a"));
        Assert.Equal(p + "/StreamingAssets/a", PathUtils.GetReleaseResPath("a"));
        Assert.Equal(p + "/StreamingAssets", PathUtils.GetReleaseResRootPath());
        Assert.StartsWith("Print All PathList:", PathUtils.Infomation());
    }

    /// <summary>
    /// The number is stored although no provider exists for it, so GetBuildType still answers 7
    /// while the operations that need a provider throw. Assert.Throws demands exactly this
    /// exception type, so a NullReferenceException or a wrapped error would fail the test.
    /// </summary>
    [Fact]
    public void Initialize_UnknownBuildType_StoresItLogsAndFailsEveryProviderOperation()
    {
        Assert.Throws<MissingProviderException>(() => PathUtils.Initialize(true, 7));

        Assert.Equal(["BuildType Set Fail!! 7"], _box.Log.Errors);
        Assert.Equal(7, PathUtils.GetBuildType());
        Assert.Throws<MissingProviderException>(() => PathUtils.IsStreaming());
        Assert.Throws<MissingProviderException>(() => PathUtils.GetStreamingRootPath("a"));
        Assert.Throws<MissingProviderException>(() => PathUtils.GetResourcePath("a"));
        Assert.Throws<MissingProviderException>(() => PathUtils.GetConfigFilePath("a"));
        Assert.Throws<MissingProviderException>(() => PathUtils.GetWritePath("a"));
        Assert.Throws<MissingProviderException>(() => PathUtils.GetPackageRootPath("a"));
        Assert.Throws<MissingProviderException>(() => PathUtils.GetReleaseResPath("a"));
        Assert.Throws<MissingProviderException>(() => PathUtils.GetReleaseResRootPath());
        Assert.Throws<MissingProviderException>(() => PathUtils.GetFixedPath("a"));
        Assert.Throws<MissingProviderException>(() => PathUtils.GetConfigResouceFilePath("a"));
        Assert.Throws<MissingProviderException>(() => PathUtils.Infomation());
        Assert.Throws<MissingProviderException>(() => FileUtils.QuarnLogFile_ROOT);

        // The failed state isn't final: a later Initialize with a known build type makes the paths
        // work again.
        PathUtils.Initialize(false, 3);
        Assert.Equal(_box.DataPath + "/a", PathUtils.GetWritePath("a"));
    }

    /// <summary>
    /// What gets removed is the config root plus its slash, wherever it occurs. In the second case
    /// it is taken out twice, leaving "x/" + "Config/" + "a.xml". The root alone has no slash after
    /// it and stays whole, as does a path in other letter case.
    /// </summary>
    [Fact]
    public void GetConfigResouceFilePath_RemovesEveryOccurrenceOfTheRootWithItsSlash()
    {
        PathUtils.Initialize(false, 0);
        const string C = "Assets/GameAssets/Resources";

        Assert.Equal("Config/a.xml", PathUtils.GetConfigResouceFilePath(C + "/Config/a.xml"));
        Assert.Equal("x/Config/a.xml", PathUtils.GetConfigResouceFilePath("x/" + C + "/Config/" + C + "/a.xml"));
        Assert.Equal(C, PathUtils.GetConfigResouceFilePath(C));
        Assert.Equal("other/a.xml", PathUtils.GetConfigResouceFilePath("other/a.xml"));
        Assert.Equal("assets/gameassets/resources/a", PathUtils.GetConfigResouceFilePath("assets/gameassets/resources/a"));
    }

    /// <summary>
    /// A path below the streaming folder is moved below the release root, and the result is used
    /// only if a file exists there. Only a.xml is written, so b.xml keeps its streaming path.
    /// </summary>
    [Fact]
    public void GetFixedPath_CopyBelowTheReleaseRootExists_GivesTheCopy()
    {
        PathUtils.Initialize(false, 2);
        string release = PathUtils.GetReleaseResRootPath();
        _box.Root.WriteFile("persist/StreamingAssets/Config/a.xml");

        Assert.Equal(release + "/Config/a.xml", PathUtils.GetFixedPath(_box.StreamPath + "/Config/a.xml"));
        Assert.Equal(_box.StreamPath + "/Config/b.xml", PathUtils.GetFixedPath(_box.StreamPath + "/Config/b.xml"));
    }

    /// <summary>
    /// The copy exists under the same relative name, so this fails if the file is matched by its
    /// tail and not by the streaming folder in front of it.
    /// </summary>
    [Fact]
    public void GetFixedPath_PathOutsideTheStreamingFolder_StaysEvenWhenAReleaseCopyExists()
    {
        PathUtils.Initialize(false, 2);
        _box.Root.WriteFile("persist/StreamingAssets/Config/a.xml");
        string outside = _box.DataPath + "/Config/a.xml";

        Assert.Equal(outside, PathUtils.GetFixedPath(outside));
    }

    [Fact]
    public void GetFixedPath_EmptyStreamingFolder_LeavesThePath()
    {
        // The folder has to be emptied before Initialize, since that is when the provider reads
        // it.
        EngineApp.StreamingAssetsPath = "";
        PathUtils.Initialize(false, 2);

        Assert.Equal("a/b.xml", PathUtils.GetFixedPath("a/b.xml"));
    }

    /// <summary>
    /// Only the value 1 counts as done; a missing mark and any other number, here 2, are both
    /// false.
    /// </summary>
    [Fact]
    public void IsTransedResource_MarkAbsentOrNotOne_IsFalse()
    {
        Assert.False(PathUtils.IsTransedResource());
        EnginePrefs.SetInt(PathUtils.AssetsTransed_TAG, 2);
        Assert.False(PathUtils.IsTransedResource());
    }

    [Fact]
    public void SetTransedResource_MarkSurvivesARestart()
    {
        PathUtils.SetTransedResource();
        Assert.True(PathUtils.IsTransedResource());
        // The literal key pins the stored name. Changing it would make marks saved on existing
        // installations unreadable.
        Assert.Equal(1, EnginePrefs.GetInt("AssetsTransed"));

        // Saving has to come first, because the new store is built from the file alone and stands
        // for a restarted process.
        EnginePrefs.Save();
        EnginePrefs.Store = new KeyValueStore(EnginePrefs.Store.FilePath);

        Assert.True(PathUtils.IsTransedResource());
    }

    /// <summary>
    /// There is one slot for the callback. The second registration replaces the first, and null
    /// empties the slot, after which the answer is false again.
    /// </summary>
    [Fact]
    public void RegisterInExistInAppFunc_Twice_KeepsOnlyTheSecond()
    {
        Assert.False(PathUtils.IsExistInApp("a"));
        PathUtils.RegisterInExistInAppFunc(_ => false);
        PathUtils.RegisterInExistInAppFunc(rel => rel == "a");

        Assert.True(PathUtils.IsExistInApp("a"));
        Assert.False(PathUtils.IsExistInApp("b"));

        PathUtils.RegisterInExistInAppFunc(null);
        Assert.False(PathUtils.IsExistInApp("a"));
    }

    /// <summary>
    /// The caller gets the callback's own exception, neither swallowed to false nor wrapped.
    /// </summary>
    [Fact]
    public void IsExistInApp_CallbackThrows_PassesTheError()
    {
        PathUtils.RegisterInExistInAppFunc(_ => throw new InvalidOperationException("boom"));

        Assert.Throws<InvalidOperationException>(() => PathUtils.IsExistInApp("a"));
    }

    /// <summary>
    /// The last three lines also show that the two flags are independent: clearing one leaves the
    /// other set.
    /// </summary>
    [Fact]
    public void CallbackAndFlags_SurviveInitialize()
    {
        PathUtils.RegisterInExistInAppFunc(_ => true);
        PathUtils.SetEnabelUpdateRes(true);
        PathUtils.SetCanUpdateTo(true);

        PathUtils.Initialize(true, 3);

        Assert.True(PathUtils.IsExistInApp("x"));
        Assert.True(PathUtils.EnabelUpdateRes());
        Assert.True(PathUtils.CanUpdateToNextRes());
        PathUtils.SetEnabelUpdateRes(false);
        Assert.False(PathUtils.EnabelUpdateRes());
        Assert.True(PathUtils.CanUpdateToNextRes());
    }

    /// <summary>
    /// The copy's types can't be cast to the ones compiled against here, so its methods are called
    /// by name. They are static, hence the null target. An exception inside one would arrive as a
    /// TargetInvocationException.
    /// </summary>
    private static T Call<T>(Type type, string name, params object[] args) =>
        (T)type.GetMethod(name, BindingFlags.Public | BindingFlags.Static)!.Invoke(null, args)!;

    // Loads the library anew while sharing the engine with the tests, so the engine's folders
    // set here are the ones the fresh copy sees.
    private sealed class FreshLibraryContext() : AssemblyLoadContext(isCollectible: true)
    {
        /// <summary>
        /// Null sends each dependency to the default context, which already holds the tests' engine
        /// assembly.
        /// </summary>
        protected override Assembly? Load(AssemblyName assemblyName) => null;
    }
}
