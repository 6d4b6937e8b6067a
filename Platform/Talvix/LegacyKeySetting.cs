using System.Text;
using System.Text.Json;
using Quarn;

namespace Talvix;

/// <summary>
/// Reads the runtime's own copy of the legacy container key from the built-in key-settings
/// resource. The value is never logged.
/// </summary>
internal static class LegacyKeySetting
{
    public const string ResourcePath = "Security/keySettings";
    public const string EntryName = "DllEncryptor.OLD_KEY";

    /// <summary>The key's UTF-8 bytes.</summary>
    /// <exception cref="InvalidOperationException">The resource or its entry is missing, empty or malformed.</exception>
    public static byte[] Read()
    {
        TextAsset asset = EngineResources.Load(ResourcePath)
            ?? throw new InvalidOperationException("The key-settings resource \"" + ResourcePath + "\" is missing.");
        string? key;
        try
        {
            using JsonDocument document = JsonDocument.Parse(asset.Text);
            key = document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(EntryName, out JsonElement value)
                && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException("The key-settings resource \"" + ResourcePath + "\" is no JSON object.", e);
        }

        return string.IsNullOrEmpty(key)
            ? throw new InvalidOperationException("The key-settings resource has no text \"" + EntryName + "\".")
            : Encoding.UTF8.GetBytes(key);
    }
}
