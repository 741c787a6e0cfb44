/*
 * Decides from a clip's name alone whether the sound gets words on screen, and holds those words
 * in English and Russian. Describe looks for an exact name among the story sounds, then tries to
 * read the name as a creature's cry, and returns a translation key with its kind instead of
 * finished text. Table must hold each key Describe can build, so a new sound or cry needs an entry
 * in both languages as well as in the lists here.
 */
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Game.Player;

namespace Frostline.Content.Hud;

/// <summary>
/// Which of the game's clips are subtitled or captioned, and their texts: the radio's voice and
/// the story's sounds as subtitles, the creatures' cries and steps as captions with a direction.
/// Clips are known by the names their recipes give them.
/// </summary>
public static class HudCaptions
{
    public const string RadioMessage = "hud.subtitle.radio_message";

    /// <summary>
    /// Exact, case-sensitive names, tried before the creature pattern. Names such as "radio_static"
    /// have only two parts, so the pattern would never match them.
    /// </summary>
    private static readonly Dictionary<string, CaptionInfo> story = new(StringComparer.Ordinal)
    {
        ["radio_message"] = new(RadioMessage, CaptionKind.Subtitle),
        ["radio_static"] = new("hud.subtitle.radio_static", CaptionKind.Subtitle),
        ["flashback_sting"] = new("hud.subtitle.flashback_sting", CaptionKind.Subtitle),
        ["hangar_hits"] = new("hud.subtitle.hangar_hits", CaptionKind.Subtitle),
        ["cutscene_drone"] = new("hud.subtitle.cutscene_drone", CaptionKind.Subtitle),
    };

    /// <summary>
    /// First part of a creature clip's name. Only "father" has captions of its own; the other kinds
    /// share the general ones.
    /// </summary>
    private static readonly string[] creatures = { "small", "blind", "mutant", "father" };
    /// <summary>
    /// Second part of the name, used unchanged as the end of the translation key, so each word here
    /// needs a matching hud.caption line in the table.
    /// </summary>
    private static readonly string[] cries = { "idle", "step", "hunting", "scream", "attack", "damage", "death" };

    /// <summary>What a clip says on screen, or none for the sounds that need no words (a shot, a door).</summary>
    public static CaptionInfo? Describe(AudioClip clip)
    {
        if (story.TryGetValue(clip.Name, out var info)) return info;
        // Creatures: "<kind>_<cry>_<n>".
        var parts = clip.Name.Split('_');
        // The third part is not checked; it only has to be there. "blind_idle_3" gives
        // hud.caption.idle, "father_scream_1" gives hud.caption.father_scream, and "father_step_2"
        // gives hud.caption.step, because the father's footsteps have no text of their own. A name
        // with more or fewer parts gets no caption.
        if (parts.Length == 3 && creatures.Contains(parts[0]) && cries.Contains(parts[1]))
            return new CaptionInfo("hud.caption." + (parts[0] == "father" && parts[1] != "step" ? "father_" : "") + parts[1], CaptionKind.Caption);
        return null;
    }

    /// <summary>
    /// The {0} in a caption is the place for a direction, and the direction texts begin with their
    /// own comma and space, so "[Footsteps{0}]" with the left one reads "[Footsteps, to the left]".
    /// Subtitles have no such place. Both language sections must keep the same keys.
    /// </summary>
    public const string Table = """
        [en]
        hud.subtitle.radio_message = [Radio, a man's voice through the static] "...anyone... receiving?... the station... don't go out after dark..."
        hud.subtitle.radio_static = [Radio static crackles]
        hud.subtitle.flashback_sting = [A shrill ringing]
        hud.subtitle.hangar_hits = [Heavy blows on the hangar door]
        hud.subtitle.cutscene_drone = [A low drone]
        hud.caption.idle = [Something breathes{0}]
        hud.caption.step = [Footsteps{0}]
        hud.caption.hunting = [A growl{0}]
        hud.caption.scream = [A scream{0}]
        hud.caption.attack = [A snarl{0}]
        hud.caption.damage = [A howl of pain{0}]
        hud.caption.death = [A death cry{0}]
        hud.caption.father_idle = [Deep breathing{0}]
        hud.caption.father_hunting = [A deep roar{0}]
        hud.caption.father_scream = [A deafening roar{0}]
        hud.caption.father_attack = [A roar{0}]
        hud.caption.father_damage = [A bellow of pain{0}]
        hud.caption.father_death = [A dying roar{0}]
        hud.caption.direction.ahead = , ahead
        hud.caption.direction.left = , to the left
        hud.caption.direction.right = , to the right
        hud.caption.direction.behind = , behind you

        [ru]
        hud.subtitle.radio_message = [Радио, мужской голос сквозь помехи] «...кто-нибудь... слышит?... станция... не выходите в темноте...»
        hud.subtitle.radio_static = [Треск радиопомех]
        hud.subtitle.flashback_sting = [Пронзительный звон]
        hud.subtitle.hangar_hits = [Тяжёлые удары в ворота ангара]
        hud.subtitle.cutscene_drone = [Низкий гул]
        hud.caption.idle = [Чьё-то дыхание{0}]
        hud.caption.step = [Шаги{0}]
        hud.caption.hunting = [Рычание{0}]
        hud.caption.scream = [Крик{0}]
        hud.caption.attack = [Злобный рык{0}]
        hud.caption.damage = [Вой боли{0}]
        hud.caption.death = [Предсмертный крик{0}]
        hud.caption.father_idle = [Тяжёлое дыхание{0}]
        hud.caption.father_hunting = [Низкий рёв{0}]
        hud.caption.father_scream = [Оглушительный рёв{0}]
        hud.caption.father_attack = [Рёв{0}]
        hud.caption.father_damage = [Рёв боли{0}]
        hud.caption.father_death = [Предсмертный рёв{0}]
        hud.caption.direction.ahead = , впереди
        hud.caption.direction.left = , слева
        hud.caption.direction.right = , справа
        hud.caption.direction.behind = , сзади
        """;
}
