using System.Globalization;
using System.Text;

namespace VelmorBase;

/// <summary>Static text and path-string helpers sharing one builder and one byte buffer; main thread only.</summary>
public static class StringUtils
{
    private const int BufferSize = 1024;
    private const int MaxHexDigits = 8;

    private static readonly StringBuilder _strBuilder = new();
    private static readonly byte[] _bytes = new byte[BufferSize];

    /// <summary>Gets the shared builder with its current content.</summary>
    public static StringBuilder StringBuilder => _strBuilder;

    /// <summary>Gets the shared builder after clearing it; the next clearing call on any thread empties it again.</summary>
    public static StringBuilder NewStringBuilder
    {
        get
        {
            _strBuilder.Length = 0;
            return _strBuilder;
        }
    }

    /// <summary>Splits a qualified name into its file name and its folder, the folder keeping its trailing slash.</summary>
    /// <param name="qualifiedName">The path to split; backslashes count as slashes.</param>
    /// <param name="outBasename">The text after the last slash, or the whole name when it has none.</param>
    /// <param name="outPath">The text up to and including the last slash, with slashes normalised; empty when there is none.</param>
    /// <exception cref="NullReferenceException"><paramref name="qualifiedName"/> is null.</exception>
    public static void SplitFilename(string qualifiedName, out string outBasename, out string outPath)
    {
        string path = qualifiedName.Replace('\\', '/');
        int slash = path.LastIndexOf('/');
        if (slash < 0)
        {
            outPath = string.Empty;
            outBasename = qualifiedName;
            return;
        }

        // The name is assigned first so that a caller passing one variable for both ends up with the folder.
        outBasename = path[(slash + 1)..];
        outPath = path[..(slash + 1)];
    }

    /// <summary>Splits a name at its last dot into base name and extension, the extension keeping the dot.</summary>
    /// <param name="fullName">The name to split; dots in folder names count too.</param>
    /// <param name="outBasename">The text before the last dot, or the whole name when it has none.</param>
    /// <param name="outExtention">The text from the last dot on, or empty when there is none.</param>
    /// <exception cref="NullReferenceException"><paramref name="fullName"/> is null.</exception>
    public static void SplitBaseFilename(string fullName, out string outBasename, out string outExtention)
    {
        int dot = fullName.LastIndexOf('.');
        if (dot < 0)
        {
            outExtention = string.Empty;
            outBasename = fullName;
            return;
        }

        outExtention = fullName[dot..];
        outBasename = fullName[..dot];
    }

    /// <summary>Splits a qualified name into folder, base name and extension.</summary>
    /// <param name="qualifiedName">The path to split; backslashes count as slashes.</param>
    /// <param name="outBasename">The file name without its extension.</param>
    /// <param name="outExtention">The extension with its dot, or empty.</param>
    /// <param name="outPath">The folder with its trailing slash, or empty.</param>
    /// <exception cref="NullReferenceException"><paramref name="qualifiedName"/> is null.</exception>
    public static void SplitFullFilename(string qualifiedName, out string outBasename, out string outExtention, out string outPath)
    {
        SplitFilename(qualifiedName, out string fileName, out outPath);
        SplitBaseFilename(fileName, out outBasename, out outExtention);
    }

    /// <summary>Turns backslashes into slashes and makes a non-empty path end with one slash.</summary>
    /// <param name="init">The path to normalise.</param>
    /// <returns>The normalised path; empty stays empty.</returns>
    /// <exception cref="NullReferenceException"><paramref name="init"/> is null.</exception>
    public static string StandardisePath(string init)
    {
        string path = init.Replace('\\', '/');
        return path.Length > 0 && path[^1] != '/' ? path + "/" : path;
    }

    /// <summary>Turns backslashes into slashes and removes every trailing slash.</summary>
    /// <param name="init">The path to normalise.</param>
    /// <returns>The normalised path, possibly empty.</returns>
    /// <exception cref="NullReferenceException"><paramref name="init"/> is null.</exception>
    public static string StandardisePathWithoutSlash(string init) => init.Replace('\\', '/').TrimEnd('/');

