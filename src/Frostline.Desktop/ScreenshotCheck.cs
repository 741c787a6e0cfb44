/*
 * Loads an image with raylib and makes one pass over its pixels to judge whether it shows
 * something. It passes only with enough distinct colours and enough spread in brightness together.
 * Run returns 0 for a pass, 1 for a picture that falls short and 2 when nothing could be measured.
 */
using Raylib_cs;

namespace Frostline.Desktop;

/// <summary>Tells a real picture from a blank or broken screenshot: enough colours and contrast.</summary>
internal static unsafe class ScreenshotCheck
{
    public const int MinDistinctColors = 64;
    /// <summary>
    /// Measured on a 0 to 255 scale. An image half black and half white deviates by 127.5 yet
    /// fails, having only two colours.
    /// </summary>
    public const double MinLumaStdDev = 6.0;

    public static int Run(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"screenshot check: {path} does not exist");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Console.Error.WriteLine($"screenshot check: {path} is not a readable image");
            return 2;
        }
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var n = image.Width * image.Height;
            var distinct = new HashSet<int>();
            double sum = 0, sumSq = 0;
            for (var i = 0; i < n; i++)
            {
                var c = colors[i];
                distinct.Add(c.R << 16 | c.G << 8 | c.B);
                var luma = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
                sum += luma;
                sumSq += luma * luma;
            }
            Raylib.UnloadImageColors(colors);
            var mean = sum / n;
            // On an even image rounding can push the difference just below zero, and the root
            // would be NaN.
            var stdDev = Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
            var ok = distinct.Count >= MinDistinctColors && stdDev >= MinLumaStdDev;
            Console.WriteLine($"screenshot check: {path} {image.Width}x{image.Height}, {distinct.Count} colours, mean luma {mean:0.0}, deviation {stdDev:0.0}: {(ok ? "ok" : "BLANK")}");
            return ok ? 0 : 1;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
