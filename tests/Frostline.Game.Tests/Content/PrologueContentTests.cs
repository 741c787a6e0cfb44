/*
 * Loads the prologue and casts rays from inside the storeroom to prove its two openings are
 * blocked, and that shooting the vent's grate clears the way.
 */
using System.Numerics;
using Frostline.Content;
using Frostline.Engine;
using Frostline.FirstPerson;

namespace Frostline.Game.Tests.Content;

public class PrologueContentTests
{
    [Fact]
    public void The_locked_storeroom_door_is_shut_so_the_player_cannot_walk_out_into_nothing()
    {
        var world = new World { RethrowErrors = true };
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene("Prologue");
        world.Run(2);
        Assert.NotNull(world.Find("StoreroomDoor"));

        // The storeroom stands at the origin; its door is 1.5 m along the south (-Z) wall.
        var from = new Vector3(1.5f, 1.0f, 0f);
        Assert.True(Physics.Raycast(from, -Vector3.UnitZ, out var hit, 4f), "nothing stops the player at the storeroom door");
        // The ray starts at z = 0, so whatever it meets must lie nearer than z = -3.2.
        Assert.True(hit.Distance < 3.2f, $"the first thing in the way is {hit.Distance:0.00} m off");
    }

    [Fact]
    public void The_vent_grate_bars_the_way_until_shot_off()
    {
        var world = new World { RethrowErrors = true };
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene("Prologue");
        world.Run(2);

        // From inside the storeroom, straight at the vent in its north wall (x = -1.5).
        var from = new Vector3(-1.5f, 1.0f, 0.5f);
        Assert.True(Physics.Raycast(from, Vector3.UnitZ, out var hit, 6f), "nothing in the vent's opening");
        var grate = DamageHandler.Find(hit.Collider);
        Assert.True(grate != null, $"the first thing in the vent is '{hit.Collider.Name}', not something to shoot away");
        // From z = 0.5 this puts the grate between z = 2.0 and 2.7, so a nearer obstacle fails
        // too.
        Assert.InRange(hit.Distance, 1.5f, 2.2f);

        grate!.Damage(100f);
        // The world has to step before the grate's removal shows in a new raycast.
        world.Run(2);

        // Passes if the ray meets nothing within 3.5 m, or only something past 3 m, well behind
        // where the grate was.
        Assert.True(!Physics.Raycast(from, Vector3.UnitZ, out var after, 3.5f) || after.Distance > 3f,
            $"shot away, the grate still leaves '{after.Collider?.Name}' in the way");
    }
}
