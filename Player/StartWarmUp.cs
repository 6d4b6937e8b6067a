using System.Security.Cryptography;
using System.Text.Json;

namespace Player;

/// <summary>
/// Puts three framework facilities that the engine and its asset manager first use on the way to the
/// hand-over into use on a background thread, while the main thread boots the engine: local time (the
/// log's stamps), the JSON reader (manifests) and SHA-256 through the platform's crypto library (asset
/// checks). Each costs milliseconds the first time a process uses it; on another core that is no longer
/// on the main thread's way. Nothing here touches the engine's state, and the start does all of its
/// own work whether this ran or not.
/// </summary>
internal static class StartWarmUp
{
    public static void Begin() => new Thread(Run) { IsBackground = true, Name = "Player start warm-up" }.Start();

    private static void Run()
    {
        try
        {
            _ = TimeZoneInfo.Local;
            using (JsonDocument.Parse("{\"a\":[{\"b\":\"c\",\"d\":1}]}"u8.ToArray()))
            {
            }

            _ = SHA256.HashData(ReadOnlySpan<byte>.Empty);
        }
        catch (Exception)
        {
            // Whatever fails here (no crypto library, say) fails again where the start uses it, on the
            // main thread, and is reported there; a background thread must not end the process for it.
        }
    }
}
