/*
 * Checks that LocalizedText writes its translated text into the text components on the same object
 * and keeps it up to date as the language changes. The component works from Texts.Default, so the
 * constructor puts this test's own table there and Dispose restores the earlier one. Changing
 * loc.Language is then enough to update the labels, with no world step in between.
 */
using Texts = Frostline.Engine.Localization;

namespace Frostline.Engine.Tests.Localization;

public class LocalizedTextTests : IDisposable
{
    // This test's own engine context: what it sets is seen by no other test.
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    /// <summary>
    /// Field initialisers run in order, so this is read after the context is set and before the
    /// constructor replaces the default.
    /// </summary>
    private readonly Texts previous = Texts.Default;
    private readonly Texts loc = new();
    private readonly World world = new() { RethrowErrors = true };

    public LocalizedTextTests()
    {
        loc.Load("""
            [en]
            door = Door
            count = {0} left
            [ru]
            door = Дверь
            count = Осталось {0}
            """);
        Texts.Default = loc;
    }

    public void Dispose() => Texts.Default = previous;

    /// <summary>
    /// Receives text through ITextTarget and needs no registration, unlike ForeignLabel.
    /// </summary>
    private sealed class Label : Component, ITextTarget
    {
        public string shown = "";
        public void SetText(string text) => shown = text;
    }

    // Stands for a widget that knows nothing of localization.
    private sealed class ForeignLabel : Component
    {
        public string text = "";
    }

    [Fact]
    public void Text_follows_the_language_into_every_text_component_beside_it()
    {
        // Registered before SetKey, because SetKey writes the text at once.
        LocalizedText.RegisterTarget<ForeignLabel>((label, s) => label.text = s);
        var obj = new SceneObject("Sign");
        var label = obj.AddComponent<Label>();
        var foreign = obj.AddComponent<ForeignLabel>();
        var localized = obj.AddComponent<LocalizedText>();
        localized.SetKey("door");

        Assert.Equal("Door", label.shown);
        Assert.Equal("Door", foreign.text);

        loc.Language = Texts.Russian;
        Assert.Equal("Дверь", label.shown);
        Assert.Equal("Дверь", foreign.text);
        Assert.Equal("Дверь", localized.Text);

        localized.SetKey("count", 3);
        Assert.Equal("Осталось 3", label.shown);
        // The value 3 given to SetKey is kept and formatted again in the new language.
        loc.Language = Texts.English;
        Assert.Equal("3 left", label.shown);
    }

    [Fact]
    public void A_text_made_in_a_scene_is_translated_when_it_wakes()
    {
        // Set before the scene loads, so no language change happens later that could fill the
        // label instead.
        loc.Language = Texts.Russian;
        Label? label = null;
        world.Scenes.Register("Menu", _ =>
        {
            var obj = new SceneObject("Title");
            label = obj.AddComponent<Label>();
            obj.AddComponent<LocalizedText>().Key = "door";
        });
        world.Scenes.LoadScene("Menu");

        Assert.Equal("Дверь", label!.shown);
    }

    [Fact]
    public void A_disabled_text_stops_following_the_language_and_catches_up_when_enabled()
    {
        var obj = new SceneObject("Sign");
        var label = obj.AddComponent<Label>();
        var localized = obj.AddComponent<LocalizedText>();
        localized.SetKey("door");

        localized.Enabled = false;
        loc.Language = Texts.Russian;
        // The label keeps its old text, so the disabled component did not react to the change.
        Assert.Equal("Door", label.shown);

        localized.Enabled = true; // catches up when it comes back
        Assert.Equal("Дверь", label.shown);
    }

    [Fact]
    public void A_copy_follows_the_language_on_its_own()
    {
        var obj = new SceneObject("Sign");
        var label = obj.AddComponent<Label>();
        obj.AddComponent<LocalizedText>().SetKey("count", 1);

        var copy = world.Instantiate(obj);
        // Gives the copy its own value. If the two shared their arguments, or only the original
        // heard the change, one of the labels below would be wrong.
        copy.GetComponent<LocalizedText>()!.SetKey("count", 2);
        loc.Language = Texts.Russian;

        Assert.Equal("Осталось 1", label.shown);
        Assert.Equal("Осталось 2", copy.GetComponent<Label>()!.shown);
    }
}
