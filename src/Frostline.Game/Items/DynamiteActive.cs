/*
 * Runs a lit charge from fuse to blast. Trigger callbacks keep killPlayer and enemies matching who
 * is inside the radius, while the Countdown routine begun in Start waits, shows the seconds and
 * calls Explode. Explode reads that shared state at the moment of the blast and sends it over the
 * event bus; harming anyone is left to whoever handles the event.
 */
using System.Collections;
using System.Globalization;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Enemies;
using Frostline.Game.Goals;
using Frostline.Game.Triggers;

namespace Frostline.Game.Items;

/// <summary>
/// A lit stick of dynamite: the wick hisses, after <see cref="timerDelay"/> the seconds left count
/// down on the message line, then it goes off once, telling whether the player and which enemies
/// were inside <see cref="explosionRadius"/> at that moment.
/// </summary>
public sealed class DynamiteActive : Component
{
    public int timer = 3;
    public float timerDelay;
    public SoundInfo? soundWick;
    public EventTrigger? explosionRadius;
    public SceneObject? explosionEffect;
    public bool killPlayer;
    public List<Enemy> enemies = new();

    private readonly Subscriptions subscriptions = new();
    /// <summary>
    /// How many colliders of each enemy are inside the radius; an enemy stays in the list until its
    /// last one leaves.
    /// </summary>
    private readonly Dictionary<Enemy, int> contacts = new();
    private MeshRenderer[] meshes = Array.Empty<MeshRenderer>();

    public bool HasExploded { get; private set; }

    /// <summary>
    /// Leaves out renderers under explosionEffect, so Explode can hide the stick without hiding the
    /// blast it switches on.
    /// </summary>
    protected override void Awake() =>
        meshes = GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => explosionEffect == null || !r.Transform.IsChildOf(explosionEffect.Transform))
            .ToArray();

    protected override void OnEnable()
    {
        if (explosionRadius != null) subscriptions.Add(explosionRadius.OnTrigger(OnRadiusEnter, OnRadiusExit));
        AudioManager.Current?.Play(soundWick, SceneObject);
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    protected override void Start() => StartRoutine(Countdown());

    private void OnRadiusEnter(Collider other)
    {
        if (other.SceneObject.Tag == Tags.Player) killPlayer = true;
        else if (other.SceneObject.Tag == Tags.Enemy && other.GetComponentInParent<Enemy>() is { } enemy)
        {
            // An enemy is counted once however many of its colliders are in the blast.
            contacts[enemy] = contacts.GetValueOrDefault(enemy) + 1;
            if (!enemies.Contains(enemy)) enemies.Add(enemy);
        }
    }

    private void OnRadiusExit(Collider other)
    {
        if (other.SceneObject.Tag == Tags.Player) killPlayer = false;
        else if (other.SceneObject.Tag == Tags.Enemy && other.GetComponentInParent<Enemy>() is { } enemy
                 && contacts.TryGetValue(enemy, out var n))
        {
            // With two colliders inside, the first exit lowers 2 to 1 and the enemy stays listed;
            // the second removes it.
            if (n > 1) contacts[enemy] = n - 1;
            else
            {
                contacts.Remove(enemy);
                enemies.Remove(enemy);
            }
        }
    }

    private IEnumerator Countdown()
    {
        yield return new WaitForSeconds(timerDelay);
        while (true)
        {
            // A timer of 3 shows 3, 2, 1 and goes off three seconds after the delay; zero or less
            // goes off right after the delay with no message.
            if (timer <= 0)
            {
                Explode();
                yield break;
            }
            MessageManager.Current?.ShowMessage(new Message(timer.ToString(CultureInfo.InvariantCulture), 1f, MessagePriority.High));
            yield return new WaitForSeconds(1f);
            timer--;
        }
    }

    private void Explode()
    {
        if (HasExploded) return;
        HasExploded = true;
        foreach (var mesh in meshes) mesh.Enabled = false;
        explosionEffect?.SetActive(true);
        // Sends a copy, because later trigger exits still change enemies.
        EventBus.Default.Dispatch(new DynamiteExploded(killPlayer, enemies.ToList()));
    }
}
