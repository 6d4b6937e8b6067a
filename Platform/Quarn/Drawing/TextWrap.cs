using System.Globalization;

namespace Quarn;

/// <summary>Breaks text into lines that fit a width on a surface: at spaces, and inside a word only when the word alone is too wide.</summary>
internal static class TextWrap
{
    public static List<string> Lines(IDrawSurface surface, string text, int fontSize, float maxWidth)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Split('\n'))
        {
            string line = string.Empty;
            foreach (string word in paragraph.TrimEnd('\r').Split(' '))
            {
                string joined = line.Length == 0 ? word : line + " " + word;
                if (surface.MeasureText(joined, fontSize) <= maxWidth)
                {
                    line = joined;
                    continue;
                }

                if (line.Length > 0)
                {
                    lines.Add(line);
                }

                line = word;
                while (line.Length > 0 && surface.MeasureText(line, fontSize) > maxWidth)
                {
                    int cut = FittingPrefix(surface, line, fontSize, maxWidth);
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }

            lines.Add(line);
        }

        return lines;
    }

    // The longest prefix of whole text elements that fits, and at least one element, so every pass makes progress.
    private static int FittingPrefix(IDrawSurface surface, string word, int fontSize, float maxWidth)
    {
        int[] starts = StringInfo.ParseCombiningCharacters(word);
        int fit = starts.Length > 1 ? starts[1] : word.Length;
        for (int i = 2; i <= starts.Length; i++)
        {
            int end = i < starts.Length ? starts[i] : word.Length;
            if (surface.MeasureText(word[..end], fontSize) > maxWidth)
            {
                break;
            }

            fit = end;
        }

        return fit;
    }
}
