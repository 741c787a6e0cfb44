using System.Diagnostics;
using Frostline.Engine;
using Raylib_cs;

namespace Frostline.Desktop;

/// <summary>
/// Finds a system font with Latin and Cyrillic glyphs through fontconfig and loads those ranges;
/// without one, the built-in font is used after a single warning.
/// </summary>
internal static class FontLoader
{
    public const int BaseSize = 48;

    // Families tried in order; fontconfig substitutes the closest one installed for each.
    private static readonly string[] Families = { "DejaVu Sans:lang=ru", "Noto Sans:lang=ru", "Liberation Sans:lang=ru", "sans-serif:lang=ru" };

    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++) list.Add(c);
        }
        Range(0x20, 0x7E);     // Basic Latin
        Range(0xA0, 0xFF);     // Latin-1 (« » ° ©)
        Range(0x400, 0x482);   // Cyrillic, without the combining marks U+0483..0489 that stand on no base
        Range(0x48A, 0x4FF);
        Range(0x2010, 0x2026); // dashes, quotes, ellipsis
        list.Add(0x2116);      // №
        list.Add(0x20BD);      // ₽
        return list.ToArray();
    }

    public static (Font font, bool isSystem) Load()
    {
        foreach (var family in Families)
        {
            var path = Match(family);
            if (path == null || !File.Exists(path)) continue;
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) continue;
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return (font, true);
        }
        EngineLog.Warning("No system font with Cyrillic glyphs found through fontconfig; using the built-in font (Latin only)");
        return (Raylib.GetFontDefault(), false);
    }

    /// <summary>The font file fontconfig picks for a pattern, or null when fontconfig is missing.</summary>
    private static string? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) return null;
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
