using System.Globalization;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;

namespace Frostline.Desktop;

/// <summary>Command line of the desktop program. The options exist for testing and measuring.</summary>
internal sealed record Options
{
    public bool Smoke { get; init; }
    public bool Bench { get; init; }
    public string? Screenshot { get; init; }
    public string? CheckScreenshot { get; init; }
    public string? DataDir { get; init; }
    public string Scene { get; init; } = "Test";
    public string? At { get; init; }
    public bool Still { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public float SmokeSeconds { get; init; } = 4f;
    public float BenchSeconds { get; init; } = 8f;
    public bool Help { get; init; }

    /// <summary>A graphics quality to choose before the scene opens, as the settings screen would.</summary>
    public QualityType? Quality { get; init; }

    public const string Usage = """
        Frostline
          --smoke                 boot, show the scene a few seconds, exit 0 (non-zero on any error)
          --screenshot FILE       save a PNG of the last frame (with --smoke)
          --bench                 print frame-time statistics of the scene
          --check-screenshot FILE exit non-zero when the PNG is missing or blank
          --data-dir DIR          where saves and preferences go
          --scene NAME[,NAME...]  scenes to open, the first alone and the rest added (default Test),
                                  e.g. ResearchNight,ResearchStation; a level gets a free camera
          --still                 the free camera of --scene stays put (for screenshots)
          --at PLACE              put the free camera on this respawn point or object, or at "x,y,z,yaw,pitch"
          --width N --height N    window size (default 1280x720)
          --seconds S             length of a smoke or bench run
          --quality NAME          choose the graphics quality: Low, Medium, High or Ultra (F5 cycles it)
        """;

    /// <exception cref="ArgumentException">An unknown option or a bad value, with a message for the user.</exception>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int Size()
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 64 || n > 16384)
                    throw new ArgumentException($"{a} wants a size in pixels between 64 and 16384, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--smoke": o = o with { Smoke = true }; break;
                case "--bench": o = o with { Bench = true }; break;
                case "--screenshot": o = o with { Screenshot = Value() }; break;
                case "--check-screenshot": o = o with { CheckScreenshot = Value() }; break;
                case "--data-dir": o = o with { DataDir = Value() }; break;
                case "--scene": o = o with { Scene = Value() }; break;
                case "--at": o = o with { At = Value() }; break;
                case "--still": o = o with { Still = true }; break;
                case "--width": o = o with { Width = Size() }; break;
                case "--height": o = o with { Height = Size() }; break;
                case "--seconds":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0 && s <= 3600))
                        throw new ArgumentException($"--seconds wants a positive number of seconds, not '{v}'");
                    o = o with { SmokeSeconds = s, BenchSeconds = s };
                    break;
                }
                case "--quality":
                {
                    var v = Value();
                    if (!EnumNames.TryParse<QualityType>(v, out var q))
                        throw new ArgumentException($"--quality wants one of {string.Join(", ", QualityExtension.AllValues)}, not '{v}'");
                    o = o with { Quality = q };
                    break;
                }
                case "-h" or "--help": o = o with { Help = true }; break;
                default: throw new ArgumentException($"Unknown option '{a}'");
            }
        }
        if (o.Smoke && o.Bench) throw new ArgumentException("--smoke and --bench don't go together");
        return o;
    }
}
