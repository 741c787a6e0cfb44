using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Input;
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
    private Rigidbody? body;
    private int weaponIndex;
    private bool hadGravity = true;
    private float drag;
    private float angularDrag;
    private long heldFrom = -1;

    protected override void Start()
    {
        base.Start();
        InteractCrosshair = WeaponItem.GameCrosshair(World);
        body = GetComponent<Rigidbody>();
    }

    public override bool TryInteract(SceneObject player)
    {
        var wasHeld = IsHeld;
        if (!TryGrab(player)) return false;
        if (wasHeld) return true;
        grabTarget = FindTarget(player);
        // Nowhere to carry it to: it is not taken at all rather than held in the air.
        if (grabTarget == null)
        {
            Release();
            return false;
        }
        return true;
    }

    // While carried it is not looked at (it hangs in the view): "Use" drops it wherever the look goes.
    protected override void Update()
    {
        if (!IsHeld || Time.FrameCount == heldFrom || Holder == null) return;
        if (!World.TryGetSystem<InputRig>(out var rig) || !rig.GetButtonDown("Use")) return;
        if (Holder.GetComponent<FirstPersonController>() is { AcceptsInput: false }) return;
        Release();
    }

    private static FixedGrabTarger? FindTarget(SceneObject player)
    {
        var camera = player.GetComponent<FirstPersonController>()?.CameraTransform;
        return camera?.SceneObject.GetComponentInChildren<FixedGrabTarger>(includeInactive: false);
    }

    protected override void FixedUpdate()
    {
        if (!IsHeld) return;
        if (grabTarget is not { IsDestroyed: false } target)
        {
            grabTarget = Holder != null ? FindTarget(Holder) : null;
            if (grabTarget == null) return;
            target = grabTarget;
        }
        positionHolder ??= target.Transform;
        var t = positionHolder;
        var offset = CarryingOffset;
        var point = t.Position + t.Right * offset.X + t.Forward * offset.Z + t.Up * offset.Y;
        if (body != null) body.Velocity = (point - Transform.Position) * holdSpeed;
        BurdenUpdate(point);
    }

    protected override void OnStartHolding(SceneObject player)
    {
        body ??= GetComponent<Rigidbody>();
        heldFrom = Time.FrameCount;
        IsInteractable = false;
        PlayRandom(GrabSounds);
        var weapons = player.GetComponent<WeaponHandler>();
        weaponIndex = weapons?.CurrentWeaponIndex ?? WeaponHandler.NoWeapon;
        if (weaponIndex != WeaponHandler.NoWeapon) weapons!.SelectWeapon(WeaponHandler.NoWeapon);
        else StartFetch();
        if (body != null)
        {
            hadGravity = body.UseGravity;
            drag = body.Drag;
            angularDrag = body.AngularDrag;
            body.UseGravity = false;
            body.Drag = body.AngularDrag = Stiffness * 60f;
        }
        if (Colliders(player) is var (own, theirs)) Physics.IgnoreCollision(own, theirs, true);
    }

    protected override void OnStopHolding(SceneObject player)
    {
        CompleteFetch();
        positionHolder = null;
        IsInteractable = true;
        var probe = player.GetComponent<InteractionProbe>();
        if (probe != null && probe.Current != null) probe.ClearCurrent();
        var weapons = player.GetComponent<WeaponHandler>();
        if (weapons != null && weaponIndex != WeaponHandler.NoWeapon) weapons.SelectWeapon(weaponIndex);
        if (body != null)
        {
            body.UseGravity = hadGravity;
            body.Drag = drag;
            body.AngularDrag = angularDrag;
        }
        var dead = player.GetComponent<PlayerDamageHandler>() is { IsDead: true };
        if (!dead && SceneObject.ActiveInHierarchy && Colliders(player) is var (own, theirs)) Physics.IgnoreCollision(own, theirs, false);
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        PlayRandom(DropSounds);
        var controller = player.GetComponent<FirstPersonController>();
        if (body != null && controller != null && SceneObject.ActiveInHierarchy)
        {
            var look = controller.CameraTransform?.Forward ?? player.Transform.Forward;
            body.AddForce(controller.Velocity + look, ForceMode.Impulse);
        }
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
