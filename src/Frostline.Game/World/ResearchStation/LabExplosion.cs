/*
 * Takes the laboratory from Inactive through NeedDynamite to LabDestroyed. Applying the item only
 * arms the charge: State stays NeedDynamite while the outcome is open. DynamiteExploded or
 * TankExploded then plays the explosion cutscene, whose end reports PlayerExploded for a player
 * still alive, while SuccessfulExplosion reports the goal and shows the ruin.
 */
using Frostline.Engine;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Triggers;

public enum LabExplosionState
{
    Inactive = 0,
    NeedDynamite = 1,
    LabDestroyed = 2,
}

/// <summary>
/// The laboratory's demolition on the way back: the dynamite set and lit locks the doors it
/// stands behind; whoever is out of the station when it goes is safe, whoever waits dies with it.
/// </summary>
public sealed class LabExplosion : InteractableController<LabExplosionState>
{
    // Set on the object in the scene.
    public DynamiteActive? dynamiteActive;
    public Cutscene? cutsceneExplosion;
    public SceneObject? beforeExplosion;
    public SceneObject? afterExplosion;
    public Switch? labDoor;
    public Switch? livingDoor;
    public SoundInfo? explosionWarning;
    public string explosionWarningText = "";

    /// <summary>
    /// True once the explosion cutscene has been started. State is still NeedDynamite while it
    /// plays, so State alone couldn't stop a second blast, say the tank's after the dynamite's,
    /// from playing it again.
    /// </summary>
    private bool blowing;

    protected override void OnEnable()
    {
        blowing = false;
        if (cutsceneExplosion != null) subscriptions.Add(new CutsceneStoppedSubscription(cutsceneExplosion, OnExplosionCutsceneStopped));
        subscriptions.Add(EventBus.Default.Subscribe<DynamiteExploded>(_ => Blow()));
        subscriptions.Add(EventBus.Default.Subscribe<TankExploded>(_ => Blow()));
        subscriptions.Add(EventBus.Default.Subscribe<SuccessfulExplosion>(_ => OnSuccess()));
        base.OnEnable();
        StartRoutine(WhenPlayerExists());
    }

    // A loaded game restores the goals with its player: only then is it known whether the way back has begun.
    private System.Collections.IEnumerator WhenPlayerExists()
    {
        while (Player.PlayerManager.Current is not { } players || !players.IsExistsPlayer()) yield return null;
        SetState(State);
        // A station still Inactive starts wanting dynamite only if the goal is done; a missing
        // GoalManager counts as not done.
        if (State == LabExplosionState.Inactive && (GoalManager.Current?.IsGoalDone(GoalName.FindWayToEscape) ?? false)) UpdateState();
    }

    /// <summary>
    /// The lines before the switch are the whole of Inactive: no interaction, no dynamite, the
    /// laboratory intact. They also take away the lit dynamite when any state is applied, since
    /// only OnItemApplied shows it.
    /// </summary>
    public override void SetState(LabExplosionState value)
    {
        State = value;
        logger.Log(value);
        interactable?.SetActiveInteract(false);
        dynamiteActive?.SceneObject.SetActive(false);
        beforeExplosion?.SetActive(true);
        afterExplosion?.SetActive(false);
        switch (value)
        {
            case LabExplosionState.NeedDynamite:
                interactable?.SetActiveInteract(true);
                break;
            case LabExplosionState.LabDestroyed:
                beforeExplosion?.SetActive(false);
                afterExplosion?.SetActive(true);
                // A state applied directly doesn't pass through OnItemApplied, so the lock is set
                // here too.
                if (labDoor != null) labDoor.isLocked = true;
                break;
        }
    }

    protected override void UpdateState()
    {
        switch (State)
        {
            case LabExplosionState.Inactive:
                SetState(LabExplosionState.NeedDynamite);
                break;
            case LabExplosionState.NeedDynamite:
                SetState(LabExplosionState.LabDestroyed);
                break;
        }
    }

    protected override void OnItemApplied(InventoryItemInfo item)
    {
        // Sounds from the interactable's object, or from this one when none is set.
        AudioManager.Current?.Play(item.appliedSound, interactable?.SceneObject ?? SceneObject);
        dynamiteActive?.SceneObject.SetActive(true);
        // Closes the spot at once, as State doesn't change here and would otherwise still let the
        // player use it.
        interactable?.SetActiveInteract(false);
        // Locked where they stand: an open door stays open for the way out.
        if (labDoor != null) labDoor.isLocked = true;
        if (livingDoor != null) livingDoor.isLocked = true;
        var players = PlayerManager.Current;
        if (players?.PlayerCamera is { } camera) AudioManager.Current?.Play(explosionWarning, camera.SceneObject);
        if (!string.IsNullOrEmpty(explosionWarningText)) MessageManager.Current?.ShowMessage(new Message(explosionWarningText, MessagePriority.High));
        // Set on the type and not on one exit, so it holds for whichever LeaveLevel the player
        // takes.
        LeaveLevel.HasExplosion = true;
    }

    private void Blow()
    {
        if (State != LabExplosionState.NeedDynamite || blowing) return;
        blowing = true;
        cutsceneExplosion?.Play();
    }

    private void OnExplosionCutsceneStopped()
    {
        // With no PlayerManager the pattern fails as well, and nothing is dispatched.
        if (PlayerManager.Current is { PlayerDead: false }) EventBus.Default.Dispatch(new PlayerExploded());
    }

    private void OnSuccess()
    {
        // Counts only while the dynamite is wanted or lit, so a second report can't dispatch the
        // goal again after LabDestroyed.
        if (State != LabExplosionState.NeedDynamite) return;
        EventBus.Default.Dispatch(new GoalDoneEvent(GoalName.BlowUpLab));
        UpdateState();
    }
}
