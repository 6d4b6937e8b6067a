/*
 * Takes a LogDebugWriter from Start to Stop and checks that each line reaches the engine log with
 * its own severity, while the group name leaves no trace in it.
 */
using Quarn;
using VelmorBase;
using VelmorBase.Tests.Support;

namespace VelmorBase.Tests.Log;

[Collection(EngineCollection.Name)]
public sealed class LogDebugWriterTests
{
    [Fact]
    public void Lines_GoToTheEngineLog_AndTheGroupIsIgnored()
    {
        var writer = new LogDebugWriter();
        using var engine = new RecordingEngineLog();

        writer.Start();
        writer.AddInfo("info", LogDefine.LauncherLog);
        writer.AddError("error");
        writer.Flush();
        writer.Stop();

        Assert.Equal([("info", EngineLogType.Log), ("error", EngineLogType.Error)], engine.Messages);
    }
}
