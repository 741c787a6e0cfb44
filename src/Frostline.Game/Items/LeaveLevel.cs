using Frostline.Engine;
namespace Frostline.Game.Items;

/// <summary>
/// The level exit. For now only its class-wide explosion flag, which the death screens read: while
/// a charge counts down in the level there is no come-back, only the newest save.
/// </summary>
public partial class LeaveLevel
{
    /// <summary>An explosion countdown runs in this level (the dynamite scripts set it, every exit clears it when the level starts).</summary>
    public static bool HasExplosion
    {
        get => hasExplosion.Value;
        set => hasExplosion.Value = value;
    }

    private static readonly WorldLocal<bool> hasExplosion = new(() => false);
}
