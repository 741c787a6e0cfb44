using System.Numerics;
using Frostline.Engine.Input;
using Frostline.Engine.UI;

namespace Frostline.Engine.Tests.UI;

/// <summary>A world with a scripted device and one canvas of 1 pixel per unit on a 1280x720 screen.</summary>
public sealed class UiFixture
{
    public World World { get; } = new() { RethrowErrors = true };
    public ScriptedInput Input { get; } = new();
    public InputRig Rig { get; }
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }

    public UiFixture(int sortOrder = 0)
    {
        Rig = World.GetSystem<InputRig>();
        Rig.Device = Input;
        Ui = World.GetSystem<UiSystem>();
        Ui.ScreenSize = new Vector2(1280, 720);
        Canvas = NewCanvas("Canvas", sortOrder);
    }

    public Canvas NewCanvas(string name, int sortOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An object with a rect placed by its top-left corner in its parent, in canvas units.</summary>
    public SceneObject Box(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, (parent ?? Canvas.SceneObject).Transform);
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return obj;
    }

    public (Button button, Image image) NewButton(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var obj = Box(name, x, y, w, h, parent);
        var image = obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        return (button, image);
    }

    /// <summary>A press and release at the point, with the frames it takes.</summary>
    public void Click(float x, float y)
    {
        Input.Click(x, y);
        World.Run(2);
    }

    public void Frame(int n = 1) => World.Run(n);

    /// <summary>The colour the renderer would draw the graphic in this frame.</summary>
    public Color DrawColorOf(Graphic g) => Ui.CollectDrawList().Single(i => i.Graphic == g).Color;
}

/// <summary>Records the pointer events a widget gets, in order.</summary>
public sealed class EventRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> events = new();
    public Vector2 dragged;

    public void OnPointerEnter(PointerEventData e) => events.Add("enter");
    public void OnPointerExit(PointerEventData e) => events.Add("exit");
    public void OnPointerDown(PointerEventData e) => events.Add("down");
    public void OnPointerUp(PointerEventData e) => events.Add("up");
    public void OnPointerClick(PointerEventData e) => events.Add("click");
    public void OnBeginDrag(PointerEventData e) => events.Add("begin");
    public void OnDrag(PointerEventData e)
    {
        events.Add("drag");
        dragged += e.Delta;
    }
    public void OnEndDrag(PointerEventData e) => events.Add("end");
}
