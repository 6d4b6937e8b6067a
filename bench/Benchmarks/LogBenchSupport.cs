using Quarn;
using Serilog;
using Serilog.Core;

namespace Benchmarks;

/// <summary>Folders, the peer logger and the line counting shared by the logging benchmarks.</summary>
internal static class LogBenchSupport
{
    public const string SerilogTemplate = "{Timestamp:yyyyMMdd-HH:mm:ss(ffff)}  {Message:l}{NewLine}";

    public static string NewFolder(string name)
    {
        string path = Path.Combine(Path.GetTempPath(), "velmor-bench-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// Points the engine's persistent and streaming-assets folders into one fresh folder, which it
    /// returns for the caller to remove, and silences the engine console.
    /// </summary>
    public static string PrepareEngine()
    {
        EngineLog.ConsoleWriter = null;
        string folder = NewFolder("engine");
        EngineApp.PersistentDataPath = Path.Combine(folder, "persistent");
        EngineApp.StreamingAssetsPath = Path.Combine(folder, "streaming");
        Directory.CreateDirectory(EngineApp.PersistentDataPath);
        Directory.CreateDirectory(EngineApp.StreamingAssetsPath);
        return folder;
    }

    /// <summary>Serilog writing the same text lines to a file through its asynchronous wrapper, keeping every line.</summary>
    public static Logger NewSerilog(string file) =>
        new LoggerConfiguration()
            .WriteTo.Async(sink => sink.File(file, outputTemplate: SerilogTemplate, buffered: true), blockWhenFull: true)
            .CreateLogger();

    public static void Remove(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder; the system's cleaning takes it otherwise.
        }
    }
}
