using System.Runtime.CompilerServices;
using GameSDK;
using GameSDK.Showcase;
using Quarn;

/// <summary>Reaches the SDK package without failing when the package is not loaded.</summary>
internal static class SdkProbe
{
    /// <summary>The SDK's description, or null when its package cannot be bound.</summary>
    public static string? TryDescribe()
    {
        try
        {
            return Describe();
        }
        catch (Exception e) when (IsMissingPackage(e))
        {
            return null;
        }
    }

    /// <summary>Adds the SDK's showcase scene to <paramref name="sceneObject"/>; null when the SDK package cannot be bound.</summary>
    public static Component? TryStartShowcase(SceneObject sceneObject)
    {
        try
        {
            return StartShowcase(sceneObject);
        }
        catch (Exception e) when (IsMissingPackage(e))
        {
            return null;
        }
    }

    private static bool IsMissingPackage(Exception e) => e is FileNotFoundException or FileLoadException or TypeLoadException;

    // Kept out of line: the SDK assembly is bound when these methods are compiled, so a missing
    // package surfaces as an exception at the calls above instead of in the caller's own body.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string Describe() => GameSdkInfo.Describe();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Component StartShowcase(SceneObject sceneObject) => sceneObject.AddComponent<ShowcaseScene>();
}
