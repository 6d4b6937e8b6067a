using System.Runtime.CompilerServices;
using System.Text.Json;
using Quarn;
using Talvix.Security;
using Talvix.SecurityAOT;

namespace Fundation_Core.Tests.Support;

/// <summary>
/// The shipped key settings as the tests see them, read straight from the copied resource file, and
/// a way to fill the key tables from that file whatever another test left in the resource root.
/// </summary>
public static class BuiltInKeys
{
    private static readonly Dictionary<string, string> s_values = JsonSerializer.Deserialize<Dictionary<string, string>>(
        File.ReadAllBytes(Path.Combine(ResourceRoot, "Security", "keySettings.json")))!;

    public static string ResourceRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    public static byte[] Bytes(string name) => Convert.FromHexString(s_values[name]);

    public static string Text(string name) => s_values[name];

    /// <summary>Runs the static initialisers of the key tables against the shipped resource (only the first call does anything).</summary>
    public static void EnsureLoaded()
    {
        string root = EngineResources.Root;
        EngineResources.Root = ResourceRoot;
        try
        {
            RuntimeHelpers.RunClassConstructor(typeof(DllEncryptor).TypeHandle);
            RuntimeHelpers.RunClassConstructor(typeof(CryptoParams).TypeHandle);
        }
        finally
        {
            EngineResources.Root = root;
        }
    }
}
