/*
 * Checks the enemies' state machine one table row at a time. A single theory places the player and
 * the enemy, forces the starting state, causes the row's event and lets time run. The verdict
 * comes from the sandbox log, not from CurrentState, because the enemy may have moved on to a
 * further state by then. The test therefore depends on the wording of the log line and on the
 * state's name being its last word.
 */
using System.Numerics;
using Frostline.Content.Enemies;
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Enemies;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Enemies;

/// <summary>Each row of the enemies' transition table, played in the Test scene's yard with the game's small enemy.</summary>
public sealed class TransitionTests
{
    // Where the player stands, from the enemy (which faces +Z at the yard's start).
    public enum Where { None, Ahead, AtArmsLength, AheadDead, Behind, FarBehind }

    // What happens after the enemy is given its state.
    public enum Then { Nothing, RadioNearby, Hit, Killed, PlayerWalksOff, PlayerDies }

    /// <summary>
    /// The columns are label, starting state, player's place, event, seconds to run and expected
    /// first state. Where the expected state equals the starting one, the row demands no change in
    /// that time. The 4.5 s and 5.2 s rows bracket the 5 s limit of looking around. The label is
    /// more than text: "no points" in it leaves the enemy without a patrol point.
    /// </summary>
    public static TheoryData<string, EnemyState, Where, Then, float, EnemyState> Rows => new()
    {
        { "idle, sees the player", EnemyState.Idle, Where.Ahead, Then.Nothing, 0.2f, EnemyState.Hunting },
        { "idle, hears a sound", EnemyState.Idle, Where.FarBehind, Then.RadioNearby, 1f, EnemyState.Hunting },
        { "idle, nothing to see or hear", EnemyState.Idle, Where.FarBehind, Then.Nothing, 3f, EnemyState.Idle },
        { "patrol, sees the player", EnemyState.Patrol, Where.Ahead, Then.Nothing, 0.2f, EnemyState.Hunting },
        { "patrol, hears a sound", EnemyState.Patrol, Where.FarBehind, Then.RadioNearby, 1f, EnemyState.Hunting },
        { "patrol, destination reached (no points)", EnemyState.Patrol, Where.FarBehind, Then.Nothing, 0.2f, EnemyState.LookAround },
        { "hunting, sees the player within reach", EnemyState.Hunting, Where.AtArmsLength, Then.Nothing, 0.2f, EnemyState.Attack },
        { "hunting, sees the player beyond reach: runs on", EnemyState.Hunting, Where.Ahead, Then.Nothing, 0.2f, EnemyState.Hunting },
        { "hunting, loses everything, destination reached", EnemyState.Hunting, Where.FarBehind, Then.Nothing, 0.5f, EnemyState.LookAround },
        { "attack, swing ended, player dead", EnemyState.Attack, Where.AtArmsLength, Then.PlayerDies, 2.5f, EnemyState.Patrol },
        { "attack, swing ended, player out of reach", EnemyState.Attack, Where.AtArmsLength, Then.PlayerWalksOff, 2.5f, EnemyState.Hunting },
        { "attack, swing running, player out of reach", EnemyState.Attack, Where.AtArmsLength, Then.PlayerWalksOff, 0.1f, EnemyState.Attack },
        { "look-around, sees the player", EnemyState.LookAround, Where.Ahead, Then.Nothing, 0.2f, EnemyState.Hunting },
        { "look-around, hears a sound", EnemyState.LookAround, Where.FarBehind, Then.RadioNearby, 1f, EnemyState.Hunting },
        { "look-around, 4.5 s of nothing", EnemyState.LookAround, Where.FarBehind, Then.Nothing, 4.5f, EnemyState.LookAround },
        { "look-around, over 5 s of nothing", EnemyState.LookAround, Where.FarBehind, Then.Nothing, 5.2f, EnemyState.Patrol },
        { "idle, hit", EnemyState.Idle, Where.FarBehind, Then.Hit, 0.1f, EnemyState.Hunting },
        { "look-around, hit", EnemyState.LookAround, Where.FarBehind, Then.Hit, 0.1f, EnemyState.Hunting },
        { "patrol, health exhausted", EnemyState.Patrol, Where.FarBehind, Then.Killed, 0.1f, EnemyState.Dead },
        { "dead, hit", EnemyState.Dead, Where.FarBehind, Then.Hit, 0.5f, EnemyState.Dead },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_row_of_the_table_moves_the_enemy_as_it_says(string row, EnemyState from, Where where, Then then, float seconds, EnemyState to)
    {
        using var rig = new EnemyRig();
        var at = EnemyRig.Yard;
        // Without a player rig.Player stays null, which is why the damage calls below use a
        // null-conditional access.
        if (where != Where.None)
        {
            // An offset of 1.1 is within the enemy's reach and 6 is beyond it, yet in sight.
            // FarBehind takes the default arm, 30 behind, where the rows expect the player to go
            // unnoticed.
            var offset = where switch
            {
                Where.Ahead => new Vector3(0, 0, 6),
                Where.AtArmsLength => new Vector3(0, 0, 1.1f),
                Where.Behind => new Vector3(0, 0, -6),
                _ => new Vector3(0, 0, -30),
            };
            // Heading 180 makes a player who stands ahead face the enemy.
            rig.SpawnPlayer(at + offset, 180);
        }
        var enemy = rig.Small(at, 0);
        if (!row.Contains("no points"))
        {
            // Far enough that a patrol is still walking when the row's moment comes.
            var point = new SceneObject("PatrolPoint").AddComponent<EnemyPatrolPoint>();
            point.Transform.Position = at + new Vector3(-15, 0, 0);
            enemy.SetPatrolPoints(new[] { point });
        }
        // Lets the enemy start up before a state is forced on it.
        rig.Step();
        // Attack is entered by way of Hunting, the state that leads to it in the table.
        if (from == EnemyState.Attack) enemy.SetState(EnemyState.Hunting);
        enemy.SetState(from);
        // The swing is the attack animation's: its state tells the enemy when it starts and ends.
        if (from == EnemyState.Attack) Assert.True(rig.StepUntil(() => enemy.IsAttack, 0.5f), "the swing never started");

        // Marks the end of the set-up, so that the state changes forced above are not taken for
        // the row's result.
        var setUp = rig.sandbox.Log.Count;
        switch (then)
        {
            case Then.RadioNearby:
                // The radio stands close by but behind the enemy, while the player is 30 away, so
                // only the sound can draw it.
                rig.Radio(at + new Vector3(1.5f, 1, -1.5f), 4f);
                break;
            case Then.Hit:
                // Light enough to leave the enemy alive: the idle and look-around rows expect it
                // to hunt afterwards.
                enemy.EnemyDamage!.Damage(0.5f, rig.Player?.Transform);
                break;
            case Then.Killed:
                // Enough to use up the small enemy's health in one blow.
                enemy.EnemyDamage!.Damage(100f, rig.Player?.Transform);
                break;
            case Then.PlayerWalksOff:
                // Out of reach but still straight ahead, so the enemy has someone to hunt once its
                // swing ends.
                rig.Player!.Transform.Position = at + new Vector3(0, 0, 5);
                break;
            case Then.PlayerDies:
                // Kills the player through the static LocalPlayer, so the enemy has to notice the
                // death for itself.
                LocalPlayer.DamageHandler!.Damage(100f);
                break;
        }
        rig.StepSeconds(seconds);

        // The first change after the set-up is the row's; none when the row keeps the state.
        var changes = rig.sandbox.Log.Skip(setUp).Select(l => l.Text)
            .Where(m => m.StartsWith("SmallEnemy: " + enemy.Name + " перешел в состояние ")).ToList();
        // Takes the text after the last space, so a line ending in "состояние Hunting" gives
        // "Hunting". With no line logged, the starting state counts as the result.
        var first = changes.Count > 0 ? changes[0][(changes[0].LastIndexOf(' ') + 1)..] : from.ToString();
        // On failure the message lists the whole chain of changes, which tells a wrong first step
        // from a late one.
        Assert.True(to.ToString() == first, $"{row}: expected {to}, the enemy went {string.Join(" > ", changes)} and is {enemy.CurrentState}");
        Assert.Empty(rig.world.Errors);
    }

    // What the attack animation's state behaviour tells the bus.
    internal static void Swing(Enemy enemy, AnimatorStateType state) =>
        EventBus.Default.Dispatch(new AnimatorStateChanged(enemy.Animator!, AnimationType.Attack, state));
}
