/*
 * Checks which text a DifficultyDescription puts on a label: the first of its primary, secondary
 * and plain terms that is set, looked up in Localization.Default. The constructor puts a small
 * English table there and Dispose brings the former one back, so the tests resolve known strings.
 * Both tests build the holder inactive, set the terms and then activate it, because the expected
 * text is read straight after activation, with no step between.
 */
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Core;

namespace Frostline.Game.Tests.Settings;

public sealed class DifficultyDescriptionTests : IDisposable
{
    // This test's own engine context: what it sets is seen by no other test.
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the table that was in
    /// place before the constructor replaces it.
    /// </summary>
    private readonly Localization previous = Localization.Default;
    private readonly TestWorld test = new();

    public DifficultyDescriptionTests()
    {
        var localization = new Localization();
        localization.Add(Localization.English, "HardPrimary", "Few rounds, fewer lives.");
        localization.Add(Localization.English, "HardSecondary", "For the patient.");
        localization.Add(Localization.English, "Hard", "Hard");
        Localization.Default = localization;
    }

    public void Dispose()
    {
        test.Dispose();
        Localization.Default = previous;
    }

    /// <summary>
    /// Null and empty both count as unset: "" with "HardSecondary" gives "For the patient.". With
    /// no term at all the label keeps its own text, and a term missing from the table is shown as
    /// it stands.
    /// </summary>
    [Theory]
    [InlineData("HardPrimary", "HardSecondary", "Hard", "Few rounds, fewer lives.")]
    [InlineData(null, "HardSecondary", "Hard", "For the patient.")]
    [InlineData("", "HardSecondary", "Hard", "For the patient.")]
    [InlineData(null, null, "Hard", "Hard")]
    [InlineData(null, null, null, "as designed")]
    [InlineData("Untranslated", null, null, "Untranslated")]
    public void The_label_shows_the_first_key_that_is_set(string? primary, string? secondary, string? term, string expected)
    {
        var holder = new SceneObject("Description");
        holder.SetActive(false);
        var label = holder.AddComponent<Text>();
        label.Value = "as designed";
        var description = holder.AddComponent<DifficultyDescription>();
        (description.primaryDescriptionTerm, description.secondaryDescriptionTerm, description.descriptionTerm) = (primary, secondary, term);

        holder.SetActive(true);

        Assert.Equal(expected, label.Value);
    }

    [Fact]
    public void A_label_elsewhere_is_used_when_set_and_follows_keys_changed_later()
    {
        var other = new SceneObject("Panel").AddComponent<Text>();
        var holder = new SceneObject("Description");
        holder.SetActive(false);
        var own = holder.AddComponent<Text>();
        own.Value = "own";
        var description = holder.AddComponent<DifficultyDescription>();
        description.description = other;
        description.descriptionTerm = "Hard";
        holder.SetActive(true);
        Assert.Equal("Hard", other.Value);

        // The primary term now outranks "Hard", and one step is enough for the label to follow.
        description.primaryDescriptionTerm = "HardPrimary";
        test.Step();

        Assert.Equal("Few rounds, fewer lives.", other.Value);
        Assert.Equal("own", own.Value);
    }
}
