using System.Runtime.CompilerServices;
using GameSDK;

/// <summary>Asks the SDK package for its description without failing when the package is not loaded.</summary>
internal static class SdkProbe
{
    /// <summary>The SDK's description, or null when its package cannot be bound.</summary>
    public static string? TryDescribe()
    {
        try
        {
            return Describe();
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (FileLoadException)
        {
            return null;
        }
        catch (TypeLoadException)
        {
            return null;
        }
    }

    // Kept out of line: the SDK assembly is bound when this method is compiled, so a missing
    // package surfaces as an exception at the call above instead of in the caller's own body.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string Describe() => GameSdkInfo.Describe();
}
