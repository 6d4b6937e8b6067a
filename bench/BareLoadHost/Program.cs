using System.Reflection;
using System.Runtime.Loader;
using Quarn;

namespace BareLoadHost;

/// <summary>
/// The least a start can do to run the game's code: start the engine, load the game's two plain
/// assemblies into a load context and make the game's entry object on a scene object, with no asset
/// package, no decipher and no signature check. The launcher benchmark times it in a fresh process
/// beside the player's own start.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: BareLoadHost <GameSDK.dll> <GameLauncher.dll>");
            return 2;
        }

        var context = new AssemblyLoadContext("game", isCollectible: true);
        using (var engine = new Engine(new RecordingSurface()))
        {
            context.LoadFromStream(new MemoryStream(File.ReadAllBytes(args[0]), writable: false));
            Assembly launcher = context.LoadFromStream(new MemoryStream(File.ReadAllBytes(args[1]), writable: false));
            Type entryType = launcher.GetType("GameLauncher", throwOnError: true)!;
            object entry = Activator.CreateInstance(entryType, [engine.CreateSceneObject("Launcher")])!;
            Console.WriteLine("entry object: " + entryType.FullName);
            (entry as IDisposable)?.Dispose();
        }

        return 0;
    }
}
