/*
 * Checks the human player template by spawning it on a flat box and stepping the world. The
 * constructor supplies the scripted input and the ground, so each test only instantiates the
 * player and runs frames. Between them the tests cover the assembled parts, walking direction,
 * falling snow and the two sets of body and hand textures. Dispose undoes the state that outlives
 * a test.
 */
using System.Numerics;
using Frostline.Content.Player;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Player;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Content;

public sealed class PlayerTemplateTests : IDisposable
{
    private readonly PersistenceSandbox sandbox = new();
    /// <summary>
    /// Errors thrown inside the world's update are rethrown, so a broken component fails the test
    /// at once.
    /// </summary>
    private readonly World world = new() { RethrowErrors = true };
    private readonly ScriptedInput input = new();

    public PlayerTemplateTests()
    {
        world.GetSystem<InputRig>().Device = input;
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // One metre thick and centred at -0.5, the box has its top at y = 0, so a player's height
        // reads directly as height above ground.
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
    }

    public void Dispose()
    {
        // This setting is static, so it is put back for whichever test runs next.
        Application.TargetFrameRate = Application.Uncapped;
        sandbox.Dispose();
    }

    [Fact]
    public void The_walking_player_stands_at_its_point_with_its_camera_torch_snow_and_feet()
    {
        var template = PlayerTemplates.CreateHuman();
        var player = world.Instantiate(template, new Vector3(3, 0, 4), MathUtil.Euler(0, 90, 0));
        // Thirty frames let the body settle on the ground before its grounded state and height are
        // read.
        world.Run(30);

        Assert.Empty(world.Errors);
        Assert.Same(player.GetComponent<FirstPersonController>(), LocalPlayer.Controller);
        Assert.Equal(10f, LocalPlayer.Health);
        // The yaw must be taken over from the spawn rotation of 90 degrees; the 2 is decimal
        // places of precision.
        Assert.Equal(90f, LocalPlayer.Controller!.Yaw, 2);
        Assert.True(LocalPlayer.Controller.IsGrounded);
        Assert.InRange(player.Transform.Position.Y, -0.01f, 0.12f);

        var camera = Camera.GetMain(world);
        Assert.NotNull(camera);
        Assert.True(camera.Transform.IsChildOf(player.Transform));
        // Eye height is measured from the feet, so it holds wherever the body has settled.
        Assert.InRange(camera.Transform.Position.Y - player.Transform.Position.Y, 1.5f, 1.8f);
        Assert.NotNull(camera.GetComponent<AudioListener>());

        // The weapons bring lights of their own (muzzle flashes, the flame, the blast); the torch is the one spot.
        var spot = player.GetComponentsInChildren<Light>(includeInactive: true).Single(l => l.Type == LightType.Spot);
        Assert.True(spot.Transform.IsChildOf(camera.Transform), "the torch points where the player looks");

        var renderers = player.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.Contains(renderers, r => r.Material == PlayerTemplates.PlayerBody);
        Assert.Contains(renderers, r => r.Material == PlayerTemplates.PlayerHands);
        Assert.NotNull(player.GetComponent<PlayerSettingsHandler>()!.snow);
        Assert.NotNull(player.GetComponent<FootstepEmitter>()!.Sounds);
        Assert.IsType<PlayerFootsteps>(player.GetComponent<FootstepEmitter>()!.Sounds);
    }

    [Fact]
    public void The_player_walks_where_it_looks()
    {
        var player = world.Instantiate(PlayerTemplates.CreateHuman(), Vector3.Zero, MathUtil.Euler(0, 90, 0));
        world.Run(10);
        input.Press(Key.W);
        world.Run(60);

        // A yaw of 90 degrees turns forward from +Z to +X, so walking must raise X while Z stays
        // within 1 cm of zero.
        Assert.True(player.Transform.Position.X > 3f, player.Transform.Position.ToString());
        Assert.InRange(MathF.Abs(player.Transform.Position.Z), 0f, 0.01f);
    }

    [Fact]
    public void Falling_snow_surrounds_the_player_from_the_first_frame_when_it_is_shown()
    {
        var player = world.Instantiate(PlayerTemplates.CreateHuman(), Vector3.Zero, Quaternion.Identity);
        var snow = player.GetComponent<PlayerSettingsHandler>()!.snow!;
        world.Run(1);
        Assert.False(snow.ActiveSelf, "the sandbox's level is at night: no snow");

        // No frame runs between this and the count below, so activation itself has to fill the air
        // with flakes.
        snow.SetActive(true);

        var flakes = snow.GetComponent<ParticleEmitter>()!;
        Assert.True(flakes.ParticleCount > 500, "count " + flakes.ParticleCount);
        var particles = flakes.Particles.ToArray();
        // The player stands at y = 0, so a lowest flake under 2 m shows the snow reaches down
        // around the body rather than starting overhead.
        Assert.True(particles.Min(p => p.Position.Y) < 2f, $"lowest {particles.Min(p => p.Position.Y)} highest {particles.Max(p => p.Position.Y)} snow at {snow.Transform.Position}");
        Assert.All(particles, p => Assert.True(p.Velocity.Y < 0));
        Assert.Contains(world.GetSystem<RenderRegistry>().Emitters, e => e == flakes);
    }

    [Fact]
    public void The_camouflage_and_default_looks_differ_and_are_the_same_every_time()
    {
        // The pixels are copied to arrays so that their contents are compared.
        Assert.NotEqual(PlayerTextures.DefaultBody.Pixels.ToArray(), PlayerTextures.CamouflageBody.Pixels.ToArray());
        Assert.NotEqual(PlayerTextures.DefaultHands.Pixels.ToArray(), PlayerTextures.CamouflageHands.Pixels.ToArray());
        Assert.Equal("camouflageBody", PlayerTextures.CamouflageBody.Name);
        // Mostly white: the camouflage is for snow.
        var light = 0;
        var t = PlayerTextures.CamouflageBody;
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
                if (t.GetPixel(x, y).R > 0.7f) light++;
        // More than half of the pixels must have red above 0.7; the other channels are not looked
        // at.
        Assert.True(light > t.Width * t.Height / 2, "light pixels " + light);
    }
}
