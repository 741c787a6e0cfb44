using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Persistence;

namespace Frostline.Game.Items;

/// <summary>One collectible. A data asset: its name is what the profile keeps, so it never changes.</summary>
public sealed class CollectibleInfo
{
    public readonly string name;
    public Sprite? image;

    public CollectibleInfo(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        this.name = name;
    }

    public override string ToString() => name;
}

/// <summary>A collectible hidden in a level. Found once, it is gone from every later game too: the profile keeps it.</summary>
[SavedByName("collectibles")]
public sealed class Collectible : Interactable
{
    [Required]
    public CollectibleInfo? info;

    protected override void Start()
    {
        base.Start();
        InteractCrosshair ??= World.FindObjectOfType<GameManager>(includeInactive: true)?.InteractCrosshair;
    }

    protected override void OnEnable()
    {
        if (info != null && ProfileManager.Default.HasCollectible(info.name)) SceneObject.SetActive(false);
    }

    public override bool TryInteract(SceneObject player)
    {
        var manager = CollectibleManager.Current ?? throw new InvalidOperationException($"Collectible '{Name}' finds no collectible manager");
        if (info == null) throw new InvalidDataException($"Collectible '{Name}' has no collectible asset");
        SceneObject.SetActive(false);
        manager.PickUpCollectible(info);
        return true;
    }
}

/// <summary>Hands found collectibles to the profile and tells the player how many they have now.</summary>
public sealed class CollectibleManager : Component
{
    private static readonly Logger logger = Logger.Create();
    private static readonly WorldLocal<CollectibleManager?> current = new(() => null);

    /// <summary>Localized key whose "{0}" becomes the number of collectibles found.</summary>
    [Required]
    public string pickUpMessage = "";
    [Required]
    public SoundInfo? pickUpSound;

    public static CollectibleManager? Current => current.Value is { IsActiveAndEnabled: true } m ? m : null;

    public bool HasCollectible(string name) => ProfileManager.Default.HasCollectible(name);

    public void PickUpCollectible(CollectibleInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var profile = ProfileManager.Default;
        profile.AddCollectible(info.name);
        AudioManager.Current?.Play(pickUpSound, SceneObject);
        var text = Localization.Default.Translate(pickUpMessage).Replace("{0}", profile.GetCollectibles().Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        MessageManager.Current?.ShowMessage(new Message(text));
        logger.Log("PickUpCollectible", info.name);
    }

    protected override void OnEnable() => current.Set(SceneObject.World!, this);

    protected override void OnDisable()
    {
        if (SceneObject.World is { } world && ReferenceEquals(current.In(world), this)) current.Set(world, null);
    }
}
