/*
 * Measures the HUD that LevelHud.Build makes, without starting a game, and checks that its
 * controls and texts fit the screen, their boxes and each other. The layout tests go through
 * Build, which prepares a world and runs two frames, and then compare screen rectangles or
 * measured text sizes. The last test loads level scenes instead and checks that the HUD comes with
 * them. Localization.Default is shared between tests, so a change of language has to be undone.
 */
using System.Numerics;
using Frostline.Content.Hud;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Player;
using Frostline.Game.Tests.Core;

namespace Frostline.Game.Tests.Hud;

/// <summary>The HUD's layout: every control on screen, none over another, the numbers large and wide enough for what they show.</summary>
public class HudLayoutTests
{
    /// <summary>
    /// Covers 16:9 in two sizes, 4:3 and the wide 20:9. DesktopHudTests reads this list too.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 1280, 720 }, { 1024, 768 }, { 1920, 1080 }, { 2400, 1080 } };

    /// <summary>
    /// Screen size and language are set before the HUD is built, so that it is laid out and worded
    /// for them. The caller disposes the returned world. The language stays set afterwards, so a
    /// caller that passes another one than English must restore it.
    /// </summary>
    private static (TestWorld world, LevelHudParts hud) Build(int width, int height, string language = Localization.English)
    {
        var w = new TestWorld();
        w.world.GetSystem<UiSystem>().ScreenSize = new Vector2(width, height);
        Localization.Default.Language = language;
        var hud = LevelHud.Build();
        w.Step(2);
        return (w, hud);
    }

    private static UiRect Rect(Component c) => UiLayout.ScreenRectOf(c.SceneObject);

    /// <summary>
    /// The comparisons are strict, so shared edges are allowed: with one rectangle ending at X 100
    /// and the next starting at 100, 100 &lt; 100 is false and there is no overlap.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_is_on_screen_and_none_lies_over_another(int width, int height)
    {
        var (w, hud) = Build(width, height);
        using var _ = w;
        var screen = new UiRect(0, 0, width, height);
        var controls = hud.Canvas.GetComponentsInChildren<TouchControl>(includeInactive: true);
        // The names are compared in order, and Fire stands twice because the left and right fire
        // buttons share one button name.
        Assert.Equal(new[] { "AdsHealth", "Pause", "Hint", "Fire", "Fire", "Use" },
            controls.OfType<TouchButton>().Select(b => b.ButtonName));
        foreach (var c in controls)
        {
            var r = Rect(c);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{c.Name} at {r} is off the {screen} screen");
        }
        // The two fire buttons are never shown together.
        var right = controls.Where(c => c.Name != "HudFireLeft").ToList();
        var left = controls.Where(c => c.Name != "HudFireRight").ToList();
        // Each set leaves out one fire button, so the two are not held against each other but each
        // is held against the rest. Starting j at i + 1 tests a pair once.
        foreach (var set in new[] { right, left })
            for (var i = 0; i < set.Count; i++)
                for (var j = i + 1; j < set.Count; j++)
                    Assert.False(Overlap(Rect(set[i]), Rect(set[j])), $"{set[i].Name} {Rect(set[i])} lies over {set[j].Name} {Rect(set[j])}");
        // And the read-outs stand clear of the controls, the perk icons and each other.
        var labels = new[] { hud.Health.healthText!, hud.Health.aidKitCount!, hud.FireRight.bulletsText!, hud.FireLeft.bulletsText! };
        var others = controls.Cast<Component>().Append(hud.Perks).Concat(labels).ToList();
        // A control that has the label among its children is skipped, since the label is meant to
        // lie on it; the others must stay clear.
        foreach (var label in labels)
            foreach (var c in others.Where(c => c != label && !label.Transform.IsChildOf(c.Transform)))
                Assert.False(Overlap(Rect(label), Rect(c)), $"{label.Name} {Rect(label)} lies over {c.Name} {Rect(c)}");
    }

