using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.UI;
using Frostline.FirstPerson;

namespace Frostline.Game.Player;

public enum CaptionKind
{
    /// <summary>Words spoken or a story's sound: shown low in the middle, without a direction.</summary>
    Subtitle,
    /// <summary>An important sound of the world (a creature): shown with where it comes from.</summary>
    Caption,
}

/// <summary>What a clip says on screen: a text key and its kind.</summary>
public sealed record CaptionInfo(string TextKey, CaptionKind Kind);

/// <summary>Where a sound comes from as seen from the player's view.</summary>
public enum SoundDirection { Ahead, Right, Behind, Left }

/// <summary>The player's choices for subtitles and captions (the settings set them).</summary>
public static class CaptionSettings
{
    private static readonly ContextLocal<float> textScale = new(() => 1f, name: "caption text scale");
    private static readonly ContextLocal<bool> subtitles = new(() => true, name: "subtitles on");
    private static readonly ContextLocal<bool> captions = new(() => true, name: "captions on");

    /// <summary>Multiplies the size of subtitle and caption text, 0.5 to 2.</summary>
    public static float TextScale
    {
        get => textScale.Value;
        set => textScale.Value = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    public static bool Subtitles
    {
        get => subtitles.Value;
        set => subtitles.Value = value;
    }

    public static bool Captions
    {
        get => captions.Value;
        set => captions.Value = value;
    }
}

/// <summary>
/// Subtitles of the spoken and story sounds and captions of the important ones, with the
/// direction each comes from relative to the player's view ("[A growl, left]"), so a player who
/// can't hear still knows the hunt. It learns of every clip the audio starts; the content says
/// which clips mean something. A caption follows its source while it lasts (steps that come round
/// behind), and a sound too far off to be heard is not captioned.
/// </summary>
public sealed class Captions : Component
{
    public const string DirectionKey = "hud.caption.direction.";

    [Required]
    public Text? subtitleText;
    [Required]
    public Text? captionText;

    /// <summary>What a clip says, if anything (set by the content).</summary>
    public Func<AudioClip, CaptionInfo?>? describe;

    /// <summary>Seconds a line stays at least, and at most.</summary>
    public float minSeconds = 2.5f, maxSeconds = 8f;

    public int maxCaptions = 3;

    private float subtitleSize, captionSize;
    private AudioSystem? audio;

    private sealed class Line
    {
        public required CaptionInfo Info;
        public required AudioSource Source;
        public required Vector3 LastPosition;
        public required bool Spatial;
        public double Until;
    }

    private readonly List<Line> lines = new();

    /// <summary>The lines on screen now: their text keys and kinds, oldest first.</summary>
    public IEnumerable<CaptionInfo> Showing => lines.Select(l => l.Info);

    protected override void Awake()
    {
        subtitleSize = subtitleText?.FontSize ?? 28f;
        captionSize = captionText?.FontSize ?? 26f;
    }

    protected override void OnEnable()
    {
        audio = World.GetSystem<AudioSystem>();
        audio.VoiceStarted += OnVoice;
    }

    protected override void OnDisable()
    {
        if (audio != null) audio.VoiceStarted -= OnVoice;
        audio = null;
        lines.Clear();
        Show();
    }

    private void OnVoice(AudioSource source, AudioClip clip)
    {
        if (describe?.Invoke(clip) is not { } info || source.Mute || source.Volume <= 0) return;
        if (info.Kind == CaptionKind.Subtitle ? !CaptionSettings.Subtitles : !CaptionSettings.Captions) return;
        var spatial = source.SpatialBlend > 0.5f;
        if (spatial && Ear() is { } ear && Vector3.Distance(ear.Position, source.Transform.Position) > source.MaxDistance) return;
        var now = World.Time.UnscaledTime;
        var until = now + Math.Clamp(clip.Length + 1f, minSeconds, maxSeconds);
        // One line per source and text: a creature's next step lengthens it rather than adding one.
        var same = lines.FirstOrDefault(l => l.Info == info && l.Source == source);
        if (same != null)
        {
            same.Until = Math.Max(same.Until, until);
            return;
        }
        lines.Add(new Line { Info = info, Source = source, LastPosition = source.Transform.Position, Spatial = spatial, Until = until });
        var captions = lines.Where(l => l.Info.Kind == CaptionKind.Caption).ToList();
        if (captions.Count > maxCaptions) lines.Remove(captions[0]);
        Show();
    }

    protected override void LateUpdate()
    {
        var now = World.Time.UnscaledTime;
        lines.RemoveAll(l => l.Until <= now);
        Show();
    }

    private Transform? Ear() =>
        (SceneObject.World?.TryGetSystem<AudioSystem>(out var a) == true ? a.ActiveListener?.Transform : null)
        ?? LocalPlayer.Controller?.CameraTransform;

    /// <summary>Where a point lies from a view: within 45 degrees of straight ahead, to a side, or behind (heights aside).</summary>
    public static SoundDirection DirectionOf(Vector3 point, Vector3 from, Vector3 forward, Vector3 right)
    {
        var to = point - from;
        to.Y = 0;
        forward.Y = 0;
        right.Y = 0;
        if (to.LengthSquared() < 1e-6f || forward.LengthSquared() < 1e-6f) return SoundDirection.Ahead;
        to = Vector3.Normalize(to);
        var along = Vector3.Dot(Vector3.Normalize(forward), to);
        if (along >= 0.7071f) return SoundDirection.Ahead;
        if (along <= -0.7071f) return SoundDirection.Behind;
        return Vector3.Dot(right, to) > 0 ? SoundDirection.Right : SoundDirection.Left;
    }

    /// <summary>The text of a line as shown: the sound, and for a caption where it comes from.</summary>
    public string TextOf(CaptionInfo info, AudioSource? source)
    {
        if (info.Kind != CaptionKind.Caption) return Localization.Default.Translate(info.TextKey);
        var line = lines.FirstOrDefault(l => l.Info == info && (source == null || l.Source == source));
        var where = "";
        if (line is { Spatial: true } && Ear() is { } ear)
        {
            if (!line.Source.IsDestroyed) line.LastPosition = line.Source.Transform.Position;
            var direction = DirectionOf(line.LastPosition, ear.Position, ear.Forward, ear.Right);
            where = Localization.Default.Translate(DirectionKey + direction.ToString().ToLowerInvariant());
        }
        return Localization.Default.Format(info.TextKey, where);
    }

    private void Show()
    {
        var scale = CaptionSettings.TextScale;
        if (subtitleText != null)
        {
            subtitleText.FontSize = subtitleSize * scale;
            subtitleText.Value = string.Join("\n", lines.Where(l => l.Info.Kind == CaptionKind.Subtitle).Select(l => TextOf(l.Info, l.Source)));
        }
        if (captionText != null)
        {
            captionText.FontSize = captionSize * scale;
            // Two creatures stepping on the same side make one line, not two alike.
            captionText.Value = string.Join("\n", lines.Where(l => l.Info.Kind == CaptionKind.Caption).Select(l => TextOf(l.Info, l.Source)).Distinct());
        }
    }
}
