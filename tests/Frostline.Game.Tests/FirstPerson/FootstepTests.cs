/*
 * Checks when footsteps sound and which surface they report. AddFeet puts a recording
 * IFootstepSounds and a FootstepEmitter on the rig's player; the tests then walk, run or drop the
 * player and read the recorded steps. The surface rules are also tested directly through
 * SurfaceOf, with no walking.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;

namespace Frostline.Game.Tests.FirstPerson;

public sealed class FootstepTests
{
    /// <summary>
    /// Takes the place of the real sounds and keeps each step in the order it came.
    /// </summary>
    private sealed class HeardSteps : Component, IFootstepSounds
    {
        public readonly List<Footstep> steps = new();

        public void PlayFootstep(Footstep step) => steps.Add(step);
    }

    /// <summary>
    /// The recorder is added first, so it is already on the player when the emitter arrives.
    /// </summary>
    private static (FootstepEmitter emitter, HeardSteps heard) AddFeet(WalkingRig rig)
    {
        var obj = rig.Player.SceneObject;
        var heard = obj.AddComponent<HeardSteps>();
        var emitter = obj.AddComponent<FootstepEmitter>();
        return (emitter, heard);
    }

    [Fact]
    public void Steps_come_every_stride_walked_and_none_while_standing()
    {
        using var rig = new WalkingRig();
        var (emitter, heard) = AddFeet(rig);
        rig.StepSeconds(1f);
        Assert.Empty(heard.steps);

        rig.input.Press(Key.W);
        rig.StepSeconds(3f);
        // The player comes to rest before the distance is read, so the steps and the distance
        // cover the same walk.
        rig.input.Release(Key.W);
        rig.StepSeconds(0.5f);

        var walked = rig.Position.Z;
        // The cast drops the unfinished stride: 2.9 strides walked make two steps.
        Assert.Equal((int)(walked / emitter.StepDistance), heard.steps.Count);
        Assert.All(heard.steps, s => Assert.Equal(SurfaceType.Snow, s.Surface));
        Assert.All(heard.steps, s => Assert.False(s.Running));
    }

    [Fact]
    public void Running_takes_longer_strides()
    {
        using var rig = new WalkingRig();
        var (emitter, heard) = AddFeet(rig);
        rig.input.Press(Key.W).Press(Key.LeftShift);
        rig.StepSeconds(2f);

        // The same count with the run's own stride length; the player started from z = 0 here too.
        Assert.Equal((int)(rig.Position.Z / emitter.RunStepDistance), heard.steps.Count);
        Assert.All(heard.steps, s => Assert.True(s.Running));
    }

    [Fact]
    public void Steps_on_a_metal_floor_sound_metal_and_back_on_snow_sound_snow()
    {
        using var rig = new WalkingRig();
        // A metal deck 2 cm proud of the snow, from z = 3 to z = 9.
        rig.Box("Deck", new Vector3(0, 0.01f, 6), new Vector3(4, 0.02f, 6), tag: FootstepEmitter.MetalTag);
        var (_, heard) = AddFeet(rig);
        rig.input.Press(Key.W);
        // At walking speed this is over 15 m, well past the deck's far edge at 9.
        rig.StepSeconds(4.5f);

        var surfaces = heard.steps.Select(s => (s.Position.Z > 3.2f && s.Position.Z < 8.8f, s.Surface)).ToList();
        // These two make sure that both surfaces were stepped on; otherwise the check of all steps
        // could pass on snow alone.
        Assert.Contains((true, SurfaceType.Metal), surfaces);
        Assert.Contains((false, SurfaceType.Snow), surfaces);
        Assert.All(surfaces, s => Assert.Equal(s.Item1 ? SurfaceType.Metal : SurfaceType.Snow, s.Surface));
    }

    /// <summary>
    /// A tag outranks the material: "Metal" wins over "SnowTerrain". Without a tag, "Steel" and
    /// "HangarFloor" count as metal, and an unknown or missing material falls back to snow.
    /// </summary>
    [Theory]
    [InlineData("Ground", "Snow", null, SurfaceType.Snow)]
    [InlineData("Ground", "Metal", "SnowTerrain", SurfaceType.Metal)]
    [InlineData("Ground", null, "Steel", SurfaceType.Metal)]
    [InlineData("Ground", null, "HangarFloor", SurfaceType.Metal)]
    [InlineData("Ground", null, "RoofSnow", SurfaceType.Snow)]
    [InlineData("Ground", null, "Crate", SurfaceType.Snow)]
    [InlineData("Ground", null, null, SurfaceType.Snow)]
    public void The_surface_is_the_tag_else_the_material_name(string name, string? tag, string? material, SurfaceType expected)
    {
        using var rig = new WalkingRig();
        var (emitter, _) = AddFeet(rig);
        var obj = rig.Box(name, new Vector3(20, 0, 20), Vector3.One, tag, material == null ? null : new Material(material));

        Assert.Equal(expected, emitter.SurfaceOf(obj));
    }

    [Fact]
    public void A_parent_tag_counts_for_its_children()
    {
        using var rig = new WalkingRig();
        var (emitter, _) = AddFeet(rig);
        // The plate has neither tag nor material, so by itself it would count as snow; metal can
        // only come from its parent.
        var hangar = new SceneObject("Hangar") { Tag = FootstepEmitter.MetalTag };
        var plate = new SceneObject("Plate", hangar.Transform);
        Assert.Equal(SurfaceType.Metal, emitter.SurfaceOf(plate));
    }

    [Fact]
    public void A_hard_landing_is_a_step_of_its_own()
    {
        using var rig = new WalkingRig();
        var (_, heard) = AddFeet(rig);
        // Dropped from 2 m with no key pressed, so no stride is walked and the one step heard must
        // be the landing.
        rig.Player.Transform.Position = new Vector3(0, 2, 0);
        rig.StepSeconds(1.5f);

        var landing = Assert.Single(heard.steps);
        Assert.True(landing.Landing);
    }
}