    /// <summary>Counts the code units of a text equal to a given one.</summary>
    /// <param name="str">The text to search.</param>
    /// <param name="what">The code unit to count.</param>
    /// <returns>The number of matching code units.</returns>
    /// <exception cref="NullReferenceException"><paramref name="str"/> is null.</exception>
    public static int CountOf(string str, char what)
    {
        int count = 0;
        foreach (char c in str)
        {
            if (c == what)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Formats with numbered placeholders in the current culture, giving empty text instead of failing.</summary>
    /// <param name="format">The composite format; null gives empty text.</param>
    /// <param name="args">The arguments; null gives empty text.</param>
    /// <returns>The formatted text, or empty text when the format or an argument fails.</returns>
    public static string SafeFormat(string? format, params object?[]? args)
    {
        if (format is null || args is null)
        {
            return string.Empty;
        }

        try
        {
            // Game texts shown to the player: formatted in the device's culture, like any string format.
            return string.Format(CultureInfo.CurrentCulture, format, args);
        }
        catch (Exception)
        {
            // Any failure (bad format, missing argument, a throwing ToString) must not reach the game code.
            return string.Empty;
        }
    }

    /// <summary>Decodes a text whose code units each carry one UTF-8 byte in their low 8 bits.</summary>
    /// <param name="utf8String">At most 1024 code units; null gives empty text, empty text is returned as it is.</param>
    /// <returns>The decoded text; malformed sequences become U+FFFD.</returns>
    /// <exception cref="IndexOutOfRangeException"><paramref name="utf8String"/> is longer than 1024 code units.</exception>
    public static string DecodeFromUtf8(string? utf8String)
    {
        if (utf8String is null)
        {
            return string.Empty;
        }

        if (utf8String.Length == 0)
        {
            return utf8String;
        }

        for (int i = 0; i < utf8String.Length; i++)
        {
            // The shared buffer is fixed: the 1025th unit fails here, before anything is decoded.
            _bytes[i] = unchecked((byte)utf8String[i]);
        }

        return Encoding.UTF8.GetString(_bytes, 0, utf8String.Length);
    }

    /// <summary>Copies a range of a text, writing control characters, quotes and backslashes as backslash escapes.</summary>
    /// <param name="str">The text; null or empty gives empty text.</param>
    /// <param name="startIndex">The first code unit to copy.</param>
    /// <param name="endIndex">The code unit after the last one to copy; negative stands for the length.</param>
    /// <returns>The escaped range, or empty text when the range is empty.</returns>
    /// <exception cref="IndexOutOfRangeException"><paramref name="startIndex"/> is negative or <paramref name="endIndex"/> lies beyond the text.</exception>
    public static string EncodingEscape(string? str, int startIndex = 0, int endIndex = -1)
    {
        if (string.IsNullOrEmpty(str))
        {
            return string.Empty;
        }

        if (endIndex < 0)
        {
            endIndex = str.Length;
        }

        if (startIndex >= endIndex)
        {
            return string.Empty;
        }

        var sb = new StringBuilder(str.Length + (str.Length / 10) + 4);
        for (int i = startIndex; i < endIndex; i++)
        {
            char c = str[i];
            string? escape = c switch
            {
                '\a' => "\\a",
                '\b' => "\\b",
                '\t' => "\\t",
                '\n' => "\\n",
                '\v' => "\\v",
                '\f' => "\\f",
                '\r' => "\\r",
                '"' => "\\\"",
                '\'' => "\\'",
                '\\' => "\\\\",
                _ => null,
            };
            if (escape is null)
            {
                sb.Append(c);
            }
            else
            {
                sb.Append(escape);
            }
        }

        return sb.ToString();
    }

    /// <summary>Concatenates texts through the shared builder, which keeps the result afterwards.</summary>
    /// <param name="strs">The texts in order; a null element adds nothing.</param>
    /// <returns>The concatenation.</returns>
    /// <exception cref="NullReferenceException"><paramref name="strs"/> is null (the builder is cleared first).</exception>
    public static string CombineString(string?[] strs)
    {
        StringBuilder sb = NewStringBuilder;
        foreach (string? s in strs)
        {
            sb.Append(s);
        }

        return sb.ToString();
    }

    /// <summary>Writes each code unit of a text as "\u" and its lower-case hexadecimal value without leading zeros.</summary>
    /// <param name="word">The text; null or empty gives empty text.</param>
    /// <returns>The escaped text.</returns>
    public static string WordToUnicode(string? word)
    {
        if (string.IsNullOrEmpty(word))
        {
            return string.Empty;
        }

        var sb = new StringBuilder(word.Length * 6);
        foreach (char c in word)
        {
            sb.Append("\\u").Append(((int)c).ToString("x", CultureInfo.InvariantCulture));
        }

        return sb.ToString();
    }

    /// <summary>Reads "\u" escapes back into text, stopping quietly at the first part that is not a hexadecimal number.</summary>
    /// <param name="unicode">The escaped text; backslashes are ignored and the text before the first 'u' is skipped.</param>
    /// <returns>The characters read up to the first bad part; empty for null, empty or 'u'-less text.</returns>
    public static string UnicodeToWord(string? unicode)
    {
        if (string.IsNullOrEmpty(unicode))
        {
            return string.Empty;
        }

        string[] parts = unicode.Replace("\\", string.Empty, StringComparison.Ordinal).Split('u');
        if (parts.Length < 2)
        {
            return string.Empty;
        }

        var sb = new StringBuilder(parts.Length - 1);
        for (int i = 1; i < parts.Length; i++)
        {
            if (!TryParseHex(parts[i], out uint value))
            {
                break;
            }

            sb.Append((char)(value & 0xFFFF));
        }

        return sb.ToString();
    }

    /// <summary>Makes a new text of the code units of a text in reverse order.</summary>
    /// <param name="str">The text to reverse; surrogate pairs end up with their halves swapped.</param>
    /// <returns>The reversed text.</returns>
    /// <exception cref="NullReferenceException"><paramref name="str"/> is null.</exception>
    public static string Reverse(string str)
    {
        char[] units = str.ToCharArray();
        Array.Reverse(units);
        return new string(units);
    }

    /// <summary>Cuts the section of one language out of a text tagged like "[en]...[/en]".</summary>
    /// <param name="fullStr">The tagged text; null or empty gives empty text.</param>
    /// <param name="lang">The two-unit language tag; null or empty gives empty text, other lengths never match.</param>
    /// <returns>The text after the opening tag (or the whole text) up to a closing tag, when one follows.</returns>
    public static string LangConvert(string? fullStr, string? lang)
    {
        if (string.IsNullOrEmpty(fullStr) || string.IsNullOrEmpty(lang))
        {
            return string.Empty;
        }

        string text = fullStr;
        for (int i = 0; i + 4 <= fullStr.Length; i++)
        {
            if (fullStr[i] == '[' && fullStr[i + 3] == ']' && TagIs(fullStr, i + 1, lang))
            {
                text = fullStr[(i + 4)..];
                break;
            }
        }

        // The unit before the name is not examined: "[*en]" closes as well as "[/en]".
        for (int i = 0; i + 5 <= text.Length; i++)
        {
            if (text[i] == '[' && text[i + 4] == ']' && TagIs(text, i + 2, lang))
            {
                return i > 0 ? text[..i] : text;
            }
        }

        return text;
    }

    private static bool TagIs(string text, int index, string lang) =>
        lang.Length == 2 && text[index] == lang[0] && text[index + 1] == lang[1];

    // int.Parse with hex styles also takes more than eight digits when the extra ones are leading zeros;
    // such a part has to fail here, so the digits are read by hand.
    private static bool TryParseHex(string part, out uint value)
    {
        value = 0;
        int start = 0;
        int end = part.Length;
        while (start < end && IsNumberWhite(part[start]))
        {
            start++;
        }

        while (end > start && IsNumberWhite(part[end - 1]))
        {
            end--;
        }

        int digits = end - start;
        if (digits == 0 || digits > MaxHexDigits)
        {
            return false;
        }

        for (int i = start; i < end; i++)
        {
            int digit = HexValue(part[i]);
            if (digit < 0)
            {
                return false;
            }

            value = (value << 4) | (uint)digit;
        }

        return true;
    }

    // The white space that number parsing skips around a value: tab to carriage return, and the blank.
    private static bool IsNumberWhite(char c) => c == ' ' || (c >= '\t' && c <= '\r');

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
