/*
 * Holds the player's desktop options and keeps them in one JSON file. Default hands out a store
 * for the current data folder, and the store loads its file as it is built: Read checks each entry
 * and puts the default in place of what it can't use. Edits go through Change, which works on a
 * copy, brings ranged values within bounds, swaps the copy in, saves it and raises Changed. The
 * Settings object is therefore replaced, not edited, and a reference kept from earlier goes stale.
 * A new option needs a field, a line in Read and one in Write, and a line in Sanitized if it has a
 * range.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Storage;

namespace Frostline.Game.Settings;

/// <summary>
/// Stored in the file by member name, so renaming a member makes files that hold the old name read
/// as the default, while reordering the members does no harm.
/// </summary>
public enum DisplayMode
{
    Windowed,
    Borderless,
    FullScreen,
}

/// <summary>
/// What a PC player sets that a phone never had: controls, the window, comfort, the extra
/// volumes and the language. Kept in its own readable file beside the game's settings record.
/// </summary>
public sealed class DesktopSettings
{
    /// <summary>
    /// The choices a stored cap must match exactly: Read reports any other number as broken, and
    /// Sanitized turns it back into null.
    /// </summary>
    public static readonly int[] FrameRateCaps = { 0, 30, 60, 120, 144 };
    /// <summary>
    /// These bounds serve the gamepad's sensitivity as well as the mouse's.
    /// </summary>
    public const float MinMouseSensitivity = 0.1f, MaxMouseSensitivity = 10f;
    public const float MinFieldOfView = 60f, MaxFieldOfView = 110f;
    public const float MaxDeadZone = 0.9f;
    public const float MinBrightness = 0.5f, MaxBrightness = 1.5f;
    public const float MinCaptionScale = 0.5f, MaxCaptionScale = 2f;

    /// <summary>
    /// The initial values of these fields are the defaults Read falls back to. Sanitized repeats
    /// some of them as literals for values that aren't finite, so a changed default has to be
    /// changed there too.
    /// </summary>
    public float mouseSensitivity = 1f;
    public float padSensitivity = 1f;
    public bool invertMouseY;
    public bool invertPadY;
    public float leftStickDeadZone = 0.2f;
    public float rightStickDeadZone = 0.2f;
    public bool toggleRun;
    public bool toggleCrouch;

    public DisplayMode displayMode = DisplayMode.Windowed;
    public int windowWidth = 1280;
    public int windowHeight = 720;
    /// <summary>The full-screen resolution; 0 keeps the monitor's own.</summary>
    public int resolutionWidth;
    public int resolutionHeight;
    public bool vSync = true;
    /// <summary>0 for no cap; null until the player chooses (the quality's rate stands till then).</summary>
    public int? frameRateCap;
    public float fieldOfView = 65f;
    public float headBob = 1f;
    public float screenShake = 1f;
    public bool reduceFlashes;
    public float brightness = 1f;
    public bool brightnessCalibrated;

    /// <summary>
    /// Linear, and turned into decibels for the mixer: 1 gives 0 dB, 0.5 about −6 dB, and 0 is
    /// lifted to 0.0001, which gives −80 dB.
    /// </summary>
    public float masterVolume = 1f;
    public float voiceVolume = 1f;
    /// <summary>
    /// Looked at when the window loses focus: DesktopSettingsHandler then holds the master volume
    /// at −80 dB until focus returns.
    /// </summary>
    public bool muteInBackground = true;
    public string language = "en";

    /// <summary>Subtitles of the spoken and story sounds, captions of the creatures' sounds, and their text size.</summary>
    public bool subtitles = true;
    public bool captions = true;
    public float captionTextScale = 1f;

    /// <summary>Action name to control names ("Key:E", "Pad:West"); only actions the player changed.</summary>
    public Dictionary<string, List<string>> bindings = new(StringComparer.Ordinal);

    /// <summary>
    /// Gives Change something to edit without touching the settings in use.
    /// </summary>
    public DesktopSettings Copy()
    {
        // The clone copies the plain values but shares the bindings dictionary with the source, so
        // the next line has to replace it. Without that, rebinding a control on the copy would
        // alter the live settings too.
        var copy = (DesktopSettings)MemberwiseClone();
        copy.bindings = bindings.ToDictionary(e => e.Key, e => e.Value.ToList(), StringComparer.Ordinal);
        return copy;
    }

    /// <summary>Linear volume 0..1 in decibels, with the mixer's floor of −80 dB for silence.</summary>
    public static float ToDecibels(float volume) => 20f * MathF.Log10(MathF.Max(Math.Clamp(volume, 0f, 1f), 0.0001f));
}

/// <summary>
/// Reads and writes <see cref="DesktopSettings"/> as "desktop.json" in the data folder. Reading
/// is lenient: an entry of the wrong kind or out of range reads as its default, controls that
/// don't exist are dropped, and the reader says so once per file.
/// </summary>
public sealed class DesktopSettingsStore
{
    public const string FileName = "desktop.json";

    /// <summary>
    /// Empty until Default is first asked for, and again after ResetDefault.
    /// </summary>
    private static readonly ContextLocal<DesktopSettingsStore?> current = new(() => null);

    private DesktopSettingsStore(string path)
    {
        FilePath = path;
        Load();
    }

    /// <summary>The store of the data folder in use (read again when the folder moves).</summary>
    public static DesktopSettingsStore Default
    {
        // The path is worked out on every access, which is how a moved data folder is noticed. The
        // new store starts from its own file; subscribers to the old store's Changed are not
        // carried over.
        get
        {
            var path = System.IO.Path.Combine(DataFolder.Location, FileName);
            var store = current.Value;
            if (store == null || store.FilePath != path) current.Value = store = new DesktopSettingsStore(path);
            return store;
        }
    }

    /// <summary>Forgets the store so the next use reads the file again, as a new start would.</summary>
    public static void ResetDefault() => current.Value = null;

    public string FilePath { get; }

    /// <summary>
    /// Meant for reading. A value set directly on this object skips the range checks, the save and
    /// the Changed event, so edits belong in Change.
    /// </summary>
    public DesktopSettings Settings { get; private set; } = new();

    /// <summary>Whether there was a file at all (a first start has none).</summary>
    public bool Existed { get; private set; }

    /// <summary>The entries the last read could not use, in file order.</summary>
    public IReadOnlyList<string> BrokenEntries { get; private set; } = Array.Empty<string>();

    /// <summary>Raised after any change is stored, with the settings as they now are.</summary>
    public event Action<DesktopSettings>? Changed;

    /// <summary>
    /// Replaces the settings with what the file holds, without raising Changed; whoever calls this
    /// again on a store in use has to apply the result.
    /// </summary>
    public void Load()
    {
        // Everything is reset first, so the early returns below leave plain defaults and no broken
        // entries from a previous read.
        Settings = new DesktopSettings();
        BrokenEntries = Array.Empty<string>();
        Existed = File.Exists(FilePath);
        if (!Existed) return;
        JsonObject? obj;
        try
        {
            // The encoding is told to throw on invalid bytes; otherwise they would quietly become
            // replacement characters inside names. Valid JSON whose root is not an object, such as
            // a list, becomes null here and is treated like an unreadable file.
            obj = JsonNode.Parse(File.ReadAllText(FilePath, new UTF8Encoding(false, true))) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or IOException or UnauthorizedAccessException)
        {
            // The unreadable file stays on disk as it is until the next successful Save replaces
            // it.
            obj = null;
        }
        if (obj == null)
        {
            BrokenEntries = new[] { "(the whole file)" };
            EngineLog.Warning($"Desktop settings: {FileName} can't be read, every option is at its default");
            return;
        }
        var broken = new List<string>();
        Settings = Read(obj, broken);
        BrokenEntries = broken;
        if (broken.Count > 0)
            EngineLog.Warning($"Desktop settings: {FileName} has entries that can't be used, read as defaults: {string.Join(", ", broken)}");
    }

    /// <summary>Changes the settings and writes the file at once (through a temporary file).</summary>
    public void Change(Action<DesktopSettings> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        // Because the edit runs on a copy, a callback that throws leaves the current settings, the
        // file and the listeners untouched.
        var next = Settings.Copy();
        change(next);
        // Set before saving, so the choice holds for this session even when the file can't be
        // written.
        Settings = Sanitized(next);
        Save();
        // Save catches file errors itself, so listeners are told after a failed write as well.
        Changed?.Invoke(Settings);
    }

    /// <summary>
    /// Writes the complete settings, not just what changed. Entries the last read rejected are
    /// thereby replaced by the values now in use, and keys that Write doesn't know disappear.
    /// </summary>
    public void Save()
    {
        var dir = System.IO.Path.GetDirectoryName(FilePath)!;
        try
        {
            // Does nothing when the folder is already there.
            Directory.CreateDirectory(dir);
            AtomicFile.WriteAllBytes(FilePath, Encoding.UTF8.GetBytes(Write(Settings).ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
            // Reached only once the write has succeeded.
            Existed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on with the choice made; it is lost at exit only.
            EngineLog.Warning($"Desktop settings: can't write {FilePath}: {e.Message}");
        }
    }

    /// <summary>
    /// Edits the object it is given and returns that same one, so it must get a copy. It pulls
    /// values to the nearest bound where Read would reject them: a field of view of 130 becomes 110
    /// here, but 130 in the file reads as 65.
    /// </summary>
    private static DesktopSettings Sanitized(DesktopSettings s)
    {
        s.mouseSensitivity = Clamp(s.mouseSensitivity, DesktopSettings.MinMouseSensitivity, DesktopSettings.MaxMouseSensitivity, 1f);
        s.padSensitivity = Clamp(s.padSensitivity, DesktopSettings.MinMouseSensitivity, DesktopSettings.MaxMouseSensitivity, 1f);
        s.leftStickDeadZone = Clamp(s.leftStickDeadZone, 0f, DesktopSettings.MaxDeadZone, 0.2f);
        s.rightStickDeadZone = Clamp(s.rightStickDeadZone, 0f, DesktopSettings.MaxDeadZone, 0.2f);
        s.fieldOfView = Clamp(s.fieldOfView, DesktopSettings.MinFieldOfView, DesktopSettings.MaxFieldOfView, 65f);
        s.headBob = Clamp(s.headBob, 0f, 1f, 1f);
        s.screenShake = Clamp(s.screenShake, 0f, 1f, 1f);
        s.brightness = Clamp(s.brightness, DesktopSettings.MinBrightness, DesktopSettings.MaxBrightness, 1f);
        s.masterVolume = Clamp(s.masterVolume, 0f, 1f, 1f);
        s.voiceVolume = Clamp(s.voiceVolume, 0f, 1f, 1f);
        s.captionTextScale = Clamp(s.captionTextScale, DesktopSettings.MinCaptionScale, DesktopSettings.MaxCaptionScale, 1f);
        // An unlisted cap such as 75 counts as no choice at all, which is different from 0, the
        // choice of no cap.
        if (s.frameRateCap is { } cap && !DesktopSettings.FrameRateCaps.Contains(cap)) s.frameRateCap = null;
        return s;
    }

    /// <summary>
    /// Math.Clamp lets NaN through, so that is caught first. Infinity also takes the fallback
    /// rather than the nearest bound.
    /// </summary>
    private static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    // ---- the file ----

    private static DesktopSettings Read(JsonObject obj, List<string> broken)
    {
        // One object is filled and the other stays untouched as the source of defaults.
        var s = new DesktopSettings();
        var d = new DesktopSettings();
        s.mouseSensitivity = Real(obj, "mouseSensitivity", DesktopSettings.MinMouseSensitivity, DesktopSettings.MaxMouseSensitivity, d.mouseSensitivity, broken);
        s.padSensitivity = Real(obj, "padSensitivity", DesktopSettings.MinMouseSensitivity, DesktopSettings.MaxMouseSensitivity, d.padSensitivity, broken);
        s.invertMouseY = Flag(obj, "invertMouseY", d.invertMouseY, broken);
        s.invertPadY = Flag(obj, "invertPadY", d.invertPadY, broken);
        s.leftStickDeadZone = Real(obj, "leftStickDeadZone", 0f, DesktopSettings.MaxDeadZone, d.leftStickDeadZone, broken);
        s.rightStickDeadZone = Real(obj, "rightStickDeadZone", 0f, DesktopSettings.MaxDeadZone, d.rightStickDeadZone, broken);
        s.toggleRun = Flag(obj, "toggleRun", d.toggleRun, broken);
        s.toggleCrouch = Flag(obj, "toggleCrouch", d.toggleCrouch, broken);
        // The name must match in case, so "windowed" is broken. TryParse also accepts digits, and
        // "1" would pass as Borderless; the letter check turns it away. Reading mode[0] can't
        // fail, because Text doesn't return an empty string.
        s.displayMode = Text(obj, "displayMode", d.displayMode.ToString(), broken) is var mode
            && Enum.TryParse<DisplayMode>(mode, false, out var m) && Enum.IsDefined(m) && char.IsLetter(mode[0])
            ? m
            : Broken(broken, "displayMode", d.displayMode);
        s.windowWidth = Whole(obj, "windowWidth", 320, 16384, d.windowWidth, broken);
        s.windowHeight = Whole(obj, "windowHeight", 200, 16384, d.windowHeight, broken);
        // The minimum is 0 here, unlike the window size, because 0 has a meaning of its own.
        s.resolutionWidth = Whole(obj, "resolutionWidth", 0, 16384, d.resolutionWidth, broken);
        s.resolutionHeight = Whole(obj, "resolutionHeight", 0, 16384, d.resolutionHeight, broken);
        s.vSync = Flag(obj, "vSync", d.vSync, broken);
        // A missing or null cap means the player hasn't chosen, and isn't reported.
        if (obj.TryGetPropertyValue("frameRateCap", out var capNode) && capNode != null)
        {
            // −1 lies outside the accepted range, so getting it back means Whole has already
            // reported the entry. 5000 is reported there; 75 passes Whole, isn't among the caps,
            // and is reported below.
            var cap = Whole(obj, "frameRateCap", 0, 1000, -1, broken);
            if (DesktopSettings.FrameRateCaps.Contains(cap)) s.frameRateCap = cap;
            else if (cap != -1) broken.Add("frameRateCap");
        }
        s.fieldOfView = Real(obj, "fieldOfView", DesktopSettings.MinFieldOfView, DesktopSettings.MaxFieldOfView, d.fieldOfView, broken);
        s.headBob = Real(obj, "headBob", 0f, 1f, d.headBob, broken);
        s.screenShake = Real(obj, "screenShake", 0f, 1f, d.screenShake, broken);
        s.reduceFlashes = Flag(obj, "reduceFlashes", d.reduceFlashes, broken);
        s.brightness = Real(obj, "brightness", DesktopSettings.MinBrightness, DesktopSettings.MaxBrightness, d.brightness, broken);
        s.brightnessCalibrated = Flag(obj, "brightnessCalibrated", d.brightnessCalibrated, broken);
        s.masterVolume = Real(obj, "masterVolume", 0f, 1f, d.masterVolume, broken);
        s.voiceVolume = Real(obj, "voiceVolume", 0f, 1f, d.voiceVolume, broken);
        s.muteInBackground = Flag(obj, "muteInBackground", d.muteInBackground, broken);
        var language = Text(obj, "language", d.language, broken);
        s.language = language is Localization.English or Localization.Russian ? language : Broken(broken, "language", d.language);
        s.subtitles = Flag(obj, "subtitles", d.subtitles, broken);
        s.captions = Flag(obj, "captions", d.captions, broken);
        s.captionTextScale = Real(obj, "captionTextScale", DesktopSettings.MinCaptionScale, DesktopSettings.MaxCaptionScale, d.captionTextScale, broken);
        s.bindings = Bindings(obj, broken);
        return s;
    }

    /// <summary>
    /// Lets a failed check record the name and supply the value in one expression. The name is
    /// listed once even if two checks on the same entry fail.
    /// </summary>
    private static T Broken<T>(List<string> broken, string name, T fallback)
    {
        if (!broken.Contains(name)) broken.Add(name);
        return fallback;
    }

    /// <summary>
    /// A missing key gives the fallback silently, so files from before an option existed raise no
    /// warning. A null, a quoted number or a value out of range is reported.
    /// </summary>
    private static float Real(JsonObject obj, string name, float min, float max, float fallback, List<string> broken)
    {
        if (!obj.TryGetPropertyValue(name, out var node)) return fallback;
        // Compared as written: 0.9f goes out as "0.9", which as a double is a hair above 0.9f.
        if (node is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) && (float)d >= min && (float)d <= max) return (float)d;
        return Broken(broken, name, fallback);
    }

    /// <summary>
    /// Goes through double, so 1280.0 is accepted and 1280.5 is not. The range is checked before
    /// the cast, which keeps the cast from overflowing.
    /// </summary>
    private static int Whole(JsonObject obj, string name, int min, int max, int fallback, List<string> broken)
    {
        if (!obj.TryGetPropertyValue(name, out var node)) return fallback;
        if (node is JsonValue v && v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d >= min && d <= max) return (int)d;
        return Broken(broken, name, fallback);
    }

    /// <summary>
    /// Only a JSON true or false counts; 1 or "true" in quotes is reported as broken.
    /// </summary>
    private static bool Flag(JsonObject obj, string name, bool fallback, List<string> broken)
    {
        if (!obj.TryGetPropertyValue(name, out var node)) return fallback;
        if (node is JsonValue v && v.TryGetValue<bool>(out var b)) return b;
        return Broken(broken, name, fallback);
    }

    /// <summary>
    /// An empty string is treated as broken too, which the display mode check relies on.
    /// </summary>
    private static string Text(JsonObject obj, string name, string fallback, List<string> broken)
    {
        if (!obj.TryGetPropertyValue(name, out var node)) return fallback;
        if (node is JsonValue v && v.TryGetValue<string>(out var t) && t.Length > 0) return t;
        return Broken(broken, name, fallback);
    }

    // A control that doesn't exist is dropped alone; the action keeps the others.
    private static Dictionary<string, List<string>> Bindings(JsonObject obj, List<string> broken)
    {
        var result = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        // Null is read like a missing table, with no report: the player changed no controls.
        if (!obj.TryGetPropertyValue("bindings", out var node) || node == null) return result;
        if (node is not JsonObject table) return Broken(broken, "bindings", result);
        foreach (var (action, value) in table)
        {
            if (value is not JsonArray list)
            {
                // The action is left out of the result altogether, just as if the player had never
                // changed it.
                broken.Add("bindings." + action);
                continue;
            }
            var names = new List<string>();
            // One flag for the whole list, so an action is reported once however many of its names
            // are bad.
            var dropped = false;
            foreach (var item in list)
            {
                // The name is parsed and then written back by NameOf, so the settings hold its
                // spelling and not the file's.
                if (item is JsonValue v && v.TryGetValue<string>(out var name) && InputRebinding.TryParse(name, out var source))
                    names.Add(InputRebinding.NameOf(source));
                else dropped = true;
            }
            if (dropped) broken.Add("bindings." + action);
            // Stored even when no name survived: an empty list and a missing action are different
            // entries in the table.
            result[action] = names;
        }
        return result;
    }

    /// <summary>
    /// The keys must stay the same as those Read looks up; a key that differs would be ignored on
    /// the next load and its option would fall back to the default.
    /// </summary>
    private static JsonObject Write(DesktopSettings s)
    {
        var bindings = new JsonObject();
        // Sorted by action, so the same bindings give the same text whatever order they were added
        // in.
        foreach (var (action, names) in s.bindings.OrderBy(e => e.Key, StringComparer.Ordinal))
            bindings[action] = new JsonArray(names.Select(n => (JsonNode?)JsonValue.Create(n)).ToArray());
        var obj = new JsonObject
        {
            ["mouseSensitivity"] = s.mouseSensitivity,
            ["padSensitivity"] = s.padSensitivity,
            ["invertMouseY"] = s.invertMouseY,
            ["invertPadY"] = s.invertPadY,
            ["leftStickDeadZone"] = s.leftStickDeadZone,
            ["rightStickDeadZone"] = s.rightStickDeadZone,
            ["toggleRun"] = s.toggleRun,
            ["toggleCrouch"] = s.toggleCrouch,
            ["displayMode"] = s.displayMode.ToString(),
            ["windowWidth"] = s.windowWidth,
            ["windowHeight"] = s.windowHeight,
            ["resolutionWidth"] = s.resolutionWidth,
            ["resolutionHeight"] = s.resolutionHeight,
            ["vSync"] = s.vSync,
        };
        // A null cap is left out, so the next read finds no choice again; 0 is written, since it
        // is one.
        if (s.frameRateCap is { } cap) obj["frameRateCap"] = cap;
        obj["fieldOfView"] = s.fieldOfView;
        obj["headBob"] = s.headBob;
        obj["screenShake"] = s.screenShake;
        obj["reduceFlashes"] = s.reduceFlashes;
        obj["brightness"] = s.brightness;
        obj["brightnessCalibrated"] = s.brightnessCalibrated;
        obj["masterVolume"] = s.masterVolume;
        obj["voiceVolume"] = s.voiceVolume;
        obj["muteInBackground"] = s.muteInBackground;
        obj["language"] = s.language;
        obj["subtitles"] = s.subtitles;
        obj["captions"] = s.captions;
        obj["captionTextScale"] = s.captionTextScale;
        obj["bindings"] = bindings;
        return obj;
    }
}
