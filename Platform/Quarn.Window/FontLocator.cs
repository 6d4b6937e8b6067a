using System.ComponentModel;
using System.Diagnostics;

namespace Quarn.Window;

/// <summary>Finds a font on this machine that has Chinese glyphs: the system's own messages are partly Chinese.</summary>
internal static class FontLocator
{
    private const string Language = "zh-cn";
    private const int FontConfigTimeoutMs = 10_000;

    // Where the usual packages put them, for a Linux machine without fontconfig's tools.
    private static readonly string[] LinuxFonts =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    ];

    // Microsoft YaHei and SimSun come with every Windows since Vista.
    private static readonly string[] WindowsFonts = ["msyh.ttc", "msyh.ttf", "simsun.ttc", "simhei.ttf"];

    private static readonly string[] MacFonts =
    [
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/Hiragino Sans GB.ttc",
        "/System/Library/Fonts/STHeiti Light.ttc",
        "/System/Library/Fonts/STHeiti Medium.ttc",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
    ];

    /// <summary>The font file and the face in it to use, or null with why none was found in <paramref name="reason"/>.</summary>
    public static (string Path, int Face)? Find(out string reason)
    {
        reason = string.Empty;
        if (OperatingSystem.IsWindows())
        {
            string folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            return First(WindowsFonts.Select(f => Path.Combine(folder, f)), $"none of {string.Join(", ", WindowsFonts)} in {folder}", out reason);
        }

        if (OperatingSystem.IsMacOS())
        {
            return First(MacFonts, $"none of {string.Join(", ", MacFonts)}", out reason);
        }

        string? fontConfig = FontConfig(out string why);
        (string Path, int Face)? match = fontConfig is null ? null : ParseMatch(fontConfig);
        if (match is not null && File.Exists(match.Value.Path))
        {
            return match;
        }

        return First(LinuxFonts, $"fontconfig: {(fontConfig is null ? why : $"no font for {Language}")}; none of {string.Join(", ", LinuxFonts)}", out reason);
    }

    /// <summary>
    /// Reads fc-match's "file TAB index TAB languages" line; null when the match does not cover
    /// Chinese (fontconfig always matches some font, its nearest, even one without the language).
    /// </summary>
    public static (string Path, int Face)? ParseMatch(string output)
    {
        string[] fields = output.TrimEnd('\r', '\n').Split('\t');
        if (fields.Length != 3 || fields[0].Length == 0 || !int.TryParse(fields[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int face))
        {
            return null;
        }

        return fields[2].Split('|').Contains(Language, StringComparer.Ordinal) ? (fields[0], face) : null;
    }

    private static (string Path, int Face)? First(IEnumerable<string> paths, string none, out string reason)
    {
        string? found = paths.FirstOrDefault(File.Exists);
        reason = found is null ? none : string.Empty;
        return found is null ? null : (found, 0);
    }

    private static string? FontConfig(out string reason)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            ArgumentList = { "-f", "%{file}\t%{index}\t%{lang}", ":lang=" + Language },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = System.Text.Encoding.UTF8,
        };
        try
        {
            using Process process = Process.Start(start)!;
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(FontConfigTimeoutMs))
            {
                process.Kill();
                reason = "fc-match did not answer";
                return null;
            }

            reason = process.ExitCode == 0 ? string.Empty : $"fc-match exited with code {process.ExitCode}";
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (Win32Exception e)
        {
            reason = "fc-match cannot be run: " + e.Message;
            return null;
        }
    }
}
