using System.Runtime.CompilerServices;
using Quarn;
using VelmorBase;

namespace Scripts.Tests.Support;

/// <summary>
/// Brings logging up once, as the test assembly loads, into a temporary folder of its own: the
/// launcher's start-up would otherwise bring it up in the first test's folders, and every later
/// start-up then finds it up, as a second start-up of the player would.
/// </summary>
public static class TestProcess
{
    public static string LogRoot { get; private set; } = string.Empty;

    [ModuleInitializer]
    internal static void BringUpLogging()
    {
        LogRoot = Path.Combine(Path.GetTempPath(), "scripts-tests-log-" + Environment.ProcessId);
        Directory.CreateDirectory(LogRoot);
        EngineLog.ConsoleWriter = null;
        EngineApp.PersistentDataPath = LogRoot;
        EngineApp.StreamingAssetsPath = LogRoot;
        RuntimeHelpers.RunClassConstructor(typeof(VLogger).TypeHandle);
        EngineApp.Reset();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(LogRoot, recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's temporary-folder cleaning.
            }
        };
    }
}