    [Theory]
    [InlineData("100%", nameof(HealthPanel))]
    [InlineData("999", "AidKit")]
    [InlineData("60/999", nameof(FireButton))]
    public void The_numbers_are_large_and_their_longest_values_fit(string longest, string which)
    {
        var (w, hud) = Build(1280, 720);
        using var _ = w;
        // AidKit has no arm of its own and falls to the default one.
        var label = which switch
        {
            nameof(HealthPanel) => hud.Health.healthText!,
            nameof(FireButton) => hud.FireRight.bulletsText!,
            _ => hud.Health.aidKitCount!,
        };
        label.Value = longest;
        var size = label.GetPreferredSize(ApproximateTextMeasurer.Instance);
        var rect = label.GetComponent<RectTransform>()!.Rect;
        Assert.True(label.FontSize >= 30, $"{label.Name} is small ({label.FontSize})");
        Assert.True(size.X <= rect.Width && size.Y <= rect.Height, $"'{longest}' needs {size}, {label.Name} has {rect.Width} x {rect.Height}");
    }

    [Theory]
    [InlineData(Localization.English)]
    [InlineData(Localization.Russian)]
    public void The_death_screen_and_the_dialog_fit_in_either_language(string language)
    {
        var (w, hud) = Build(1280, 720, language);
        using var _ = w;
        try
        {
            Assert.True(hud.DeathCanvas.AllowNavigation);
            Assert.False(hud.Canvas.AllowNavigation);
            Assert.True(hud.DeathCanvas.SortOrder > hud.Canvas.SortOrder);
            // Both parts are switched on by hand, so no player has to die, and a frame runs before
            // their rectangles are read.
            hud.Death.deathScreen!.SetActive(true);
            hud.Death.respawnConfirm!.SetActive(true);
            w.Step();
            var dialog = Rect(hud.Respawn);
            Assert.True(dialog.X >= 0 && dialog.Y >= 0 && dialog.XMax <= 1280 && dialog.YMax <= 720, $"dialog at {dialog}");
            Assert.False(Overlap(Rect(hud.Respawn.yesButton!), Rect(hud.Respawn.noButton!)));
            // The dialog opens over the death picture without hiding its words.
            foreach (var words in hud.Death.deathScreen.GetComponentsInChildren<Text>())
                Assert.False(Overlap(Rect(words), dialog), $"the dialog {dialog} hides '{words.PlainText}' {Rect(words)}");
            foreach (var text in hud.DeathCanvas.GetComponentsInChildren<Text>())
            {
                var rect = text.GetComponent<RectTransform>()!.Rect;
                // Wrapped text is measured at the width of its box, so too many words show as
                // excess height; other text has no limit and shows as excess width. Half a unit of
                // slack is allowed.
                var need = text.GetPreferredSize(ApproximateTextMeasurer.Instance, text.Wrap ? rect.Width : float.PositiveInfinity);
                Assert.True(need.X <= rect.Width + 0.5f && need.Y <= rect.Height + 0.5f, $"'{text.PlainText}' needs {need}, {text.Name} has {rect.Width} x {rect.Height}");
                Assert.True(text.FontSize >= 24, $"{text.Name} is small ({text.FontSize})");
                // An empty text would pass the size checks, so it is ruled out here.
                Assert.NotEqual("", text.PlainText);
            }
        }
        finally
        {
            Localization.Default.Language = Localization.English;
        }
    }

    [Theory]
    [InlineData(LevelType.Prologue)]
    [InlineData(LevelType.IceCave)]
    public void A_level_brings_the_hud_and_its_death_screens(LevelType level)
    {
        using var w = new TestWorld();
        LevelScenes.Register(w.world);
        var scene = w.world.Scenes.LoadScene(LevelScenes.MainScene(level), LoadSceneMode.Single);
        w.Step(2);
        var components = scene.AllObjects().SelectMany(o => o.Components).ToList();
        Assert.Single(components.OfType<HealthPanel>());
        Assert.Single(components.OfType<PlayerDeathPanel>());
        Assert.Single(components.OfType<Game.Menus.RespawnConfirmation>());
        // Errors the world has gathered while loading and stepping fail the test too.
        Assert.Empty(w.world.Errors);
    }
}
