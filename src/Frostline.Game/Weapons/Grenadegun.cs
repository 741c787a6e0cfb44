using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;

namespace Frostline.Game.Player;

/// <summary>
/// The grenade launcher, on its model: each shot copies the <see cref="grenade"/> template (an
/// inactive child of the model), moves the copy off the player's layer, throws it towards the
/// point <see cref="destinationCamera"/> metres ahead of the camera and lets it fly on in the world.
/// </summary>
public sealed class Grenadegun : Component
{
    [Required]
    public Grenade? grenade;
    public float forceFly = 1f;
    public float destinationCamera = 15f;

    private readonly Subscriptions subscriptions = new();

    /// <summary>The grenade thrown last, if any.</summary>
    public Grenade? LastGrenade { get; private set; }

    protected override void OnEnable() => subscriptions.Add(EventBus.Default.Subscribe<ShotEvent>(_ => Launch()));

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void Launch()
    {
        if (grenade == null) return;
        var copy = World.Instantiate(grenade, grenade.Transform.Parent);
        FirstPersonLayers.SetLayerRecursively(copy.SceneObject, LayerMask.Default);
        var camera = PlayerManager.Current?.PlayerCamera?.Transform ?? LocalPlayer.Controller?.CameraTransform;
        copy.SceneObject.SetActive(true);
        if (camera != null && copy.GetComponent<Rigidbody>() is { } body)
        {
            var aim = camera.Position + camera.Forward * destinationCamera;
            body.AddForce((aim - copy.Transform.Position) * forceFly, ForceMode.Impulse);
        }
        copy.Transform.SetParent(null, worldPositionStays: true);
        LastGrenade = copy;
    }
}
