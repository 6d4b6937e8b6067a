using System.Text;
using System.Text.Json;

namespace Talvix.Tests.Support;

/// <summary>Writes legacy-kind containers ("ENCRDLL", a zero byte, then the package XOR a repeating key).</summary>
public static class LegacyContainer
{
    public static readonly byte[] Magic = "ENCRDLL\0"u8.ToArray();

    public static byte[] Wrap(byte[] plain, byte[] key)
    {
        byte[] container = new byte[Magic.Length + plain.Length];
        Magic.CopyTo(container, 0);
        for (int i = 0; i < plain.Length; i++)
        {
            container[Magic.Length + i] = (byte)(plain[i] ^ key[i % key.Length]);
        }

        return container;
    }

    /// <summary>The legacy key the installed application carries, read straight from the copied settings file.</summary>
    public static byte[] DefaultKey()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "Resources", "Security", "keySettings.json");
        using JsonDocument settings = JsonDocument.Parse(File.ReadAllText(file));
        return Encoding.UTF8.GetBytes(settings.RootElement.GetProperty("DllEncryptor.OLD_KEY").GetString()!);
    }
}
