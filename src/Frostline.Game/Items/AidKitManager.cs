using Frostline.Engine;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Persistence;

namespace Frostline.Game.Items;

/// <summary>
/// The aid kits of the saved game and the golden ones of the profile. Kits picked up and not yet
/// used are spent first, golden kits only when none of those is left.
/// </summary>
public sealed class AidKitManager : Component
{
    private static readonly Logger logger = Logger.Create();
    private static readonly WorldLocal<AidKitManager?> current = new(() => null);

    // Set on the object in the scene; the pickups use them.
    [Required]
    public SoundInfo? pickUpSound;
    public string pickUpMessage = "";

    /// <summary>The saved game's aid-kit records; the game hands over the very list it saves.</summary>
    public List<AidKitItemState> State { get; set; } = new();

    /// <summary>The enabled aid-kit manager of the current world, if any.</summary>
    public static AidKitManager? Current =>
        current.Value is { IsActiveAndEnabled: true } m ? m : null;

    /// <summary>Kits picked up and not used, and the golden kits of the profile.</summary>
    public int AidKitCount => State.Count(IsUsable) + ProfileManager.Default.GetGoldenAidKitCount();

    public bool CanUseAidKit() => AidKitCount > 0;

    /// <summary>Spends one kit: an ordinary one while there is one, else a golden one.</summary>
    public void UseAidKit()
    {
        var kit = State.FirstOrDefault(IsUsable);
        if (kit != null)
        {
            kit.used = true;
            logger.Log("UseAidKit", kit.name);
            return;
        }
        if (ProfileManager.Default.GetGoldenAidKitCount() > 0)
        {
            ProfileManager.Default.UseGoldenAidKit();
            logger.Log("UseAidKit", "Golden");
            return;
        }
        logger.Error("UseAidKit", "Incorrect operation: no kits and golden kits");
    }

    /// <summary>
    /// Registers the kits a generator left in the level for this game: not picked up, not used. A
    /// kit that has its record already keeps it (a generator that starts over must not give back a
    /// kit taken or spent, nor leave two records of one kit).
    /// </summary>
    public void AddAidKitItems(IEnumerable<AidKitItem> kits)
    {
        foreach (var kit in kits)
        {
            if (HasAidKitItem(kit.Name))
            {
                logger.Warn("AddAidKitItem", kit.Name, "has its record already");
                continue;
            }
            State.Add(new AidKitItemState { name = kit.Name, pickedUp = false, used = false });
            logger.Log("AddAidKitItem", kit.Name);
        }
    }

    /// <summary>Takes the kit recorded under this name; a kit without its record is a data fault.</summary>
    public void PickUpAidKit(string name)
    {
        var kit = GetAidKitItemState(name) ?? throw new InvalidDataException($"Aid kit '{name}' has no record");
        kit.pickedUp = true;
        AudioManager.Current?.Play(pickUpSound, SceneObject);
        MessageManager.Current?.ShowMessage(new Message(pickUpMessage));
        logger.Log("PickUpAidKit", name);
    }

    /// <summary>The one record of that name, or none.</summary>
    public AidKitItemState? GetAidKitItemState(string name) => State.SingleOrDefault(k => k.name == name);

    public bool HasAidKitItem(string name) => GetAidKitItemState(name) != null;

    private static bool IsUsable(AidKitItemState kit) => kit is { pickedUp: true, used: false };

    protected override void OnEnable() => current.Set(SceneObject.World!, this);

    protected override void OnDisable()
    {
        if (SceneObject.World is { } world && ReferenceEquals(current.In(world), this)) current.Set(world, null);
    }
}
