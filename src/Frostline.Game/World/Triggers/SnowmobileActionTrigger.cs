/*
 * Swaps the player between walking and riding at a parked snowmobile. Enter and exit contacts keep
 * hasPlayer and, for a rider, turn the SnowmobileAction input switch on and off, while Update
 * polls the two buttons as long as hasPlayer holds. Each swap runs in the callback handed to
 * FadeFullShow, which creates the new player and shows or hides the parked object.
 */
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Player;
using Frostline.Game.Types;
using static Frostline.Game.Triggers.TriggerContacts;

namespace Frostline.Game.Triggers;

/// <summary>Where the player gets on and off a parked snowmobile, behind a black screen.</summary>
public sealed class SnowmobileActionTrigger : Component
{
    public SceneObject? snowmobile;
    public Transform? playerRespawn;
    public Transform? snowmobileRespawn;
    public PlayerType snowmobileType = PlayerType.Snowmobile;

    public bool hasPlayer;

    private InputRig? Rig => World.GetSystem<InputRig>();

    /// <summary>
    /// The pattern fails on null, so a missing manager or player reads as not riding, the same as a
    /// player on foot.
    /// </summary>
    private static bool OnSnowmobile => PlayerManager.Current?.Player is { Type: not PlayerType.Human };

    protected override void OnTriggerEnter(Collider other)
    {
        if (Rig is not { } rig || !IsPlayer(other)) return;
        hasPlayer = true;
        // On foot only hasPlayer changes; the input switch is left as it was.
        if (!OnSnowmobile) return;
        rig.SetSwitch(InputBindings.SnowmobileAction, true);
        rig.ApplySwitches();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Rig is not { } rig || !IsPlayer(other)) return;
        hasPlayer = false;
        if (!OnSnowmobile) return;
        rig.SetSwitch(InputBindings.SnowmobileAction, false);
        rig.ApplySwitches();
    }

    protected override void Update()
    {
        if (!hasPlayer || Rig is not { } rig || PlayerManager.Current is not { } players || !players.IsActivePlayer()) return;
        // A press needs its respawn place: for a rider with playerRespawn null neither branch
        // runs, so no fade starts and the player stays mounted.
        if (rig.GetButtonDown("GetOffSnowmobile") && OnSnowmobile && playerRespawn != null)
        {
            EventBus.Default.Dispatch(new FadeFullShow(() =>
            {
                players.CreatePlayer(PlayerType.Human, playerRespawn, null);
                snowmobile?.SetActive(true);
                // The rider leaves the stop only once it is gone, when the player already walks: its
                // button would stay behind; on foot the snowmobile's own seat shows it again.
                rig.SetSwitch(InputBindings.SnowmobileAction, false);
                rig.ApplySwitches();
            }));
        }
        else if (rig.GetButtonDown("GetOnSnowmobile") && !OnSnowmobile && snowmobileRespawn != null)
        {
            EventBus.Default.Dispatch(new FadeFullShow(() =>
            {
                players.CreatePlayer(snowmobileType, snowmobileRespawn, null);
                snowmobile?.SetActive(false);
            }));
        }
    }
}
