using System.Numerics;
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Player;

namespace Frostline.Game.Items;

/// <summary>The point under the player's camera that a carried box is pulled to.</summary>
public sealed class FixedGrabTarger : Component
{
}

/// <summary>
/// A box the player carries: while held it is pulled towards the hands every physics step, with
/// gravity off, heavy drag and no collisions with the player's own body; the weapon goes away
/// meanwhile and comes back when the box is dropped with a little push along the look.
/// </summary>
public sealed class GrabInteractable : Grabbable
{
    public float holdSpeed = 12f;
    public FixedGrabTarger? grabTarget;

    private Transform? positionHolder;
    private int weaponIndex;
    private bool hadGravity = true;
    private float drag;
    private float angularDrag;

    protected override void Start()
    {
        base.Start();
        InteractCrosshair = WeaponItem.GameCrosshair(World);
    }

    public override bool TryInteract(SceneObject player)
    {
        if (!TryGrab(player)) return false;
        grabTarget = FindTarget(player);
        positionHolder = grabTarget?.Transform;
        // Nowhere to carry it to: not taken at all rather than held in the air.
        if (grabTarget == null)
        {
            Drop();
            return false;
        }
        return true;
    }

    private static FixedGrabTarger? FindTarget(SceneObject player) =>
        player.GetComponent<FirstPersonController>()?.CameraTransform?.SceneObject.GetComponentInChildren<FixedGrabTarger>();

    protected override void FixedUpdate()
    {
        if (!IsHeld || positionHolder is not { SceneObject.IsDestroyed: false } t) return;
        var offset = CarryingOffset;
        var point = t.Position + t.Right * offset.X + t.Forward * offset.Z + t.Up * offset.Y;
        if (Body != null) Body.Velocity = (point - Transform.Position) * holdSpeed;
        UpdateBurden();
    }

    protected override void StartHolding()
    {
        var player = Holder!;
        PlayRandom(GrabSounds);
        var weapons = player.GetComponent<WeaponHandler>();
        weaponIndex = weapons?.CurrentWeaponIndex ?? WeaponHandler.NoWeapon;
        if (weaponIndex != WeaponHandler.NoWeapon) weapons!.SelectWeapon(WeaponHandler.NoWeapon);
        if (Body != null)
        {
            hadGravity = Body.UseGravity;
            drag = Body.Drag;
            angularDrag = Body.AngularDrag;
            Body.UseGravity = false;
            Body.Drag = Body.AngularDrag = Stiffness * 60f;
        }
        if (Colliders(player) is var (own, theirs)) Physics.IgnoreCollision(own, theirs, true);
    }

    protected override void StopHolding()
    {
        var player = Holder;
        positionHolder = null;
        grabTarget = null;
        var probe = player?.GetComponent<InteractionProbe>();
        if (probe is { Current: not null }) probe.ClearCurrent();
        var weapons = player?.GetComponent<WeaponHandler>();
        if (weapons != null && weaponIndex != WeaponHandler.NoWeapon) weapons.SelectWeapon(weaponIndex);
        if (Body != null)
        {
            Body.UseGravity = hadGravity;
            Body.Drag = drag;
            Body.AngularDrag = angularDrag;
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
        if (player != null)
        {
            var dead = player.GetComponent<PlayerDamageHandler>() is { IsDead: true };
            if (!dead && SceneObject.ActiveInHierarchy && Colliders(player) is var (own, theirs)) Physics.IgnoreCollision(own, theirs, false);
        }
        PlayRandom(DropSounds);
        var controller = player?.GetComponent<FirstPersonController>();
        if (Body != null && controller != null && SceneObject.ActiveInHierarchy)
            Body.AddForce(controller.Velocity + (HolderView?.Forward ?? Vector3.Zero), ForceMode.Impulse);
        if (probe != null) probe.CrosshairTimeout = World.Time.TimeSinceStart + 0.5;
    }

    private (Collider own, Collider theirs)? Colliders(SceneObject player)
    {
        var own = GetComponent<Collider>();
        var theirs = player.GetComponent<Collider>();
        if (own is not { Enabled: true } || theirs is not { Enabled: true }) return null;
        return (own, theirs);
    }
}
