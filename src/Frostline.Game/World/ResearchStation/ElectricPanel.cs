/*
 * Drives a lamp, a look message, an item interactable and a switch collider from one saved state.
 * Enabling shows the stored state through SetState, which only displays and records; UpdateState
 * picks the next state when GeneratorCompleted arrives or an item is applied. The usual path is
 * NeedPower, NeedKeyCard, Completed.
 */
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Types;

namespace Frostline.Game.Triggers;

/// <summary>
/// Saved by name, so renaming a member makes older records unknown, and they restart at NeedPower,
/// the zero value.
/// </summary>
public enum ElectricPanelState
{
    NeedPower = 0,
    NeedKeyCard = 1,
    Completed = 2,
    Broken = 3,
}

/// <summary>
/// The laboratory door's card reader: dark without power, asking for the key card once the
/// generator runs, green and the door usable after the card.
/// </summary>
public sealed class ElectricPanel : InteractableController<ElectricPanelState>
{
    public const string EmissionKeyword = "_EMISSION";
    public static readonly Color Green = new(0.2f, 1f, 0.3f);

    // Set on the object in the scene.
    public Collider? switchCollider;
    public MeshRenderer? indicator;
    public string messagePower = "";
    public string messageKeyCard = "";
    public string messageBroken = "";
    public MessageLookTrigger? lookTrigger;

    private Material? lamp;
    private Color lampColor;
    private Color lampEmission;
    private float lampStrength;

    /// <summary>The lamp's own copy of its material: turning it green turns no other lamp.</summary>
    public Material? Lamp
    {
        get
        {
            // The authored look is captured once, before SetState first changes the lamp, so later
            // states can restore it.
            if (lamp == null && indicator?.Material is { } shared)
            {
                lamp = shared.Clone(shared.Name + "_" + Name);
                lampColor = lamp.Color;
                lampEmission = lamp.EmissionColor;
                // A material authored with strength 0 would stay dark in every state, so it counts
                // as 1.
                lampStrength = lamp.EmissionStrength > 0 ? lamp.EmissionStrength : 1f;
                indicator.Material = lamp;
            }
            return lamp;
        }
    }

    protected override void OnEnable()
    {
        // The base call comes first because it fetches the saved record that UpdateState reads and
        // writes.
        base.OnEnable();
        subscriptions.Add(EventBus.Default.Subscribe<GeneratorCompleted>(_ => UpdateState()));
    }

    public override void SetState(ElectricPanelState value)
    {
        State = value;
        logger.Log(value);
        // Everything returns to a common baseline first, so each case sets only its differences
        // and no state depends on the one before. From Completed to Broken, for example, the green
        // goes and the collider is switched off again.
        var l = Lamp;
        if (l != null)
        {
            l.EnableKeyword(EmissionKeyword);
            l.Color = lampColor;
            l.EmissionColor = lampEmission;
            l.EmissionStrength = lampStrength;
        }
        interactable?.SetActiveInteract(false);
        lookTrigger?.SceneObject.SetActive(true);
        if (switchCollider != null) switchCollider.Enabled = false;
        switch (value)
        {
            case ElectricPanelState.NeedPower:
                if (l != null)
                {
                    l.DisableKeyword(EmissionKeyword);
                    l.EmissionStrength = 0f;
                }
                lookTrigger?.SetMessageKey(messagePower);
                break;
            case ElectricPanelState.NeedKeyCard:
                interactable?.SetActiveInteract(true);
                lookTrigger?.SetMessageKey(messageKeyCard);
                break;
            case ElectricPanelState.Completed:
                lookTrigger?.SceneObject.SetActive(false);
                if (switchCollider != null) switchCollider.Enabled = true;
                if (l != null)
                {
                    l.Color = Green;
                    l.EmissionColor = Green;
                }
                break;
            case ElectricPanelState.Broken:
                lookTrigger?.SetMessageKey(messageBroken);
                break;
        }
    }

    protected override void UpdateState()
    {
        switch (State)
        {
            case ElectricPanelState.NeedPower:
                SetState(ElectricPanelState.NeedKeyCard);
                break;
            case ElectricPanelState.NeedKeyCard:
                SetState(ElectricPanelState.Completed);
                // Dispatched here rather than in SetState, so loading a game already at Completed
                // does not announce the goal again.
                EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.GetIntoLab));
                break;
            // Broken has no case of its own, so further events leave it unchanged.
            case ElectricPanelState.Completed:
                SetState(ElectricPanelState.Broken);
                break;
        }
    }
}
