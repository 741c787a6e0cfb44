using System.Globalization;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;

namespace Frostline.Game.Menus;

/// <summary>How long until the day or the night begins, by the game manager's day window on the local clock.</summary>
public sealed class DayNightTimer : Component
{
    public LocalizedText? label;
    public Text? timer;
    public string messageKeyDay = "";
    public string messageKeyNight = "";

    /// <summary>Whether it is day now and the time left until that changes.</summary>
    public static (bool IsDay, TimeSpan Left) Next(DateTime now, int startHour, int endHour)
    {
        var today = now.Date;
        if (now.Hour >= startHour && now.Hour < endHour) return (true, today.AddHours(endHour) - now);
        var target = today.AddHours(startHour);
        if (now.Hour >= startHour) target = target.AddDays(1);
        return (false, target - now);
    }

    protected override void Update()
    {
        var game = GameManager.Instance;
        var now = (game?.Clock ?? Timestamp.Clock).GetLocalNow().DateTime;
        var (isDay, left) = Next(now, game?.startDay ?? 8, game?.endDay ?? 20);
        if (label != null)
        {
            var key = isDay ? messageKeyNight : messageKeyDay;
            if (label.Key != key)
            {
                label.Key = key;
                label.Refresh();
            }
        }
        if (timer != null) timer.Value = left.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
    }
}

/// <summary>Shows one of a set of pictures, chosen by index.</summary>
public sealed class ImageFrameController : Component
{
    public Sprite?[] frames = Array.Empty<Sprite?>();
    public Image? image;
    public int frameIndex;

    public void SetFrameIndex(int index)
    {
        frameIndex = index;
        Apply();
    }

    protected override void Awake() => Apply();

    private void Apply()
    {
        // An index outside the set shows nothing rather than failing.
        if (image != null) image.Sprite = frameIndex >= 0 && frameIndex < frames.Length ? frames[frameIndex] : null;
    }
}

/// <summary>The game's version on a label of its own.</summary>
public sealed class Version : Component
{
    protected override void Start()
    {
        if (GetComponent<Text>() is { } text) text.Value = MainMenu.GameVersion();
    }
}
