namespace Frostline.Engine.Rendering;

/// <summary>
/// Keeps the enabled cameras' aspect in step with the screen (or with their target texture) at the start of each frame, so the
/// frame's code sees the picture it will be drawn into and drawing only reads the cameras.
/// </summary>
public sealed class CameraSystem : WorldSystem
{
    // Before input and UI: anything they call may project through a camera.
    public override int Order => -1100;

    protected internal override void BeforeUpdate()
    {
        if (!World.TryGetSystem<RenderRegistry>(out var registry)) return;
        var aspect = Screen.Aspect;
        foreach (var camera in registry.Cameras) camera.Aspect = camera.TargetTexture?.Aspect ?? aspect;
    }
}
