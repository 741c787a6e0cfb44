using System.Globalization;
using Frostline.Engine;

namespace Frostline.Game.Core;

public static class ColorExtension
{
    // The HTML colour names the designers may write, with their standard values.
    private static readonly Dictionary<string, string> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "#FF0000",
        ["cyan"] = "#00FFFF",
        ["blue"] = "#0000FF",
        ["darkblue"] = "#00008B",
        ["lightblue"] = "#ADD8E6",
        ["purple"] = "#800080",
        ["yellow"] = "#FFFF00",
        ["lime"] = "#00FF00",
        ["fuchsia"] = "#FF00FF",
        ["white"] = "#FFFFFF",
        ["silver"] = "#C0C0C0",
        ["grey"] = "#808080",
        ["gray"] = "#808080",
        ["black"] = "#000000",
        ["orange"] = "#FFA500",
        ["brown"] = "#A52A2A",
        ["maroon"] = "#800000",
        ["green"] = "#008000",
        ["olive"] = "#808000",
        ["navy"] = "#000080",
        ["teal"] = "#008080",
        ["aqua"] = "#00FFFF",
        ["magenta"] = "#FF00FF",
    };

    public static readonly Color darkGray = ParseColor("#9F9F9F");

    /// <summary>
    /// Reads an HTML colour: #RGB, #RRGGBB, #RGBA, #RRGGBBAA (any case) or one of the colour names.
    /// </summary>
    /// <exception cref="ArgumentException">"Incorrect hex value: " and the text, when it is none of those.</exception>
    public static Color ParseColor(string? text)
    {
        if (TryParse(text, out var color)) return color;
        throw new ArgumentException("Incorrect hex value: " + text);
    }

    /// <summary>The colour with opacity <paramref name="a"/> (0..1).</summary>
    public static Color SetAlphaChannel(this Color color, float a) => color.WithAlpha(a);

    private static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (named.TryGetValue(text, out var hex)) text = hex;
        if (text[0] != '#') return false;
        var digits = text.AsSpan(1);
        foreach (var c in digits)
            if (!char.IsAsciiHexDigit(c)) return false;
        switch (digits.Length)
        {
            case 3:
            case 4:
                color = Color.FromBytes(Short(digits[0]), Short(digits[1]), Short(digits[2]),
                    digits.Length == 4 ? Short(digits[3]) : (byte)255);
                return true;
            case 6:
            case 8:
                color = Color.FromBytes(Pair(digits, 0), Pair(digits, 2), Pair(digits, 4),
                    digits.Length == 8 ? Pair(digits, 6) : (byte)255);
                return true;
            default:
                return false;
        }
    }

    // One digit stands for itself twice: #F80 is #FF8800.
    private static byte Short(char digit) => (byte)(HexValue(digit) * 17);

    private static byte Pair(ReadOnlySpan<char> digits, int at) =>
        byte.Parse(digits.Slice(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    private static int HexValue(char digit) => digit <= '9' ? digit - '0' : (char.ToLowerInvariant(digit) - 'a' + 10);
}
