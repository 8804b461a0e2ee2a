using Delvora.Engine.Input;
using Delvora.Engine.Logging;
using Delvora.Engine.Scene;

namespace Delvora.Engine.UI;

/// <summary>
/// The screens over the game, in one order: the panel on top gets every pointer press and every key, and nothing
/// under it (the HUD, the world's gestures, the HUD's keys) gets any while one is up. A press is handed to the top
/// panel's canvas, hit-tested within the panel alone; a press beside its buttons is swallowed. Each change of the panel
/// on top is logged ("Ui: on top: SettingsCanvas/Content", "Ui: no panel up"), which tells a bug report and a test of
/// the window what the player saw.
/// <para>Panels are ordered by their layer (the game names its layers), then the one shown last on top. A new panel
/// joins with one line on its root object, which is shown while the panel is up:
/// <c>root.AddComponent(new ModalPanel { Layer = ModalLayers.PANELS, Cancel = Close, Default = Confirm });</c>
/// (add <c>.Key('1', button)</c> for each key printed on a button; a panel built as a template to be copied names
/// its buttons instead: <c>CancelButton = close</c>).</para>
/// </summary>
public sealed class ModalStack : ISceneSystem, IPointerHandler
{
    private readonly List<ModalPanel> _panels = [];
    private ModalPanel? _pressed;
    private ModalPanel? _shownTop;
    private long _joins;

    public SystemPhase Phase => SystemPhase.BeforeUpdate;

    /// <summary>Asked before every canvas.</summary>
    public int Priority => int.MinValue;

    /// <summary>The scene's stack, made on first use (null outside a scene).</summary>
    public static ModalStack? Of(Scene.Scene? scene)
    {
        if (scene is null)
        {
            return null;
        }

        var stack = scene.GetSystem<ModalStack>();
        if (stack is null)
        {
            stack = scene.AddSystem(new ModalStack());
            var router = scene.GetSystem<PointerRouter>() ?? scene.AddSystem(new PointerRouter());
            router.Register(stack);
        }

        return stack;
    }

    /// <summary>The panel on top, or null when none is up.</summary>
    public ModalPanel? Top
    {
        get
        {
            ModalPanel? top = null;
            foreach (var panel in _panels)
            {
                if (panel.Up && (top is null || panel.Layer > top.Layer || (panel.Layer == top.Layer && panel.Joined > top.Joined)))
                {
                    top = panel;
                }
            }

            return top;
        }
    }

    public void Step(Scene.Scene scene)
    {
        var top = Top;
        if (top != _shownTop)
        {
            _shownTop = top;
            scene.Log.Info("Ui", top is null ? "no panel up" : "on top: " + Name(top));
        }
    }

    /// <summary>The panel's object with its canvas's ("HudCanvas/MenuGift").</summary>
    public static string Name(ModalPanel panel) =>
        panel.GetComponentInParent<UiCanvas>() is { } canvas && canvas.GameObject != panel.GameObject
            ? canvas.GameObject.Name + "/" + panel.GameObject.Name
            : panel.GameObject.Name;

    internal void Join(ModalPanel panel)
    {
        panel.Joined = ++_joins;
        if (!_panels.Contains(panel))
        {
            _panels.Add(panel);
        }
    }

    internal void Leave(ModalPanel panel)
    {
        _panels.Remove(panel);
        if (_pressed == panel)
        {
            _pressed = null;
        }
    }

    /// <summary>Esc: the top panel's cancel action. False when no panel is up or it has none.</summary>
    public bool Cancel() => Run(Top?.CancelAction);

    /// <summary>Enter: the top panel's default action.</summary>
    public bool Confirm() => Run(Top?.DefaultAction);

    /// <summary>A key printed on one of the top panel's buttons, or the one that opened it (which closes it).</summary>
    public bool Key(char key)
    {
        if (Top is not { } top)
        {
            return false;
        }

        if (top.Keys.TryGetValue(key, out var action))
        {
            return Run(action);
        }

        return key != '\0' && key == top.OpenKey && Run(top.CancelAction);
    }

    /// <summary>The arrow and page keys: the top panel's page back (-1) or on (+1).</summary>
    public bool Page(int by) => Top is { Page: { } page } && Run(() => page(by));

    /// <summary>The wheel over the top panel: its scroll view, else its page (its backdrop is part of it); nothing under
    /// the panel gets it.</summary>
    public bool OnWheel(PointerEvent e)
    {
        var top = Top;
        if (top is null)
        {
            return false;
        }

        top.GetComponentInParent<UiCanvas>()?.Input.OnWheel(e, top.GameObject);
        return true;
    }

    public bool OnPointerDown(PointerEvent e)
    {
        var top = Top;
        _pressed = null;
        if (top is null)
        {
            return false;
        }

        var canvas = top.GetComponentInParent<UiCanvas>();
        if (canvas is not null && canvas.Input.OnPointerDown(e, top.GameObject))
        {
            _pressed = top;
        }

        return true;
    }

    public void OnPointerMove(PointerEvent e)
    {
        if (_pressed?.GetComponentInParent<UiCanvas>() is { } canvas)
        {
            canvas.Input.OnPointerMove(e);
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
        var pressed = _pressed;
        _pressed = null;
        pressed?.GetComponentInParent<UiCanvas>()?.Input.OnPointerUp(e, pressed.GameObject);
    }

    private static bool Run(Action? action)
    {
        if (action is null)
        {
            return false;
        }

        action();
        return true;
    }
}
