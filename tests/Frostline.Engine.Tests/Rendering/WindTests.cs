/*
 * Checks the wind both by itself, sampled as a function of place and time, and through the
 * particles it pushes. The Emitter helper makes emitters holding one motionless particle, so a
 * shift along the wind's axis can be put down to the wind.
 */
using System.Numerics;
using Frostline.Engine.Rendering;

namespace Frostline.Engine.Tests.Rendering;

public sealed class WindTests
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    [Fact]
    public void Gusts_swing_the_winds_strength_over_time_but_never_turn_it_round()
    {
        var wind = new Wind { Velocity = new Vector3(2, 0, 0), Gustiness = 0.5f };
        // Twenty seconds in steps of 0.1. A speed of 2 with gustiness 0.5 may range from 1 to 3,
        // and the spread must exceed 1 so that a constant wind would fail.
        var speeds = Enumerable.Range(0, 200).Select(i => wind.At(Vector3.Zero, i * 0.1)).ToList();
        Assert.All(speeds, v => Assert.InRange(v.X, 1f - 1e-4f, 3f + 1e-4f));
        Assert.All(speeds, v => Assert.Equal(0f, v.Z));
        Assert.True(speeds.Max(v => v.X) - speeds.Min(v => v.X) > 1f);
        // A still day's wind is the same everywhere, at any time, and only along the ground.
        var steady = new Wind { Velocity = new Vector3(2, 5, 0), Gustiness = 0 };
        Assert.Equal(new Vector3(2, 0, 0), steady.At(new Vector3(5, 0, 3), 7));
    }

    [Fact]
    public void Flakes_that_take_the_wind_drift_downwind_and_sparks_that_do_not_stay_put()
    {
        var world = new World { RethrowErrors = true };
        world.GetSystem<Wind>().Velocity = new Vector3(0, 0, 1.5f);
        var flakes = Emitter(world, "Flakes", windInfluence: 3f);
        var sparks = Emitter(world, "Sparks", windInfluence: 0f);
        // 100 steps of 0.02 make two seconds. Something moving at the wind's own 1.5 would cover 3
        // units; the flake has to pass half of that.
        for (var i = 0; i < 100; i++) world.Step(0.02f);
        Assert.True(flakes.Particles[0].Position.Z > 1.5f, $"flake at {flakes.Particles[0].Position}");
        Assert.Equal(0f, sparks.Particles[0].Position.Z, 3);
    }

    /// <summary>
    /// Zero rate and no play on start leave the one emitted particle at index 0, and its lifetime
    /// of 100 outlasts the run.
    /// </summary>
    private static ParticleEmitter Emitter(World world, string name, float windInfluence)
    {
        var e = new SceneObject(name).AddComponent<ParticleEmitter>();
        e.PlayOnStart = false;
        e.RatePerSecond = 0;
        e.StartVelocity = Vector3.Zero;
        e.SpeedJitter = 0;
        e.Lifetime = 100;
        e.WindInfluence = windInfluence;
        e.Emit(1);
        return e;
    }
}
