using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;

namespace Frostline.Game.Items;

/// <summary>A note lying in the level; its object name names the note and its page in the reader.</summary>
[SavedByName("notes")]
public sealed class NoteItem : Interactable
{
    protected override void Start()
    {
        base.Start();
        InteractCrosshair ??= World.FindObjectOfType<GameManager>(includeInactive: true)?.InteractCrosshair;
    }

    protected override void OnEnable()
    {
        if (NoteManager.Current is { } notes && notes.HasNote(Name)) SceneObject.SetActive(false);
    }

    public override bool TryInteract(SceneObject player)
    {
        var notes = NoteManager.Current ?? throw new InvalidOperationException($"Note '{Name}' finds no note manager");
        SceneObject.SetActive(false);
        notes.PickUpNote(Name);
        return true;
    }
}
