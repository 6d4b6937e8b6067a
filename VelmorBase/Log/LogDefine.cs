namespace VelmorBase;

/// <summary>Names of the log groups; each group is one file of the run.</summary>
public class LogDefine
{
    /// <summary>Group of the game's launcher.</summary>
    public const string LauncherLog = "LauncherLog";

    /// <summary>Group of asset handling.</summary>
    public const string AssetsLog = "AssetsLog";

    /// <summary>Group of patching.</summary>
    public const string PatchsLog = "PatchsLog";

    /// <summary>Group of the running game.</summary>
    public const string RunningLog = "RunningLog";

    /// <summary>Group of memory reports.</summary>
    public const string MemoryLog = "MemoryLog";

    /// <summary>Name of the default group.</summary>
    public const string DefaultLogFileName = "_Default";

    /// <summary>Name of the error group.</summary>
    public const string ErrorLog = "Error";
}
