using System.Runtime.CompilerServices;
using Quarn;
using VelmorBase;

namespace Game.Tests.Support;

/// <summary>
/// The game logs through the logging facade, whose first use brings logging up in the engine's
/// persistent folder of that moment. This brings it up once, as the test assembly loads, in a
/// temporary folder, so no test writes into the user's data folder.
/// </summary>
public static class TestLogging
{
    public static string PersistentPath { get; private set; } = string.Empty;

    public static string LogFolder => Path.Combine(PersistentPath, "Log");

    [ModuleInitializer]
    internal static void BringUp()
    {
        PersistentPath = Path.Combine(Path.GetTempPath(), "game-tests-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(PersistentPath);
        TextWriter? console = EngineLog.ConsoleWriter;
        EngineLog.ConsoleWriter = null;
        EngineApp.PersistentDataPath = PersistentPath;
        RuntimeHelpers.RunClassConstructor(typeof(VLogger).TypeHandle);
        EngineLog.ConsoleWriter = console;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove();
    }

    private static void Remove()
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
