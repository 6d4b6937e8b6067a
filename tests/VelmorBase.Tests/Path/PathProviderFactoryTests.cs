/*
 * Checks that PathProviderFactory turns a build type number into the matching provider, and that
 * an unknown number gives null plus one logged error. A RecordingEngineLog made for each test
 * captures what the factory logs, and Dispose releases it afterwards. The engine folders are
 * static, so the test that changes them has to put them back.
 */
using Quarn;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Paths;

[Collection(EngineCollection.Name)]
public sealed class PathProviderFactoryTests : IDisposable
{
    private readonly RecordingEngineLog _log = new();

    public void Dispose() => _log.Dispose();

    [Theory]
    [InlineData(0, typeof(PathProviderEditor))]
    [InlineData(1, typeof(PathProviderIOS))]
    [InlineData(2, typeof(PathProviderAndroid))]
    [InlineData(3, typeof(PathProviderWin))]
    public void CreateProvider_KnownBuildType_GivesANewProviderOfThatKind(int type, Type expected)
    {
        IPathProvider? first = PathProviderFactory.CreateProvider(type);
        IPathProvider? second = PathProviderFactory.CreateProvider(type);

        Assert.IsType(expected, first);
        // Two calls with one number must not share an instance, because IsStream is settable on
        // each provider.
        Assert.NotSame(first, second);
        Assert.False(first!.IsStream);
        Assert.Empty(_log.Messages);
    }

    [Theory]
    [InlineData(4, "BuildType Set Fail!! 4")]
    [InlineData(-1, "BuildType Set Fail!! -1")]
    [InlineData(7, "BuildType Set Fail!! 7")]
    public void CreateProvider_UnknownBuildType_LogsAnErrorAndGivesNone(int type, string line)
    {
        Assert.Null(PathProviderFactory.CreateProvider(type));

        Assert.Equal([(line, EngineLogType.Error)], _log.Messages);
    }

    [Fact]
    public void CreateProvider_ReadsTheEngineFoldersAtTheCall()
    {
        // The finally block resets the engine even when an assert fails, so "/second" can't leak
        // into later tests.
        try
        {
            EngineApp.DataPath = "/first";
            IPathProvider before = PathProviderFactory.CreateProvider(3)!;
            EngineApp.DataPath = "/second";
            IPathProvider after = PathProviderFactory.CreateProvider(3)!;

            Assert.Equal("/first", before.AppDataPath);
            Assert.Equal("/second", after.AppDataPath);
        }
        finally
        {
            EngineApp.Reset();
        }
    }
}
