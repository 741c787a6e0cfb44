/*
 * Turns the command line into one immutable record that the rest of the program reads. Parse walks
 * the arguments once from left to right and replaces the record with a changed copy for each
 * option, while the four level options wait in locals because they only make sense together. After
 * the loop it checks which options may be combined, builds the test start and fills in the default
 * bench scene, in an order that matters because later steps read what earlier ones set. Bad input
 * leaves as an ArgumentException, whose message the program prints above Usage.
 */
using System.Globalization;
using Frostline.Content.Boot;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;

namespace Frostline.Desktop;

/// <summary>The time of day a level is started in, whatever the clock says.</summary>
public enum TimeOfDay { Day, Night }

/// <summary>Command line of the desktop program. The options exist for testing and measuring.</summary>
internal sealed record Options
{
    /// <summary>
    /// Parse refuses Smoke with Bench, and Walkthrough with either, so at most one of these three
    /// is true in a record it returns.
    /// </summary>
    public bool Smoke { get; init; }
    public bool Walkthrough { get; init; }
    public bool Bench { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// When this is set the program checks the PNG and exits, so options for a game run given
    /// beside it are still validated but not acted on.
    /// </summary>
    public string? CheckScreenshot { get; init; }
    public string? DataDir { get; init; }

    /// <summary>A WAV file that gets the game's final mix instead of the sound device.</summary>
    public string? AudioOut { get; init; }
    /// <summary>Scenes to look at instead of playing; none starts the game.</summary>
    public string? Scene { get; init; }

    /// <summary>A developer's start straight into a level (the game manager's test mode).</summary>
    public TestStart? Test { get; init; }

    /// <summary>Where a smoke run of the game saves a picture of each step it passes.</summary>
    public string? ShotsDir { get; init; }
    /// <summary>
    /// Kept as typed: Parse neither splits nor checks the place or the coordinates, so a bad one is
    /// not reported here.
    /// </summary>
    public string? At { get; init; }
    public bool Still { get; init; }
    /// <summary>
    /// Width and height are set independently: "--width 800" alone gives 800x720, with SizeGiven
    /// true.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>The size came from the command line, not from the size kept from the last run.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>
    /// The two defaults differ, but --seconds overwrites both with the same number.
    /// </summary>
    public float SmokeSeconds { get; init; } = 4f;
    public float BenchSeconds { get; init; } = 8f;

    /// <summary>Enemies to put in front of the camera of a shown scene (--enemies N).</summary>
    public int Enemies { get; init; }

    /// <summary>With the Test scene: the armed walker comes out holding this weapon (0 the bare hands), --weapon N.</summary>
    public int? Weapon { get; init; }

    /// <summary>A map camera's picture in a corner of a shown scene (--map).</summary>
    public bool Map { get; init; }
    public bool Help { get; init; }

    /// <summary>A graphics quality to choose before the scene opens, as the settings screen would.</summary>
    public QualityType? Quality { get; init; }

    /// <summary>Day or night for a level started with --level, instead of the clock's hour.</summary>
    public TimeOfDay? Time { get; init; }
    /// <summary>Real-time lights only: no lightmaps baked or read (to compare).</summary>
    public bool NoLightmaps { get; init; }

    /// <summary>Bake every level's lightmaps into the data folder and exit.</summary>
    public bool BakeLightmaps { get; init; }

    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, so text added here must be
    /// indented at least that far or it won't compile. Ranges and defaults are typed by hand and
    /// have to be kept in step with Parse.
    /// </summary>
    public const string Usage = """
        Frostline: with no option, the game (splash, main menu, new game or continue)
          --smoke                 play a few seconds and exit 0 (non-zero on any error): the game goes
                                  through the menus to New game and walks in the prologue; with --scene
                                  the scene is shown with a scripted camera
          --walkthrough           play the research station's first visit from a new game to the drive off
                                  and exit 0 (non-zero when it gets stuck); with --shots a PNG per goal
          --screenshot FILE       save a PNG of the last frame (with --smoke)
          --shots DIR             with --smoke: a PNG of each step passed (main menu, new game,
                                  loading screen, prologue)
          --bench                 print frame-time statistics of a scene (the Test scene unless --scene)
                                  or of a level (--level) once the player stands in it
          --time Day|Night        with --level: day or night, whatever the clock says
          --weapon N              with --bench in the Test scene: the armed walker (N) holds weapon N
                                  (1 to 6, 0 the bare hands and torch)
          --check-screenshot FILE exit non-zero when the PNG is missing or blank
          --data-dir DIR          where saves and preferences go
          --audio-out FILE.wav    write the game's final mix (16-bit stereo, 48 kHz) to FILE.wav instead
                                  of the sound device; the file appears when the program ends
          --level NAME            start straight in a level (test mode), e.g. ResearchStation
          --respawn TYPE          with --level: Test (default), StartGame, ChangeLevel or Terminal
          --from LEVEL            with --level: arrive from this level (implies --respawn ChangeLevel)
          --difficulty NAME       with --level: Ghost, Easy, Normal (default), Hard or Extreme
          --scene NAME[,NAME...]  look at scenes instead of playing, the first alone and the rest added,
                                  e.g. ResearchNight,ResearchStation; a level gets a free camera
          --still                 the free camera of --scene stays put (for screenshots)
          --enemies N             with --scene: N enemies walking in front of the camera (to look at or --bench them)
          --map                   with --scene: the map camera's top-down picture in the upper right corner
          --at PLACE              put the free camera on this respawn point or object, or at "x,y,z,yaw,pitch"
          --width N --height N    window size (default 1280x720)
          --seconds S             length of a smoke or bench run (a game smoke run: the walk)
          --quality NAME          choose the graphics quality: Low, Medium, High or Ultra (F5 cycles it)
          --no-lightmaps          real-time lights only (no lightmaps baked or read from the data folder)
          --bake-lightmaps        bake every level's lightmaps into the data folder's cache, then exit
        """;


    /// <exception cref="ArgumentException">An unknown option or a bad value, with a message for the user.</exception>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        // These stay null until their option is given, so the checks after the loop can tell "not
        // given" from a default typed out: "--respawn Test" without --level is refused although
        // Test is the default.
        LevelType? level = null;
        PlayerRespawnType? respawn = null;
        LevelType? from = null;
        DifficultyType? difficulty = null;
        // The error lists the names from the enum itself, so a new member shows up in the message
        // without a change here.
        T Named<T>(string option, string value) where T : struct, Enum =>
            EnumNames.TryParse<T>(value, out var v)
                ? v
                : throw new ArgumentException($"{option} wants one of {string.Join(", ", Enum.GetNames<T>())}, not '{value}'");
        // A repeated option is not an error; the last one wins, so "--width 800 --width 900" gives
        // 900.
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                // A next word starting with two dashes counts as an option, so "--scene --smoke"
                // reports a missing value instead of looking for a scene of that name. A single
                // dash passes, which lets --at take "-3,2,5,90,0".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                // Moves the loop's own index onto the value, so the loop's step then lands on the
                // next option. Call this once per option: a second call would consume another
                // argument.
                return args[++i];
            }
            int Size()
            {
                var v = Value();
                // Both bounds are allowed. The invariant culture keeps the accepted number format
                // the same whatever the user's locale.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 64 || n > 16384)
                    throw new ArgumentException($"{a} wants a size in pixels between 64 and 16384, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--smoke": o = o with { Smoke = true }; break;
                case "--walkthrough": o = o with { Walkthrough = true }; break;
                case "--no-lightmaps": o = o with { NoLightmaps = true }; break;
                case "--bake-lightmaps": o = o with { BakeLightmaps = true }; break;
                case "--bench": o = o with { Bench = true }; break;
                case "--screenshot": o = o with { Screenshot = Value() }; break;
                case "--check-screenshot": o = o with { CheckScreenshot = Value() }; break;
                case "--data-dir": o = o with { DataDir = Value() }; break;
                case "--audio-out": o = o with { AudioOut = Value() }; break;
                case "--scene": o = o with { Scene = Value() }; break;
                case "--at": o = o with { At = Value() }; break;
                case "--still": o = o with { Still = true }; break;
                case "--map": o = o with { Map = true }; break;
                // The braces give this case its own scope; sections of a switch share one, so v
                // and n would clash with those of the next cases.
                case "--enemies":
                {
                    var v = Value();
                    // Zero is refused because an Enemies of 0 stands for "not asked for" in the
                    // check after the loop.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 200)
                        throw new ArgumentException($"--enemies wants a number of enemies from 1 to 200, not '{v}'");
                    o = o with { Enemies = n };
                    break;
                }
                case "--weapon":
                {
                    var v = Value();
                    // Zero is a real choice here, the bare hands, so "not given" is null instead.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0 || n > 6)
                        throw new ArgumentException($"--weapon wants a weapon key from 0 to 6, not '{v}'");
                    o = o with { Weapon = n };
                    break;
                }
                case "--shots": o = o with { ShotsDir = Value() }; break;
                case "--level": level = Named<LevelType>(a, Value()); break;
                case "--respawn": respawn = Named<PlayerRespawnType>(a, Value()); break;
                case "--from": from = Named<LevelType>(a, Value()); break;
                case "--difficulty": difficulty = Named<DifficultyType>(a, Value()); break;
                case "--width": o = o with { Width = Size(), SizeGiven = true }; break;
                case "--height": o = o with { Height = Size(), SizeGiven = true }; break;
                case "--seconds":
                {
                    var v = Value();
                    // Written as a negated range so that NaN, which float.TryParse accepts, is
                    // refused too: both comparisons are false for it. Testing "s <= 0 || s > 3600"
                    // would let it through.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0 && s <= 3600))
                        throw new ArgumentException($"--seconds wants a positive number of seconds, not '{v}'");
                    // Sets both lengths because --bench or --smoke may still follow, and the loop
                    // can't know yet which one applies.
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
                case "--time": o = o with { Time = Named<TimeOfDay>(a, Value()) }; break;
                // Only noted here; parsing and the checks go on, so --help beside an unknown
                // option still ends in the error.
                case "-h" or "--help": o = o with { Help = true }; break;
                // Stray words land here as well: in "--still 5" nothing consumes the 5, so it is
                // reported as unknown.
                default: throw new ArgumentException($"Unknown option '{a}'");
            }
        }
        // Combinations are checked only once all arguments are read, so the order they were typed
        // in doesn't matter.
        if (o.Smoke && o.Bench) throw new ArgumentException("--smoke and --bench don't go together");
        // --bench passes without --scene because, when no level is named either, it is given the
        // Test scene further down.
        if (o.Enemies > 0 && o.Scene == null && !o.Bench) throw new ArgumentException("--enemies puts enemies into a shown scene: name it with --scene");
        if (o.Map && o.Scene == null && !o.Bench) throw new ArgumentException("--map shows the map camera over a shown scene: name it with --scene");
        if (level is { } l)
        {
            if (o.Scene != null) throw new ArgumentException("--level plays a level and --scene only shows one; choose one of them");
            if (from != null && respawn is { } r && r != PlayerRespawnType.ChangeLevel)
                throw new ArgumentException($"--from names the level arrived from, which goes with --respawn ChangeLevel, not {r}");
            // An explicit --respawn wins, and beside --from it can only be ChangeLevel by now.
            // "--from" alone gives ChangeLevel, and neither gives Test.
            var type = respawn ?? (from != null ? PlayerRespawnType.ChangeLevel : PlayerRespawnType.Test);
            // Without --from the start carries Prologue as the level arrived from, even for
            // "--respawn ChangeLevel".
            o = o with { Test = new TestStart(l, type, from ?? LevelType.Prologue, difficulty ?? DifficultyType.Normal) };
        }
        else if (respawn != null || from != null || difficulty != null)
        {
            throw new ArgumentException("--respawn, --from and --difficulty go with --level");
        }
        // Reads Test, so it has to stay below the block that builds it.
        if (o.Time != null && o.Test == null) throw new ArgumentException("--time sets day or night in a level: name it with --level");
        // Also has to follow that block: a bench of a level must keep Scene null, and only a bench
        // with neither gets the default.
        if (o.Bench && o.Scene == null && o.Test == null) o = o with { Scene = "Test" };
        if (o.Walkthrough && (o.Smoke || o.Bench || o.Scene != null || o.Test != null))
            throw new ArgumentException("--walkthrough plays the game from its start: no --smoke, --bench, --scene or --level with it");
        if (o.ShotsDir != null && !o.Smoke && !o.Walkthrough) throw new ArgumentException("--shots goes with --smoke or --walkthrough");
        return o;
    }
}
