using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Player;
using Frostline.Game.Types;
using static Frostline.Game.Triggers.TriggerContacts;

namespace Frostline.Game.Triggers;

/// <summary>
/// The volume below a drop: the player who falls in dies and comes back at the last of its
/// respawn places that was crossed, or the newest save is loaded.
/// </summary>
public sealed class FallTrigger : Component
{
    private static readonly Logger logger = Logger.Create();

    public bool onlyLoadSave;
    public SoundInfo? fallSound;

    public readonly List<RespawnTrigger> respawns = new();
    public RespawnTrigger? currentRespawn;

    protected override void Start()
    {
        respawns.AddRange(GetComponentsInChildren<RespawnTrigger>(includeInactive: true));
        foreach (var respawn in respawns) respawn.OnRespawnChanged += OnRespawnChanged;
    }

    protected override void OnDestroy()
    {
        foreach (var respawn in respawns) respawn.OnRespawnChanged -= OnRespawnChanged;
    }

    private void OnRespawnChanged(RespawnTrigger respawn) => currentRespawn = respawn;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        if (PlayerManager.Current?.Player is { Type: PlayerType.Human } && LocalPlayer.DamageHandler is { } handler)
            handler.AllowFallDamage = false;
        AudioManager.Current?.Play(fallSound, other.SceneObject);
        if (onlyLoadSave)
        {
            GameManager.Instance.LoadLastSave();
            return;
        }
        if (currentRespawn?.RespawnPoint is { } point)
        {
            EventBus.Default.Dispatch(new PlayerDeathEvent(point, false));
            return;
        }
        // Fallen before crossing any of its places: nowhere to come back, so the newest save.
        logger.Warn("No respawn crossed before the fall in", Name);
        GameManager.Instance.LoadLastSave();
    }
}
