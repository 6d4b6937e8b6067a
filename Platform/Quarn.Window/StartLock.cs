using System.Diagnostics;

namespace Quarn.Window;

/// <summary>
/// A machine-wide lock held while a window starts, so that window starts of several processes on
/// one display never overlap: overlapping starts were where the window library's start crashed
/// most, and one start at a time costs a fraction of a second.
/// </summary>
internal static class StartLock
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan Retry = TimeSpan.FromMilliseconds(20);

    /// <summary>Takes the lock, waiting for another process's start; null when the lock file cannot be used (the start goes ahead unguarded).</summary>
    /// <param name="waiting">Called each time the lock is found held, before the wait for the next try.</param>
    internal static FileStream? Acquire(Action? waiting = null)
    {
        string path = Path.Combine(Path.GetTempPath(), "quarn-window-start.lock");
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < Patience)
            {
                // Held by another process's start, which takes well under a second.
                waiting?.Invoke();
                Thread.Sleep(Retry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }
}
