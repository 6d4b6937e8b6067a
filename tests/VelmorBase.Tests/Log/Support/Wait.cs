using System.Diagnostics;

namespace VelmorBase.Tests.Log.Support;

/// <summary>Waits for background work by polling a condition, with a generous time-out.</summary>
public static class Wait
{
    public static void Until(Func<bool> condition, string what, int timeoutSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(timeoutSeconds))
            {
                Assert.Fail("Timed out waiting for " + what);
            }

            Thread.Yield();
        }
    }

    /// <summary>The file's text, or empty while it does not exist or is held by a writer.</summary>
    public static string TextOf(string path)
    {
        try
        {
            return File.Exists(path) ? ReadShared(path) : string.Empty;
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
