/*
 * Moves the father's ambush through four states. Once a player exists the current state is applied
 * again, and a finished FindWayToEscape goal takes Inactive to Active; the cutscene's stop then
 * leads to Choice, and FatherKilled leads from Choice to Completed. SetState puts the scene
 * objects to match a state, while UpdateState only picks the next one. The handlers check State
 * first, so a late or repeated event changes nothing.
 */
using System.Collections;
using System.Numerics;
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Enemies;
using Frostline.Game.Goals;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Triggers;

public enum FatherAttackState
{
    Inactive = 0,
    Active = 1,
    Choice = 2,
    Completed = 3,
}

/// <summary>
/// The father waiting at the station on the way back: after his cutscene he keeps the player in
/// his sights; stepping into his line of fire is death, shooting him first ends it.
/// </summary>
public sealed class FatherAttack : Controller<FatherAttackState>
{
    public const float MuzzleFlashSeconds = 0.1f;
    /// <summary>
    /// Added to the father's yaw when the body takes his place: a father at yaw 40 leaves a corpse
    /// at yaw 190.
    /// </summary>
    public const float CorpseTurn = 150f;
    public const float BlackFadeSeconds = 3.5f;

    // Set on the object in the scene.
    public SceneObject? father;
    public SceneObject? fatherDead;
    public SceneObject? muzzleFlash;
    public SceneObject? fatherDeadSound;
    public Vector3 rotationDelta;
    public EventTrigger? deathTrigger;
    public Cutscene? cutsceneKorvelAttack;

    /// <summary>
    /// Handle of the running Turning loop, null when there is none. Without it, entering Choice
    /// again would leave two loops setting the same rotation.
    /// </summary>
    private Routine? turning;

    protected override void OnEnable()
    {
        if (deathTrigger != null) subscriptions.Add(deathTrigger.OnEnter(OnDeathVolume));
        if (cutsceneKorvelAttack != null) subscriptions.Add(new CutsceneStoppedSubscription(cutsceneKorvelAttack, OnCutsceneStopped));
        subscriptions.Add(EventBus.Default.Subscribe<FatherKilled>(_ => OnFatherKilled()));
        base.OnEnable();
        StartRoutine(WhenPlayerExists());
    }

    // A loaded game restores the goals with its player: only then is it known whether the way back has begun.
    private System.Collections.IEnumerator WhenPlayerExists()
    {
        while (Player.PlayerManager.Current is not { } players || !players.IsExistsPlayer()) yield return null;
        // Applied again even if unchanged, so the objects match whatever state holds once the
        // player is there.
        SetState(State);
        // With no GoalManager the goal counts as not done and he stays Inactive.
        if (State == FatherAttackState.Inactive && (GoalManager.Current?.IsGoalDone(GoalName.FindWayToEscape) ?? false)) UpdateState();
    }

    /// <summary>
    /// Every change starts from the same base: nobody turning, both fathers and the death volume
    /// hidden, the cutscene's object active. The cases state only what differs, so Active needs
    /// none, and a new state must undo whatever it doesn't want from this base.
    /// </summary>
    public override void SetState(FatherAttackState value)
    {
        State = value;
        logger.Log(value);
        StopTurning();
        father?.SetActive(false);
        fatherDead?.SetActive(false);
        deathTrigger?.SceneObject.SetActive(false);
        cutsceneKorvelAttack?.SceneObject.SetActive(true);
        switch (value)
        {
            case FatherAttackState.Inactive:
                cutsceneKorvelAttack?.SceneObject.SetActive(false);
                break;
            case FatherAttackState.Choice:
                father?.SetActive(true);
                deathTrigger?.SceneObject.SetActive(true);
                turning = StartRoutine(Turning());
                break;
            case FatherAttackState.Completed:
                fatherDead?.SetActive(true);
                break;
        }
    }

    protected override void UpdateState()
    {
        switch (State)
        {
            case FatherAttackState.Inactive:
                SetState(FatherAttackState.Active);
                break;
            case FatherAttackState.Active:
                SetState(FatherAttackState.Choice);
                break;
            case FatherAttackState.Choice:
                SetState(FatherAttackState.Completed);
                break;
        }
    }

    private void OnCutsceneStopped()
    {
        // Only a stop during Active brings on the choice; in another state the cutscene's end is
        // ignored.
        if (State == FatherAttackState.Active) UpdateState();
    }

    // He keeps his rifle on the player, a little off his own straight line.
    private IEnumerator Turning()
    {
        while (true)
        {
            // Checked anew each frame, so the loop waits through a missing father or player and
            // picks up again when both are there.
            if (father != null && PlayerManager.Current is { } players && players.IsExistsPlayer())
            {
                var to = players.PlayerPosition - father.Transform.Position;
                // Height is dropped so that he turns about the vertical only and doesn't lean
                // towards a player above or below him.
                to.Y = 0;
                // Straight above or below him no direction is left, and normalizing a zero vector
                // gives NaN. Under 0.001 units of distance (squared, 1e-6) he keeps his last
                // rotation.
                if (to.LengthSquared() > 1e-6f)
                    father.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(to)) * MathUtil.Euler(rotationDelta);
            }
            yield return null;
        }
    }

    private void StopTurning()
    {
        if (turning != null) StopRoutine(turning);
        turning = null;
    }

    private void OnDeathVolume(Collider other)
    {
        if (State != FatherAttackState.Choice || !TriggerContacts.IsPlayer(other)) return;
        if (muzzleFlash != null) StartRoutine(Flash(muzzleFlash));
        var damage = PlayerManager.Current?.Player?.SceneObject.GetComponent<PlayerDamageHandler>();
        // A player already dead is not killed a second time, though the flash still shows.
        if (damage is { IsDead: false }) damage.Die(onlyLoadSave: true);
    }

    private static IEnumerator Flash(SceneObject flash)
    {
        flash.SetActive(true);
        yield return new WaitForSeconds(MuzzleFlashSeconds);
        flash.SetActive(false);
    }

    // A fade under way (the cutscene's own) ends first: a second one would be refused.
    private static IEnumerator BlackThenBack(Levels.FadeEffect fade)
    {
        while (fade.IsFadeProcessing()) yield return null;
        yield return fade.FadeOut(BlackFadeSeconds);
    }

    private void OnFatherKilled()
    {
        if (State != FatherAttackState.Choice) return;
        StopTurning();
        deathTrigger?.SceneObject.SetActive(false);
        if (father != null && fatherDead != null)
        {
            // The corpse keeps its own tilt and roll and takes only the yaw from the father, so it
            // has to be turned while his last rotation still stands; StopTurning above has frozen
            // it.
            var own = MathUtil.ToEuler(fatherDead.Transform.Rotation);
            var yaw = MathUtil.ToEuler(father.Transform.Rotation).Y + CorpseTurn;
            fatherDead.Transform.Rotation = MathUtil.Euler(own.X, yaw, own.Z);
        }
        var fade = SceneObject.World?.FindObjectsOfType<GameManager>().FirstOrDefault(g => g.IsInstance)?.fadeEffect;
        // Started on the fade itself, so the routine belongs to that component and not to this
        // one.
        if (fade != null) fade.StartRoutine(BlackThenBack(fade));
        fatherDeadSound?.SetActive(true);
        father?.SetActive(false);
        fatherDead?.SetActive(true);
        if (PlayerManager.Current is { } players) players.KilledFather = true;
        // Runs SetState for Completed, which sets the same objects again and records the state;
        // from then on another FatherKilled is ignored.
        UpdateState();
    }
}
