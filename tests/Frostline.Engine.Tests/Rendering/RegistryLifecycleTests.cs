using Frostline.Engine.Rendering;

namespace Frostline.Engine.Tests.Rendering;

public sealed class RegistryLifecycleTests
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    // A level's build clones a template and hides it at once (a creature waiting for its cue): it
    // must not stay among the renderers the window draws.
    [Fact]
    public void A_clone_switched_off_in_the_frame_it_was_made_is_not_drawn()
    {
        var world = new World { RethrowErrors = true };
        var template = SceneObject.CreateTemplate("Crate");
        template.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(System.Numerics.Vector3.One);
        world.Scenes.Register("Built", _ =>
        {
            var clone = world.Instantiate(template);
            clone.SetActive(false);
        });
        world.Scenes.LoadScene("Built");
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.DoesNotContain(world.GetSystem<RenderRegistry>().Renderers, r => r.SceneObject.Name.StartsWith("Crate", StringComparison.Ordinal));
    }
}
