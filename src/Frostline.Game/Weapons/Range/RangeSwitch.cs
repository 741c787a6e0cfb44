using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.Game.Audio;
using Frostline.Game.Persistence;

namespace Frostline.Game.Player;

/// <summary>Destroys its object some seconds after it appeared.</summary>
public sealed class SelfDestruct : Component
{
    public float after = 3f;

    protected override void Start() => Destroy(SceneObject, after);
}

/// <summary>
/// The sandbox's way onto the range: B puts an armed walking player at the firing line in place
/// of the free camera, and B again puts the free camera back. In a game (a player manager makes the
/// player) it does nothing. Brings a weapon manager of its own when the world has none.
/// </summary>
public sealed class RangeSwitch : Component
{
    [Required]
    public Transform? start;
    public Key armKey = Key.B;

    /// <summary>Makes the template of an armed walking player (called once, on the first arming).</summary>
    public Func<SceneObject>? armedPlayer;

    /// <summary>Puts a weapon manager set up with the game's weapons on the given object.</summary>
    public Func<SceneObject, WeaponManager>? addWeaponManager;

    private SceneObject? template;
    private SceneObject? player;
    private readonly List<SceneObject> freeCameras = new();

    public SceneObject? Player => player is { IsDestroyed: false } ? player : null;

    protected override void Start()
    {
        if (PlayerManager.Current != null || WeaponManager.Current != null || addWeaponManager == null) return;
        var manager = addWeaponManager(SceneObject);
        manager.State = new WeaponState();
        if (AudioManager.Current == null) SceneObject.AddComponent<AudioManager>();
    }

    protected override void Update()
    {
        if (PlayerManager.Current != null || !World.TryGetSystem<InputRig>(out var rig) || !rig.GetKeyDown(armKey)) return;
        if (Player == null) Arm();
        else Disarm();
    }

    /// <summary>Stands an armed player at the line and switches the free cameras off.</summary>
    public void Arm()
    {
        if (Player != null || start == null || armedPlayer == null) return;
        freeCameras.Clear();
        foreach (var c in World.FindObjectsOfType<Camera>())
        {
            freeCameras.Add(c.SceneObject);
            c.SceneObject.SetActive(false);
        }
        template ??= armedPlayer();
        player = World.Instantiate(template, start.Position, start.Rotation);
    }

    public void Disarm()
    {
        if (player != null) Destroy(player);
        player = null;
        foreach (var c in freeCameras)
            if (!c.IsDestroyed)
                c.SetActive(true);
        freeCameras.Clear();
    }
}
