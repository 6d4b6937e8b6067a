using System.Text;
using Raylib_cs;

namespace Quarn.Window;

/// <summary>
/// The font for text that holds characters outside ASCII, which the window library's own font
/// draws as "?". It is found on the machine at the first such text and loaded with the glyphs the
/// texts so far need, once per font size; a text with a character not yet among them loads the
/// fonts again with it added. ASCII-only text never comes here.
/// </summary>
internal sealed class TextFont : IDisposable
{
    private const int FirstPrintable = 0x20;
    private const int LastPrintable = 0x7E;

    // Glyphs are made at the size asked within these bounds, and scaled from them outside: a size
    // of 0 makes no font, and a huge one a glyph atlas larger than any texture.
    private const int MinLoadSize = 8;
    private const int MaxLoadSize = 128;

    private readonly Func<byte[]?> _find;
    private readonly SortedSet<int> _codepoints = [];
    private readonly Dictionary<int, Font> _fonts = [];
    private byte[]? _face;
    private bool _unavailable;

    /// <param name="find">Gives the font face to use, or null (having said why) when there is none.</param>
    public TextFont(Func<byte[]?> find)
    {
        _find = find;
        for (int c = FirstPrintable; c <= LastPrintable; c++)
        {
            _codepoints.Add(c);
        }
    }

    /// <summary>Whether <paramref name="text"/> has a character the window library's own font lacks.</summary>
    public static bool Needed(string text) => text.AsSpan().ContainsAnyExceptInRange('\0', '\x7F');

    /// <summary>Gives the font holding every character of <paramref name="text"/> at <paramref name="fontSize"/>; false when there is none.</summary>
    public bool TryGet(string text, int fontSize, out Font font)
    {
        font = default;
        if (_unavailable || !Face())
        {
            return false;
        }

        bool added = false;
        foreach (Rune rune in text.EnumerateRunes())
        {
            added |= rune.Value >= FirstPrintable && _codepoints.Add(rune.Value);
        }

        if (added)
        {
            UnloadFonts();
        }

        int size = Math.Clamp(fontSize, MinLoadSize, MaxLoadSize);
        if (_fonts.TryGetValue(size, out font))
        {
            return true;
        }

        int[] codepoints = [.. _codepoints];
        font = Raylib.LoadFontFromMemory(".ttf", _face!, size, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            EngineLog.LogWarning("The font for text outside ASCII could not be loaded; such text is drawn with the default font.");
            Disable();
            return false;
        }

        // Smooth when drawn at another size than it was made at; the same as unfiltered at its own.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[size] = font;
        return true;
    }

    /// <summary>Unloads the loaded fonts; called while the window is still open, since they live on its graphics context.</summary>
    public void Dispose() => Disable();

    private bool Face()
    {
        if (_face is not null)
        {
            return true;
        }

        _face = _find();
        _unavailable = _face is null;
        return !_unavailable;
    }

    private void Disable()
    {
        UnloadFonts();
        _face = null;
        _unavailable = true;
    }

    private void UnloadFonts()
    {
        foreach (Font f in _fonts.Values)
        {
            Raylib.UnloadFont(f);
        }

        _fonts.Clear();
    }

    /// <summary>Finds the machine's Chinese font and reads its face; warns once and gives null when there is none.</summary>
    public static byte[]? FindOnMachine()
    {
        (string Path, int Face)? found = FontLocator.Find(out string reason);
        if (found is null)
        {
            EngineLog.LogWarning($"No font with Chinese glyphs on this machine ({reason}); text outside ASCII is drawn with the default font.");
            return null;
        }

        try
        {
            return FontFace.Read(found.Value.Path, found.Value.Face);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.LogWarning($"The font {found.Value.Path} cannot be read ({e.Message}); text outside ASCII is drawn with the default font.");
            return null;
        }
    }
}
