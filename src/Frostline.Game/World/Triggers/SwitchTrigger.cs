/*
 * Keeps a door open while hasPlayer is set or the enemies list has entries. Enter and exit
 * contacts first go to the EventTrigger subscribers, then change that occupancy and move the door,
 * and start a routine that waits for the door's duration and decides again from the occupancy
 * found then. A destroyed enemy is dropped through its OnDestroyed event, which leads to the same
 * delayed check.
 */
using System.Collections;
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Enemies;
using Frostline.Game.Items;
using static Frostline.Game.Triggers.TriggerContacts;

namespace Frostline.Game.Triggers;

/// <summary>
/// An automatic door: open while the player or an enemy stands before it. Whoever came or went
/// while it moved is looked at again once it has finished moving.
/// </summary>
public sealed class SwitchTrigger : EventTrigger
{
    public Switch? @switch;

    public bool hasPlayer;
    public readonly List<Enemy> enemies = new();

    // Every contact would flood the log; on only when a door misbehaves.
    private new readonly Logger logger = Logger.Create(false);

    public bool HasSomeone => hasPlayer || enemies.Count > 0;

    protected override void TriggerEnter(Collider other)
    {
        base.TriggerEnter(other);
        logger.Log("Enter", other.Name, other.SceneObject.Tag);
        if (EnemyOf(other) is { } enemy)
        {
            // The list has one entry per contact, so an enemy with two colliders inside appears
            // twice, but the handler is added only with the first entry.
            if (!enemies.Contains(enemy)) enemy.OnDestroyed += OnEnemyDestroyed;
            enemies.Add(enemy);
        }
        else if (IsPlayer(other)) hasPlayer = true;
        if (HasSomeone && @switch != null)
        {
            @switch.Open();
            StartRoutine(RecheckLater());
        }
    }

    protected override void TriggerExit(Collider other)
    {
        base.TriggerExit(other);
        logger.Log("Exit", other.Name, other.SceneObject.Tag);
        if (EnemyOf(other) is { } enemy)
        {
            enemies.Remove(enemy);
            // The handler goes with the last entry: after one of two contacts leaves, the enemy is
            // still listed and still watched.
            if (!enemies.Contains(enemy)) enemy.OnDestroyed -= OnEnemyDestroyed;
        }
        else if (IsPlayer(other)) hasPlayer = false;
        if (!HasSomeone && @switch != null)
        {
            @switch.Close();
            StartRoutine(RecheckLater());
        }
    }

    private void OnEnemyDestroyed(Enemy enemy)
    {
        // Takes out all entries of the enemy at once, so leftover contacts of a destroyed one
        // cannot hold the door open.
        enemies.RemoveAll(e => ReferenceEquals(e, enemy));
        enemy.OnDestroyed -= OnEnemyDestroyed;
        if (IsActiveAndEnabled) StartRoutine(RecheckLater());
    }

    protected override void OnDestroy()
    {
        // An enemy may be listed several times yet carries a single handler, hence Distinct.
        foreach (var enemy in enemies.Distinct()) enemy.OnDestroyed -= OnEnemyDestroyed;
        enemies.Clear();
    }

    private IEnumerator RecheckLater()
    {
        yield return new WaitForSeconds(@switch?.duration ?? 0f);
        Recheck();
    }

    private void Recheck()
    {
        if (@switch == null) return;
        if (HasSomeone) @switch.Open();
        else @switch.Close();
    }
}
