using Frostline.Content.Levels;
using Frostline.Content.Scenes;
using Frostline.Engine;

namespace Frostline.Content;

/// <summary>Registers every scene definition of the game with a world's scene manager, and the game's collision layers with its physics.</summary>
public static class ContentScenes
{
    public static void RegisterAll(World world)
    {
        world.Scenes.Register(TestScene.Name, scene => TestScene.Build(world, scene));
        LevelScenes.Register(world);
        CollisionLayers.Apply(world.GetSystem<PhysicsWorld>());
    }
}
