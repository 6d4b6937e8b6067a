/// <summary>The version of the SDK surface that the installed application offers to the game code.</summary>
public static class SDKVersion
{
    /// <summary>The SDK version number.</summary>
    public static readonly int SDKVer = 3;
}
