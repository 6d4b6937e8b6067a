/*
 * Checks that a missing package is reported in two ways: as a FileNotFoundException in the engine
 * log and as an ArgumentNullException to the caller. The log writer and the message event are
 * static, so the test puts both back in finally, even when the assertion fails.
 */
using Quarn;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Zip;

[Collection(EngineCollection.Name)]
public sealed class GZipUtilsEngineLogTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void UnZipAndroidStreamingAssets_MissingPackage_LogsExceptionAndThrowsMissingInput()
    {
        var logged = new List<(string Condition, EngineLogType Type)>();
        void Record(string condition, string stackTrace, EngineLogType type) => logged.Add((condition, type));
        TextWriter? console = EngineLog.ConsoleWriter;
        EngineLog.ConsoleWriter = null;
        EngineThread.MarkCurrentAsMain();
        EngineLog.MessageReceived += Record;
        try
        {
            Assert.Throws<ArgumentNullException>(() =>
                GZipUtils.UnZipAndroidStreamingAssets(_temp.Combine("missing.apk"), _temp.Combine("out"), null));
        }
        finally
        {
            EngineLog.MessageReceived -= Record;
            EngineLog.ConsoleWriter = console;
        }

        // Exactly one message is allowed, and it must name the cause that the caller's
        // ArgumentNullException does not show.
        var entry = Assert.Single(logged);
        Assert.Equal(EngineLogType.Exception, entry.Type);
        Assert.Contains(nameof(FileNotFoundException), entry.Condition, StringComparison.Ordinal);
        Assert.False(Directory.Exists(_temp.Combine("out")));
    }
}
