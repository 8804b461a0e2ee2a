using System.Numerics;
using Delvora.Engine.Input;
using Delvora.Engine.Platform;
using Delvora.Engine.Scene;

namespace Delvora.Engine.UI;

/// <summary>
/// The root of a UI tree. Its children are laid out in reference pixels: the height is always
/// <see cref="ReferenceHeight"/> and the width follows the screen's aspect, so the UI scale is the screen height over
/// the reference height. A layout pass runs in LateUpdate (and whenever a host asks) and fixes every rectangle's
/// canvas placement; hit testing and drawing read that placement. The canvas registers its <see cref="UiInput"/>
/// with the scene's pointer router while it is enabled.
/// </summary>
public sealed class UiCanvas : Behaviour
{
    public const float ReferenceWidth = 1248f;
    public const float ReferenceHeight = 2688f;

    /// <summary>Gives the screen size when no host has set one.</summary>
    public IPlatform? Platform;

    /// <summary>Draw order among canvases (higher on top).</summary>
    public int SortOrder;

    private int _screenWidth;
    private int _screenHeight;

    public UiCanvas() => Input = new UiInput(this);

    public UiInput Input { get; private set; }

    public int ScreenWidth => _screenWidth > 0 ? _screenWidth : Platform?.ScreenWidth ?? (int)ReferenceWidth;

    public int ScreenHeight => _screenHeight > 0 ? _screenHeight : Platform?.ScreenHeight ?? (int)ReferenceHeight;

    /// <summary>Screen pixels kept clear at the top of the screen (for the window's notices): the canvas fills the
    /// screen below them.</summary>
    public int TopInset { get; set; }

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor => Math.Max(1, ScreenHeight - TopInset) / ReferenceHeight;

    /// <summary>The canvas size in reference pixels.</summary>
    public Vector2 Size => new(Math.Max(1, ScreenWidth) / ScaleFactor, ReferenceHeight);

    public void SetScreenSize(int width, int height)
    {
        _screenWidth = width;
        _screenHeight = height;
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X / ScaleFactor, (ScreenHeight - screen.Y) / ScaleFactor);

    public Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X * ScaleFactor, ScreenHeight - canvas.Y * ScaleFactor);

    /// <summary>A copied canvas takes pointers for itself, not for the canvas it was copied from.</summary>
    internal override void ResetEngineStateAfterClone()
    {
        base.ResetEngineStateAfterClone();
        Input = new UiInput(this);
    }

    protected internal override void OnEnable()
    {
        if (Scene is null)
        {
            return;
        }

        // The stack is made with the first canvas, so that a panel shown during a frame finds it there.
        ModalStack.Of(Scene);
        var router = Scene.GetSystem<PointerRouter>() ?? Scene.AddSystem(new PointerRouter());
        router.Register(Input);
    }

    protected internal override void OnDisable()
    {
        Input.Cancel();
        Scene?.GetSystem<PointerRouter>()?.Unregister(Input);
    }

    protected internal override void LateUpdate() => Layout();

    /// <summary>Lays out the whole tree for the current screen size.</summary>
    public void Layout()
    {
        var self = GetComponent<RectTransform>();
        var size = Size;
        if (self is not null)
        {
            self.Size = size;
            self.LocalPosition = Vector2.Zero;
            self.CanvasPivot = Vector2.Zero;
            self.CanvasScale = Vector2.One;
            self.CanvasAngle = 0f;
            self.Pivot = Vector2.Zero;
        }

        var count = Transform.ChildCount;
        for (var pass = 0; pass < 2; pass++)
        {
            // Two passes: fitted layout groups read sizes that stretched children only know after one pass.
            for (var i = 0; i < count; i++)
            {
                ArrangeGroups(Transform.GetChild(i));
            }

            for (var i = 0; i < count; i++)
            {
                Resolve(Transform.GetChild(i), size, Vector2.Zero, Vector2.Zero, Vector2.One, 0f);
            }
        }
    }

    private static void ArrangeGroups(Transform t)
    {
        if (!t.GameObject.ActiveSelf)
        {
            return;
        }

        var children = t.ChildCount;
        for (var i = 0; i < children; i++)
        {
            ArrangeGroups(t.GetChild(i));
        }

        var rect = t.GameObject.GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        var group = t.GameObject.GetComponent<LayoutGroup>();
        if (group is not null && group.Enabled)
        {
            group.Arrange(rect);
        }
    }

    private static void Resolve(Transform t, Vector2 parentSize, Vector2 parentPivot, Vector2 parentCanvasPivot,
        Vector2 parentScale, float parentAngle)
    {
        if (!t.GameObject.ActiveSelf)
        {
            return;
        }

        var rect = t.GameObject.GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        rect.Resolve(parentSize, parentPivot);
        var a = parentAngle * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(a);
        var p = rect.LocalPosition * parentScale;
        rect.CanvasPivot = parentCanvasPivot + new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
        var local = t.LocalScale;
        rect.CanvasScale = parentScale * new Vector2(local.X, local.Y);
        rect.CanvasAngle = parentAngle + t.LocalEulerAngles.Z;
        t.GameObject.GetComponent<ScrollRect>()?.Clamp();
        var children = t.ChildCount;
        for (var i = 0; i < children; i++)
        {
            Resolve(t.GetChild(i), rect.Size, rect.Pivot, rect.CanvasPivot, rect.CanvasScale, rect.CanvasAngle);
        }
    }
}
