using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;

namespace Frostline.FirstPerson;

/// <summary>
/// The player's torch: the "Flashlight" button switches the beam on and off. Whether the torch
/// exists at all (its object active) is the game's to decide; this only flips the light.
/// </summary>
public sealed class FlashlightToggle : Component
{
    public const string FlashlightButton = "Flashlight";

    private Light? beam;

    public bool IsOn => beam is { Enabled: true };

    protected override void Awake() => beam = GetComponent<Light>() ?? GetComponentInChildren<Light>(includeInactive: true);

    protected override void Update()
    {
        if (beam == null || !World.GetSystem<InputRig>().GetButtonDown(FlashlightButton)) return;
        var player = GetComponentInParent<FirstPersonController>();
        if (player != null && !player.AcceptsInput) return;
        beam.Enabled = !beam.Enabled;
    }
}
