namespace GameSDK;

/// <summary>Facts about the game's SDK package that the launcher package shows once it is loaded.</summary>
public static class GameSdkInfo
{
    /// <summary>The SDK package's name as the game shows it.</summary>
    public const string Name = "GameSDK";

    /// <summary>A one-line description of the loaded SDK package: its name and assembly version.</summary>
    public static string Describe() =>
        Name + " " + (typeof(GameSdkInfo).Assembly.GetName().Version?.ToString() ?? "0.0.0.0");
}
