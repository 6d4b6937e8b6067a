namespace CodePackager.Tests.Support;

/// <summary>The built sample game assemblies, copied beside the tests in a folder the test host does not probe.</summary>
public static class GameAssemblies
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "GameAssemblies");

    public static string Sdk => Path.Combine(Folder, "GameSDK.dll");

    public static string Launcher => Path.Combine(Folder, "GameLauncher.dll");
}
