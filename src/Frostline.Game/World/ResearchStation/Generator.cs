using Frostline.Engine;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Types;

namespace Frostline.Game.Triggers;

public enum GeneratorState
{
    NeedGas = 0,
    NeedTurnOn = 1,
    Completed = 2,
}

/// <summary>
/// The generator in its shed: its run button does nothing but say so until the fuel line is open;
/// then a press starts it, the panel's cutscene shows the power come on, and the station is lit.
/// </summary>
public sealed class Generator : Controller<GeneratorState>
{
    // Set on the object in the scene.
    public Switch? runButton;
    public string messageNoGas = "";
    public AudioHandler? generatorSound;
    public SceneObject? footsteps;
    public Cutscene? cutscenePanelWithPower;
    public Cutscene? cutsceneFirstLookPanel;

    private Collider? buttonCollider;

    protected override void OnEnable()
    {
        buttonCollider ??= runButton?.GetComponent<Collider>();
        if (runButton != null) subscriptions.Add(runButton.OnStateChange(OnButton));
        subscriptions.Add(EventBus.Default.Subscribe<ValveCompleted>(_ =>
        {
            if (State == GeneratorState.NeedGas) SetState(GeneratorState.NeedTurnOn);
        }));
        base.OnEnable();
    }

    public override void SetState(GeneratorState value)
    {
        State = value;
        logger.Log(value);
        if (value != GeneratorState.Completed) return;
        if (buttonCollider != null) buttonCollider.Enabled = false;
        generatorSound?.Play();
        QuietSwitch.Place(this, runButton, open: true);
        cutsceneFirstLookPanel?.SceneObject.SetActive(false);
        footsteps?.SetActive(false);
    }

    protected override void UpdateState()
    {
        if (State != GeneratorState.NeedTurnOn) return;
        SetState(GeneratorState.Completed);
        EventBus.Default.Dispatch(new GeneratorCompleted());
        EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.RestorePower));
    }

    private void OnButton(SwitchState s)
    {
        if (s != SwitchState.OPENED || State == GeneratorState.Completed) return;
        if (State == GeneratorState.NeedGas)
        {
            runButton?.Close();
            if (!string.IsNullOrEmpty(messageNoGas)) MessageManager.Current?.ShowMessage(new Message(messageNoGas, MessagePriority.Medium));
            return;
        }
        cutscenePanelWithPower?.Play();
        UpdateState();
    }
}
