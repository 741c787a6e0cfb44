using Frostline.Engine;
using Frostline.Engine.UI;

namespace Frostline.Game.Settings;

/// <summary>
/// Shows the description of a difficulty tab: the translation of the first of its three keys
/// that is set. Refreshed every frame, so a key set later by the menu shows at once.
/// </summary>
public sealed class DifficultyDescription : Component
{
    /// <summary>The label; when not set, the label on this object.</summary>
    [Required]
    public Text? description;

    public string? primaryDescriptionTerm;
    public string? secondaryDescriptionTerm;
    public string? descriptionTerm;

    protected override void Awake() => description ??= GetComponent<Text>();

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var term = FirstSet(primaryDescriptionTerm, secondaryDescriptionTerm, descriptionTerm);
        if (term == null || description == null) return;
        description.Value = Localization.Default.Translate(term);
    }

    private static string? FirstSet(params string?[] terms) => terms.FirstOrDefault(t => !string.IsNullOrEmpty(t));
}
