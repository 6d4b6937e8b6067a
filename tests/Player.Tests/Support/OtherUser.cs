namespace Player.Tests.Support;

/// <summary>
/// Starts a child as the unprivileged user "nobody", where this machine allows it: on Linux, when the
/// tests run as root and setpriv or runuser is installed.
/// </summary>
internal static class OtherUser
{
    private const string Name = "nobody";

    private static readonly Lazy<(IReadOnlyList<string> Command, string? Unavailable)> s_runAs = new(Find);

    /// <summary>The command that runs the rest of its command line as the other user; empty when <see cref="Unavailable"/>.</summary>
    public static IReadOnlyList<string> RunAs => s_runAs.Value.Command;

    /// <summary>Why no child can be run as another user here; null when one can.</summary>
    public static string? Unavailable => s_runAs.Value.Unavailable;

    /// <summary>Why the other user cannot reach <paramref name="path"/> through the folders above it; null when it can.</summary>
    public static string? CannotReach(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return "folder modes are not used on Windows";
        }

        if (!Path.IsPathRooted(path))
        {
            // A program found on PATH: nothing to check before the child tries it.
            return null;
        }

        for (DirectoryInfo? dir = new FileInfo(Path.GetFullPath(path)).Directory; dir is not null; dir = dir.Parent)
        {
            if (!dir.UnixFileMode.HasFlag(UnixFileMode.OtherExecute))
            {
                return $"{Name} cannot enter {dir.FullName}";
            }
        }

        return null;
    }

    private static (IReadOnlyList<string>, string?) Find()
    {
        if (!OperatingSystem.IsLinux())
        {
            return ([], "a child is run as another user only on Linux");
        }

        if (!Environment.IsPrivilegedProcess)
        {
            return ([], "only root can start a child as another user");
        }

        string? entry = File.ReadLines("/etc/passwd").FirstOrDefault(l => l.StartsWith(Name + ":", StringComparison.Ordinal));
        if (entry is null)
        {
            return ([], $"there is no user {Name} here");
        }

        string[] fields = entry.Split(':');
        if (OnPath("setpriv") is string setpriv)
        {
            return ([setpriv, "--reuid=" + fields[2], "--regid=" + fields[3], "--clear-groups", "--"], null);
        }

        if (OnPath("runuser") is string runuser)
        {
            return ([runuser, "-u", Name, "--"], null);
        }

        return ([], "neither setpriv nor runuser is installed");
    }

    private static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Append("/usr/sbin").Append("/sbin")
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);
}
