using System.Runtime.CompilerServices;
using Quarn;
using VelmorBase;

namespace VelmorBase.Tests.Log.Support;

/// <summary>
/// The first use of the logging facade brings the logging up for the whole test process, into the
/// engine's persistent folder of that moment. This brings it up once, as the test assembly loads,
/// into a temporary folder of its own, so no test run writes into the user's data folder.
/// </summary>
public static class LogTestProcess
{
    public static string PersistentPath { get; private set; } = string.Empty;

    [ModuleInitializer]
    internal static void BringUpLogging()
    {
        PersistentPath = Path.Combine(Path.GetTempPath(), "velmor-tests-log-" + Environment.ProcessId);
        Directory.CreateDirectory(PersistentPath);
        TextWriter? console = EngineLog.ConsoleWriter;
        EngineLog.ConsoleWriter = null;
        EngineApp.PersistentDataPath = PersistentPath;
        RuntimeHelpers.RunClassConstructor(typeof(VLogger).TypeHandle);
        EngineApp.Reset();
        EngineLog.ConsoleWriter = console;

        // Registered after the log manager's own exit hook, which writes the pending lines first.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveFolder();
    }

    private static void RemoveFolder()
    {
        try
        {
            Directory.Delete(PersistentPath, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-folder cleaning.
        }
    }
}
