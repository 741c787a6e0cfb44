using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;

namespace Frostline.Game.Tests.FirstPerson;

/// <summary>A walking player facing a crate that stands on a shelf at eye height, 1.5 m ahead.</summary>
public sealed class GrabbableTests : IDisposable
{
    private readonly WalkingRig rig = new();
    private readonly Crate crate;

    public GrabbableTests()
    {
        rig.Player.SceneObject.AddComponent<InteractionProbe>();
        rig.Box("Shelf", new Vector3(0, 0.7f, 1.5f), new Vector3(1, 1.4f, 1));
        crate = MakeCrate("Crate", new Vector3(0, 1.65f, 1.5f));
        rig.Step(10);
    }

    public void Dispose() => rig.Dispose();

    private Crate MakeCrate(string name, Vector3 at)
    {
        var box = rig.Box(name, at, new Vector3(0.5f, 0.5f, 0.5f));
        box.AddComponent<Rigidbody>();
        return box.AddComponent<Crate>();
    }

    private void PressUse()
    {
        rig.input.Tap(Key.E);
        rig.Step(2);
    }

    [Fact]
    public void Use_picks_the_crate_up_it_follows_the_view_and_use_again_lets_it_fall()
    {
        PressUse();
        Assert.True(crate.IsHeld);
        Assert.Same(crate, Grabbable.CarriedBy(rig.Player.SceneObject));
        Assert.Same(rig.Player.SceneObject, crate.Holder);
        Assert.False(crate.Body!.UseGravity);

        // Backing away: the crate comes along, off the shelf, still before the eyes.
        rig.input.Press(Key.S);
        rig.StepSeconds(1f);
        rig.input.Release(Key.S);
        rig.StepSeconds(0.5f);
        Assert.True(rig.Position.Z < -1f, $"the player is at {rig.Position}");
        var ahead = rig.Camera.Position + rig.Camera.Forward * 1.5f;
        Assert.True(Vector3.Distance(crate.Transform.Position, ahead) < 0.15f, $"the crate is at {crate.Transform.Position}, the hold point at {ahead}");

        // The same press that lets go must not take it again.
        PressUse();
        Assert.False(crate.IsHeld);
        Assert.Null(Grabbable.CarriedBy(rig.Player.SceneObject));
        Assert.True(crate.Body.UseGravity);
        rig.StepSeconds(1.5f);
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f);

        // Later it can be taken again (it lies on the ground now, out of the look: take it by hand).
        Assert.True(crate.TryInteract(rig.Player.SceneObject));
        Assert.True(crate.IsHeld);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_press_that_lets_go_never_takes_it_again_whichever_hears_the_press_first(bool probeFirst)
    {
        if (!probeFirst)
        {
            // A probe made after the crate hears "Use" after it.
            Destroy(rig.Player.GetComponent<InteractionProbe>()!);
            rig.Step();
            rig.Player.SceneObject.AddComponent<InteractionProbe>();
            rig.Step();
        }
        PressUse();
        Assert.True(crate.IsHeld);
        PressUse();
        Assert.False(crate.IsHeld);
    }

    private static void Destroy(Component c) => World.Destroy(c);

    [Fact]
    public void A_player_carries_one_thing_at_a_time()
    {
        var other = MakeCrate("OtherCrate", new Vector3(3, 0.25f, 0));
        rig.Step();
        PressUse();
        Assert.True(crate.IsHeld);
        Assert.False(other.TryInteract(rig.Player.SceneObject));
        Assert.False(other.IsHeld);
        Assert.Same(crate, Grabbable.CarriedBy(rig.Player.SceneObject));
    }

    [Fact]
    public void A_crate_left_behind_or_a_dead_or_vanished_player_drops_it()
    {
        PressUse();
        Assert.True(crate.IsHeld);
        // Caught on something far from the view: let go.
        crate.Body!.IsKinematic = true;
        crate.Transform.Position = new Vector3(0, 1.65f, 6f);
        rig.Step(3);
        Assert.False(crate.IsHeld);

        crate.Body.IsKinematic = false;
        crate.Transform.Position = new Vector3(0, 1.65f, 1.5f);
        rig.Step(2);
        PressUse();
        Assert.True(crate.IsHeld);
        rig.Player.GetComponent<PlayerDamageHandler>()!.Die();
        rig.Step(3);
        Assert.False(crate.IsHeld);
        Assert.False(crate.TryInteract(rig.Player.SceneObject));
    }

    [Fact]
    public void Switching_a_held_crate_off_lets_it_go()
    {
        PressUse();
        crate.SceneObject.SetActive(false);
        Assert.False(crate.IsHeld);
        Assert.Null(Grabbable.CarriedBy(rig.Player.SceneObject));
    }

    /// <summary>Carried as the game's boxes are: gravity off, stiff drag, velocity towards the hold point each physics step.</summary>
    private sealed class Crate : Grabbable
    {
        public override bool TryInteract(SceneObject player) => TryGrab(player);

        protected override void StartHolding()
        {
            Body!.UseGravity = false;
            Body.Drag = Stiffness * 60;
        }

        protected override void StopHolding()
        {
            Body!.UseGravity = true;
            Body.Drag = 0;
            Body.Stop();
        }

        protected override void FixedUpdate()
        {
            if (!IsHeld || HolderView is not { } view) return;
            Body!.Velocity = (view.Position + view.Forward * 1.5f - Transform.Position) * 10f;
            UpdateBurden();
        }
    }
}
