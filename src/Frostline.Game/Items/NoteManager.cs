using Frostline.Engine;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Persistence;

namespace Frostline.Game.Items;

/// <summary>A note was taken; <c>name</c> is its object name, which is also the name of its page.</summary>
public sealed class NoteAdded : Event
{
    public readonly string name;

    public NoteAdded(string name) => this.name = name;
}

/// <summary>The notes found in the saved game, by the names of the notes' objects.</summary>
public sealed class NoteManager : Component
{
    /// <summary>The notes of the whole game.</summary>
    public const int NOTE_COUNT = 8;

    private static readonly Logger logger = Logger.Create();
    private static readonly WorldLocal<NoteManager?> current = new(() => null);

    [Required]
    public SoundInfo? pickUpSound;

    /// <summary>The saved game's note records; the game hands over the very list it saves.</summary>
    public List<NoteItemState> State { get; set; } = new();

    public static NoteManager? Current => current.Value is { IsActiveAndEnabled: true } m ? m : null;

    public int NoteCount => NOTE_COUNT;

    public int CurrentNoteCount => State.Count;

    public bool HasNote(string name) => State.Any(n => n.name == name);

    public void PickUpNote(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        State.Add(new NoteItemState { name = name });
        AudioManager.Current?.Play(pickUpSound, SceneObject);
        logger.Log("PickUpNote", name);
        EventBus.Default.Dispatch(new NoteAdded(name));
    }

    protected override void OnEnable() => current.Set(SceneObject.World!, this);

    protected override void OnDisable()
    {
        if (SceneObject.World is { } world && ReferenceEquals(current.In(world), this)) current.Set(world, null);
    }
}
