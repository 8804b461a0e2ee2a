using System.Numerics;
using Delvora.Engine.Input;
using Delvora.Engine.Scene;
using Delvora.Engine.Tests.Support;
using Delvora.Engine.UI;

namespace Delvora.Engine.Tests.UI;

/// <summary>A scene with one canvas on a 624 x 1344 screen (half the reference size: one screen pixel is two
/// reference pixels) and a recorder behind the UI for the presses the UI lets through.</summary>
internal sealed class UiFixture
{
    public UiFixture()
    {
        Scene = TestScenes.New();
        Router = Scene.AddSystem(new PointerRouter());
        Router.Register(World);
        var root = new GameObject("Canvas");
        root.AddComponent(new RectTransform());
        Canvas = (UiCanvas)root.AddComponent(new UiCanvas());
        Canvas.SetScreenSize(624, 1344);
        Scene.Add(root);
    }

    public Engine.Scene.Scene Scene { get; }

    public PointerRouter Router { get; }

    public UiCanvas Canvas { get; }

    public WorldHandler World { get; } = new();

    /// <summary>A rectangle under <paramref name="parent"/> (the canvas when null), placed from the bottom left.</summary>
    public RectTransform Rect(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name);
        var rect = new RectTransform().Place(Vector2.Zero, position, size);
        go.AddComponent(rect);
        Scene.Add(go, parent ?? Canvas.Transform);
        return rect;
    }

    public Button AddButton(RectTransform rect)
    {
        rect.GameObject.AddComponent(new Image { RaycastTarget = true });
        return (Button)rect.GameObject.AddComponent(new Button());
    }

    /// <summary>Presses and releases at a canvas point, after a layout pass.</summary>
    public void Tap(Vector2 canvasPoint, Vector2? releaseAt = null)
    {
        Canvas.Layout();
        var down = Canvas.CanvasToScreen(canvasPoint);
        Router.Dispatch(new PointerEvent(1, PointerPhase.Down, down));
        var up = Canvas.CanvasToScreen(releaseAt ?? canvasPoint);
        Router.Dispatch(new PointerEvent(1, PointerPhase.Up, up));
    }

    /// <summary>A turn of the wheel at a canvas point, after a layout pass.</summary>
    public void Wheel(Vector2 canvasPoint, float notches)
    {
        Canvas.Layout();
        Router.Dispatch(new PointerEvent(1, PointerPhase.Wheel, Canvas.CanvasToScreen(canvasPoint), notches));
    }

    public sealed class WorldHandler : IPointerHandler
    {
        public int Presses { get; private set; }

        public int Wheels { get; private set; }

        public bool OnWheel(PointerEvent e)
        {
            Wheels++;
            return true;
        }

        public int Priority => 100;

        public bool OnPointerDown(PointerEvent e)
        {
            Presses++;
            return true;
        }

        public void OnPointerMove(PointerEvent e) { }

        public void OnPointerUp(PointerEvent e) { }
    }
}
