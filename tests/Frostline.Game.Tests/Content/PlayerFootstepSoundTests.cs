/*
 * Walks a scripted player from untagged ground onto a deck tagged as metal. Each step logs the
 * sounding clip with the player's Z, and the assertions then match that log against where the deck
 * lies.
 */
using System.Numerics;
using Frostline.Content.Player;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Game.Tests.Audio;

namespace Frostline.Game.Tests.Content;

public sealed class PlayerFootstepSoundTests
{
    [Fact]
    public void Steps_sound_of_snow_outside_and_of_metal_on_a_deck()
    {
        using var rig = new AudioRig();
        var input = new ScriptedInput();
        rig.world.GetSystem<InputRig>().Device = input;
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        var deck = new SceneObject("Deck") { Tag = FootstepEmitter.MetalTag };
        deck.Transform.Position = new Vector3(0, 0.01f, 12);
        // Centred on z = 12 and 8 m long, the deck spans z 8 to 16, its top only 2 cm above the
        // ground's.
        deck.AddComponent<BoxCollider>().Size = new Vector3(6, 0.02f, 8);

        var player = rig.world.Instantiate(PlayerTemplates.CreateHuman(), Vector3.Zero, Quaternion.Identity);
        var feet = player.Transform.Find(PlayerTemplates.FootstepsName)!.SceneObject;
        rig.Step(5);
        input.Press(Key.W);
        var heard = new List<(float z, string clip)>();
        for (var i = 0; i < 250 && player.Transform.Position.Z < 20; i++)
        {
            rig.Step();
            // A clip outlasts one step, so it is logged again only when its name changes or after
            // more than 1 m of walking.
            if (feet.GetComponent<AudioSource>() is { IsPlaying: true, Clip: { } clip } && (heard.Count == 0 || heard[^1].clip != clip.Name || heard[^1].z < player.Transform.Position.Z - 1))
                heard.Add((player.Transform.Position.Z, clip.Name));
        }

        // The limits 7, 9 and 15 keep 1 m clear of the deck's edges, where either sound could be
        // heard.
        Assert.Contains(heard, h => h.z < 7 && h.clip.StartsWith("step_snow"));
        Assert.Contains(heard, h => h.z is > 9 and < 15 && h.clip.StartsWith("step_metal"));
        Assert.DoesNotContain(heard, h => h.z < 7 && h.clip.StartsWith("step_metal"));
    }
}
