/*
 * Runs trigger contacts through a PhysicsScene: a test places colliders, hangs a TriggerLog on the
 * objects that should hear events, runs the scene for a stretch of time and compares the recorded
 * lines. A change to a collider, its object or the layer rules is followed by another Run before
 * the log is read, because contacts are worked out while the scene steps. The logs only grow, so
 * an expected array lists everything since the start unless the test clears the log, and a
 * repeated event shows up as an extra entry. Where two events may come in either order, both sides
 * are sorted before comparing.
 */
using System.Numerics;
using Frostline.Engine;

namespace Frostline.Engine.Tests.Physics;

public class TriggerTests
{
    // A trigger volume at the origin and a ball well outside it, each with a log.
    private static (PhysicsScene s, BoxCollider volume, SphereCollider ball, TriggerLog volumeLog, TriggerLog ballLog) Setup()
    {
        var s = new PhysicsScene();
        // A box of size 2 about the origin reaches from -1 to 1 on each axis; the ball's nearest
        // point is at z = 9.5, so the first steps must find nothing.
        var volume = s.Box("volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var ball = s.Sphere("ball", new Vector3(0, 0, 10), 0.5f);
        return (s, volume, ball, volume.SceneObject.AddComponent<TriggerLog>(), ball.SceneObject.AddComponent<TriggerLog>());
    }

    [Fact]
    public void Enter_and_exit_fire_once_each_on_both_sides()
    {
        var (s, _, ball, volumeLog, ballLog) = Setup();
        s.Run(0.2f);
        Assert.Empty(volumeLog.Events);

        // The ball's near side is at 1.2 - 0.5 = 0.7, so it reaches 0.3 into the volume while its
        // centre is still outside.
        ball.Transform.Position = new Vector3(0, 0, 1.2f); // overlapping the face at z = 1
        s.Run(0.5f);
        Assert.Equal(new[] { "enter ball" }, volumeLog.Events);
        Assert.Equal(new[] { "enter volume" }, ballLog.Events);

        ball.Transform.Position = new Vector3(0, 0, 0.5f); // deeper inside: still the same contact
        s.Run(0.5f);
        ball.Transform.Position = new Vector3(0, 0, 10);
        s.Run(0.5f);
        Assert.Equal(new[] { "enter ball", "exit ball" }, volumeLog.Events);
        Assert.Equal(new[] { "enter volume", "exit volume" }, ballLog.Events);
    }

    /// <summary>
    /// The first three take the ball out and the next two the volume. MakeSolid leaves both
    /// colliders in the simulation and only ends the volume's being a trigger.
    /// </summary>
    public enum Leave { DisableCollider, DeactivateObject, DestroyObject, DisableTrigger, DestroyTrigger, MakeSolid }

    [Theory]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DeactivateObject)]
    [InlineData(Leave.DestroyObject)]
    [InlineData(Leave.DisableTrigger)]
    [InlineData(Leave.DestroyTrigger)]
    [InlineData(Leave.MakeSolid)]
    public void Exit_fires_once_when_either_side_leaves_the_simulation(Leave how)
    {
        var (s, volume, ball, volumeLog, ballLog) = Setup();
        // Both centres coincide and nothing moves afterwards, so the exit can come only from the
        // switch below and not from the shapes parting.
        ball.Transform.Position = Vector3.Zero;
        s.Run(0.1f);
        Assert.Equal(new[] { "enter ball" }, volumeLog.Events);

        switch (how)
        {
            case Leave.DisableCollider: ball.Enabled = false; break;
            case Leave.DeactivateObject: ball.SceneObject.SetActive(false); break;
            case Leave.DestroyObject: World.Destroy(ball.SceneObject); break;
            case Leave.DisableTrigger: volume.Enabled = false; break;
            case Leave.DestroyTrigger: World.Destroy(volume.SceneObject); break;
            case Leave.MakeSolid: volume.IsTrigger = false; break; // two solids: no trigger contact any more
        }
        // Half a second is many steps: an exit repeated on each of them would lengthen the logs.
        // Both logs are read, so the side that was switched off or destroyed must have been told
        // as well.
        s.Run(0.5f);
        Assert.Equal(new[] { "enter ball", "exit ball" }, volumeLog.Events);
        Assert.Equal(new[] { "enter volume", "exit volume" }, ballLog.Events);
    }

    [Fact]
    public void Switching_back_on_inside_the_volume_enters_again()
    {
        var (s, _, ball, volumeLog, _) = Setup();
        ball.Transform.Position = Vector3.Zero;
        s.Run(0.1f);
        // The ball stays at the centre throughout. Being switched off has to forget the contact,
        // or the return would look like the old overlap going on and bring no second enter.
        ball.SceneObject.SetActive(false);
        s.Run(0.1f);
        ball.SceneObject.SetActive(true);
        s.Run(0.1f);
        Assert.Equal(new[] { "enter ball", "exit ball", "enter ball" }, volumeLog.Events);
    }

    [Fact]
    public void Ignored_pairs_and_layers_make_no_contact_until_allowed_again()
    {
        var (s, volume, ball, volumeLog, _) = Setup();
        // The pair is ignored before the ball moves in, so no enter can slip through. It is set as
        // (volume, ball) and asked for as (ball, volume): the order of the two must not matter.
        s.Physics.IgnoreCollision(volume, ball);
        ball.Transform.Position = Vector3.Zero;
        s.Run(0.2f);
        Assert.Empty(volumeLog.Events);
        Assert.True(s.Physics.GetIgnoreCollision(ball, volume));

        // Nothing moves here. Lifting the rule alone must make the standing overlap count as new.
        s.Physics.IgnoreCollision(ball, volume, false);
        s.Run(0.1f);
        Assert.Equal(new[] { "enter ball" }, volumeLog.Events);

        // Only the ball changes layer, so the exit depends on the volume being on layer 0. The
        // rule is set as (8, 0) and read back as (0, 8), again in either order.
        ball.SceneObject.Layer = 8;
        s.Physics.IgnoreLayerCollision(8, 0);
        s.Run(0.1f);
        Assert.Equal(new[] { "enter ball", "exit ball" }, volumeLog.Events);
        Assert.True(s.Physics.GetIgnoreLayerCollision(0, 8));
    }

    [Fact]
    public void Two_triggers_meet_once_and_the_body_object_hears_its_child_collider()
    {
        var s = new PhysicsScene();
        var ears = s.Sphere("ears", Vector3.Zero, 1f, trigger: true);
        var earsLog = ears.SceneObject.AddComponent<TriggerLog>();

        var enemy = new SceneObject("enemy");
        enemy.Transform.Position = new Vector3(0, 0, 10);
        // The body sits on the parent and the collider on the child. A contact of the wave is
        // therefore reported to the wave's own object and also to the enemy, which has no collider
        // itself.
        var body = enemy.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var enemyLog = enemy.AddComponent<TriggerLog>();
        var wave = new SceneObject("wave", enemy.Transform);
        var waveSphere = wave.AddComponent<SphereCollider>();
        waveSphere.IsTrigger = true;
        var waveLog = wave.AddComponent<TriggerLog>();
        // The enemy's log below depends on this link: without it the parent would have no reason
        // to hear its child's contact.
        Assert.Same(body, waveSphere.AttachedRigidbody);

        s.Run(0.1f);
        enemy.Transform.Position = new Vector3(0, 0, 1.2f);
        s.Run(0.2f);
        // The event names the collider's object, wave, and not the enemy that carries the body. A
        // single entry in each log shows that a pair of two triggers is not handled once from
        // either side.
        Assert.Equal(new[] { "enter wave" }, earsLog.Events);
        Assert.Equal(new[] { "enter ears" }, waveLog.Events);
        Assert.Equal(new[] { "enter ears" }, enemyLog.Events);
    }

    [Fact]
    public void Colliders_of_one_object_or_one_body_never_trigger_each_other()
    {
        var s = new PhysicsScene();
        var obj = new SceneObject("player");
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        // The log sits on the body's object, which would hear the contacts of the hand as well, so
        // one empty log covers the pairs on the same object and those between parent and child.
        var log = obj.AddComponent<TriggerLog>();
        obj.AddComponent<CapsuleCollider>();
        obj.AddComponent<SphereCollider>().IsTrigger = true;
        var hand = new SceneObject("hand", obj.Transform);
        hand.AddComponent<BoxCollider>().IsTrigger = true;
        s.Run(0.2f);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void A_callback_that_switches_off_the_other_side_gets_one_exit_and_no_stale_contact()
    {
        var s = new PhysicsScene();
        var volume = s.Box("volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = volume.SceneObject.AddComponent<TriggerLog>();
        var eater = volume.SceneObject.AddComponent<DeactivateOnEnter>();
        // Both balls lie wholly inside the volume. They also overlap each other, 0.5 apart with
        // radii adding up to 0.6, but two solid colliders make no trigger contact.
        var a = s.Sphere("a", Vector3.Zero, 0.3f);
        var b = s.Sphere("b", new Vector3(0.5f, 0, 0), 0.3f);
        s.Run(0.1f);
        // Both entered; each was deactivated by the callback and left at once.
        Assert.Equal(2, eater.Count);
        // Either ball may be handled first, so both lists are sorted. That checks which events
        // came and how often, not their sequence.
        Assert.Equal(new[] { "enter a", "exit a", "enter b", "exit b" }.Order(), log.Events.Order());
        Assert.Equal(0, s.Physics.ContactCount);
        Assert.False(a.SceneObject.ActiveSelf || b.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Counts its enter calls and switches the other object off while the event is still being
    /// delivered, so a contact ends in the middle of the work that reported it.
    /// </summary>
    private sealed class DeactivateOnEnter : Component
    {
        public int Count;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Count++;
            other.SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void Still_colliders_keep_their_contact_until_one_of_them_changes_however_late()
    {
        var s = new PhysicsScene();
        var volume = s.Box("volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = volume.SceneObject.AddComponent<TriggerLog>();
        // The wall spans x from 0 to 1 and starts inside the volume; the post spans z from 4.5 to
        // 5.5 and starts outside. Two seconds of rest must neither end nor repeat the wall's
        // contact.
        var wall = s.Box("wall", new Vector3(0.5f, 0, 0), Vector3.One);
        var post = s.Box("post", new Vector3(0, 0, 5), Vector3.One);
        s.Run(2f);
        Assert.Equal(new[] { "enter wall" }, log.Events);

        post.Transform.Position = new Vector3(0, 0, 0.8f); // a long-still collider moved in
        s.Run(0.1f);
        Assert.Equal(new[] { "enter wall", "enter post" }, log.Events);

        // The boxes all stand on layer 0, so ignoring that layer against itself ends both contacts
        // in the same run, in either order.
        s.Physics.IgnoreLayerCollision(0, 0); // a rule change, nothing moving
        s.Run(0.1f);
        Assert.Equal(new[] { "enter wall", "enter post", "exit post", "exit wall" }.Order(), log.Events.Order());
        s.Physics.IgnoreLayerCollision(0, 0, false);

        // Slow motion: fixed steps come seldom, the move is still seen at the next one.
        s.Run(0.2f);
        // Lifting the rule let wall and post enter again during the last run. Those events are
        // dropped so that only the slow-motion exit is left.
        log.Events.Clear();
        // At a scale of 0.05, one second of running advances the game by only about 0.05 s. The
        // post stays where it is and must add no event.
        s.World.Time.TimeScale = 0.05f;
        wall.Transform.Position = new Vector3(0, 0, -10);
        s.Run(1f);
        Assert.Equal(new[] { "exit wall" }, log.Events);
    }

    [Fact]
    public void A_time_scale_of_zero_pauses_contacts()
    {
        var (s, _, ball, volumeLog, _) = Setup();
        // Time stops before the ball is moved, so the overlap arises during the pause. It must be
        // kept waiting, not lost: one enter comes once time runs again.
        s.World.Time.TimeScale = 0;
        ball.Transform.Position = Vector3.Zero;
        s.Run(0.5f);
        Assert.Empty(volumeLog.Events);
        s.World.Time.TimeScale = 1;
        s.Run(0.1f);
        Assert.Equal(new[] { "enter ball" }, volumeLog.Events);
    }
}
