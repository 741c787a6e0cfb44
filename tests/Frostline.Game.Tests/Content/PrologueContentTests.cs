using System.Numerics;
using Frostline.Content;
using Frostline.Engine;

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
        Assert.True(hit.Distance < 3.2f, $"the first thing in the way is {hit.Distance:0.00} m off");
    }
}
