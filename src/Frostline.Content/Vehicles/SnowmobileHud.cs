/*
 * Builds the snowmobile prompt's text label under a given parent and hands it, with two
 * localization keys, to a SnowmobilePrompt component, first making sure the default localization
 * knows those keys.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Vehicles;

namespace Frostline.Content.Vehicles;

/// <summary>The level HUD's get-on and get-off prompt, under the use prompt, with its texts in English and Russian.</summary>
public static class SnowmobileHud
{
    public const string GetOn = "hud.snowmobile.on";
    public const string GetOff = "hud.snowmobile.off";
    public const string PromptName = "HudSnowmobilePrompt";

    public const string Table = """
        [en]
        hud.snowmobile.on = Get on the snowmobile
        hud.snowmobile.off = Get off
        [ru]
        hud.snowmobile.on = Сесть на снегоход
        hud.snowmobile.off = Слезть
        """;

    /// <summary>
    /// The caller's name function turns PromptName into the object's final name.
    /// </summary>
    public static SnowmobilePrompt AddPrompt(Func<string, string> name, Transform parent)
    {
        // Only GetOn is tested, so it stands for the whole table; a second call loads nothing.
        if (!Localization.Default.Has(GetOn)) Localization.Default.Load(Table, "snowmobile texts");
        var obj = new SceneObject(name(PromptName), parent);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(520, 44), new Vector2(0.5f, 0.5f));
        var text = obj.AddComponent<Text>();
        text.FontSize = 30;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Bold = true;
        text.Wrap = false;
        text.Color = Hud.LevelHud.Ink;
        text.Outline = 2;
        var prompt = obj.AddComponent<SnowmobilePrompt>();
        prompt.label = text;
        // These are keys, not translated words, so both must match entries in Table.
        prompt.getOnWords = GetOn;
        prompt.getOffWords = GetOff;
        return prompt;
    }
}
