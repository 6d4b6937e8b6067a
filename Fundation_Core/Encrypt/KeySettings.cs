using System.Text.Json;
using Quarn;

namespace Talvix.Security;

/// <summary>
/// Reads the cipher key material from the built-in key-settings resource. Values are never put
/// into an error message: only the resource and the entry name are.
/// </summary>
internal static class KeySettings
{
    internal const string ResourcePath = "Security/keySettings";

    private static readonly Lazy<IReadOnlyDictionary<string, string>> s_values =
        new(() => Parse(EngineResources.Load(ResourcePath)), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The entry <paramref name="name"/> as bytes from lower- or upper-case hexadecimal, exactly <paramref name="length"/> long.</summary>
    internal static byte[] Bytes(string name, int length) => Bytes(s_values.Value, name, length);

    /// <summary>The legacy text key entry <paramref name="name"/>: two letters, underscore, two letters, underscore, eight digits.</summary>
    internal static string LegacyText(string name) => LegacyText(s_values.Value, name);

    internal static byte[] Bytes(IReadOnlyDictionary<string, string> values, string name, int length)
    {
        string text = Entry(values, name);
        if (text.Length != length * 2)
        {
            throw Malformed(name, $"{length} bytes of hexadecimal");
        }

        try
        {
            return Convert.FromHexString(text);
        }
        catch (FormatException)
        {
            throw Malformed(name, $"{length} bytes of hexadecimal");
        }
    }

    internal static string LegacyText(IReadOnlyDictionary<string, string> values, string name)
    {
        string text = Entry(values, name);
        return IsLegacyKeyForm(text) ? text : throw Malformed(name, "two letters, an underscore, two letters, an underscore and eight digits");
    }

    /// <summary>Reads the flat JSON object of string entries held by <paramref name="asset"/>.</summary>
    /// <exception cref="InvalidOperationException">The resource is missing or not a JSON object of strings.</exception>
    internal static IReadOnlyDictionary<string, string> Parse(TextAsset? asset)
    {
        if (asset is null)
        {
            throw new InvalidOperationException($"The built-in key settings resource \"{ResourcePath}\" is missing.");
        }

        try
        {
            return ReadEntries(asset.Bytes);
        }
        catch (JsonException e)
        {
            // The parser's own message may quote a piece of the file, so only the position goes out.
            throw new InvalidOperationException(
                $"The built-in key settings resource \"{ResourcePath}\" is not a JSON object of text entries " +
                $"(line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}).");
        }
    }

    // Read token by token rather than through the serializer: the settings are read on every start,
    // before the first code package can be deciphered, and the serializer's first use in a process
    // costs many times the read itself. Duplicate names keep the last value, as a dictionary would.
    private static Dictionary<string, string> ReadEntries(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw NotAnObject();
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = Text(ref reader);
            if (!reader.Read() || reader.TokenType != JsonTokenType.String)
            {
                throw NotAnObject();
            }

            values[name] = Text(ref reader);
        }

        // Reading past the object's end makes the reader refuse anything that follows it.
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
        {
            throw NotAnObject();
        }

        return values;
    }

    private static string Text(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // Text that is not valid Unicode; the reader's message is dropped like the parser's.
            throw NotAnObject();
        }
    }

    private static bool IsLegacyKeyForm(string text)
    {
        if (text.Length != 14 || text[2] != '_' || text[5] != '_' ||
            !char.IsAsciiLetter(text[0]) || !char.IsAsciiLetter(text[1]) || !char.IsAsciiLetter(text[3]) || !char.IsAsciiLetter(text[4]))
        {
            return false;
        }

        foreach (char c in text.AsSpan(6))
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    private static string Entry(IReadOnlyDictionary<string, string> values, string name) =>
        values.TryGetValue(name, out string? text)
            ? text
            : throw new InvalidOperationException($"The built-in key settings resource \"{ResourcePath}\" has no entry \"{name}\".");

    private static InvalidOperationException Malformed(string name, string form) =>
        new($"The entry \"{name}\" of the built-in key settings resource \"{ResourcePath}\" must be {form}.");

    private static InvalidOperationException NotAnObject() =>
        new($"The built-in key settings resource \"{ResourcePath}\" is not a JSON object of text entries.");
}
