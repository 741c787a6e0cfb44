/*
 * Checks which render textures UiRenderer.Collect reports as shown. One canvas carries two raw
 * images with separate textures, one of them faded to alpha zero, and the test collects after a
 * world step, again with the first image's object inactive, and last with no UI at all.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;

namespace Frostline.Desktop.Tests;

/// <summary>The window draws a texture camera (the map) only in frames whose UI shows its picture.</summary>
public sealed class MapViewDrawingTests
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    [Fact]
    public void Only_a_picture_on_screen_asks_for_its_camera_to_be_drawn()
    {
        var world = new World { RethrowErrors = true };
        Screen.SetSize(1280, 720);
        var ui = world.GetSystem<UiSystem>();
        var map = new RenderTexture("Map", 256, 256);
        var other = new RenderTexture("Other", 64, 64);
        var canvas = new SceneObject("Page");
        canvas.AddComponent<Canvas>();
        var shown = Picture(canvas, "MapView", map);
        var faded = Picture(canvas, "Faded", other);
        // The object stays active and only its alpha is zero, so the expected list proves that
        // being on the canvas is not enough.
        faded.Color = new Color(1, 1, 1, 0);
        world.Step(1 / 60f);

        // Both delegates throw, so the test would fail if Collect called either: finding the shown
        // textures must work without a GPU.
        var drawing = new UiRenderer(default, new RaylibTextMeasurer(default),
            _ => throw new InvalidOperationException("no GPU in a test"), _ => throw new InvalidOperationException("no GPU in a test"));
        drawing.Collect(ui);
        Assert.Equal(new[] { map }, drawing.ShownRenderTextures);

        // The map page closed: nothing asks for the map camera any more.
        shown.SceneObject.SetActive(false);
        // No world step comes between, so Collect has to notice the inactive object by itself and
        // drop the map it listed before.
        drawing.Collect(ui);
        Assert.Empty(drawing.ShownRenderTextures);
        drawing.Collect(null);
        Assert.Empty(drawing.ShownRenderTextures);
    }

    private static RawImage Picture(SceneObject canvas, string name, RenderTexture texture)
    {
        var obj = new SceneObject(name, canvas.Transform);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var image = obj.AddComponent<RawImage>();
        image.Texture = texture;
        return image;
    }
}
