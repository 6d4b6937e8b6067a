namespace Quarn;

/// <summary>Which thread is the engine's main thread.</summary>
public static class EngineThread
{
    private static volatile int s_mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>The managed id of the main thread.</summary>
    public static int MainThreadId => s_mainThreadId;

    /// <summary>Whether the calling thread is the main thread.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_mainThreadId;

    /// <summary>Makes the calling thread the main thread (the engine does this when it is created).</summary>
    public static void MarkCurrentAsMain() => s_mainThreadId = Environment.CurrentManagedThreadId;
}
