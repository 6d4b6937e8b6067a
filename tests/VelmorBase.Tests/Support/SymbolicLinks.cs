namespace VelmorBase.Tests.Support;

/// <summary>Makes symbolic links for tests, skipping the test where the system does not let it make them.</summary>
public static class SymbolicLinks
{
    public static void Make(string link, string target, bool directory)
    {
        try
        {
            if (directory)
            {
                Directory.CreateSymbolicLink(link, target);
            }
            else
            {
                File.CreateSymbolicLink(link, target);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            throw new SkipException("Symbolic links cannot be made here: " + e.Message);
        }
    }
}
