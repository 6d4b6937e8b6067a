namespace Quarn.Tests.Support;

/// <summary>The player as built into its own output folder: the installed application, game package included.</summary>
internal static class InstalledPlayer
{
    public static string Assembly
    {
        get
        {
            for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "GameClient.sln")))
                {
                    // The test's configuration folder (Debug, Release) names the player's too.
                    string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
                    return Path.Combine(dir.FullName, "Player", "bin", configuration, "net10.0", "Player.dll");
                }
            }

            throw new InvalidOperationException("No GameClient.sln above " + AppContext.BaseDirectory);
        }
    }
}
