using Delvora.Engine.Input;
using Delvora.Engine.Physics;
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.World;

namespace Delvora.Input;

/// <summary>Touch input of the game world: turns the pan recognizer's state changes into calls on every
/// <see cref="Movable"/> under the game root, a short press into tap mining, and the wheel over the map into the zoom
/// toward the ground under the pointer.</summary>
public class Player : Movable
{
    /// <summary>A press released within this many game seconds is a tap.</summary>
    public const float TAP_TIME = 0.2f;

    /// <summary>Physics layer of the columns' colliders.</summary>
    public const int LAYER_CUBES = 7;

    private Movable[] _movables = [];
    private PanGesture _pan = null!;
    private float _panStart;

    public PanGesture pan => _pan;

    protected override void Awake()
    {
        base.Awake();
        _pan = new PanGesture { MinimumDistance = 0f };
        _pan.StateChanged += OnPanStateChanged;
        _pan.Wheeled += ZoomAt;
        Scene?.GetSystem<PointerRouter>()?.Register(_pan);
    }

    protected override void Start() => Reset();

    protected override void OnDestroy()
    {
        Scene?.GetSystem<PointerRouter>()?.Unregister(_pan);
        base.OnDestroy();
    }

    /// <summary>Collects the pan receivers again: every active <see cref="Movable"/> under the game root.</summary>
    public void Reset() =>
        _movables = GAME.IsAlive() ? [.. GAME.GameObject.GetComponentsInChildren<Movable>()] : [];

    /// <summary>Tap mining: the column under the press point, found by a ray from the rig's camera against the
    /// columns' layer, is mined with the finger upgrades.</summary>
    public override void GesturePanTap(PanGesture pan)
    {
        if (GAME.state != Game.States.Playing || CAM.omCamera is not { } camera)
        {
            return;
        }

        var physics = Scene?.GetSystem<PhysicsWorld>();
        if (physics is null || !physics.Raycast(camera.ScreenPointToRay(pan.Focus), 100f, 1 << LAYER_CUBES, out var hit))
        {
            return;
        }

        TapCube(hit.Collider.GetComponentInParent<Cube>());
    }

    /// <summary>Mines a tapped column with the finger power and the finger size level, and pays the coins in at the
    /// house from the column's top, and returns them. A claimed column is mined all the same.</summary>
    public Amount TapCube(Cube? cube)
    {
        var menu = GAME.menuGame;
        var map = GAME.map;
        if (GAME.state != Game.States.Playing || !cube.IsAlive() || cube!.Height < 1 || menu is null || map is null)
        {
            return Amount.Zero;
        }

        OMMANAGER.vibrationManager?.LightImpact(0.03f, "");
        Hud.GameStatistics.CountTap();
        var power = menu.bbFingerPower.GetAmount(Expedition.Perks.TapPowerFactor);
        var size = menu.bbFingerSize.GetLevel();
        var coins = cube.MineMerge(power, size);
        map.voxelModel.AddCoins(coins, cube.GetPosHeight());
        var random = Random;
        OMMANAGER.soundManager?.PlayEffect("Mining", 0.5f, random.Range(0.8f, 1.2f), "", 0.03f);
        OMMANAGER.soundManager?.PlayEffect("Pop", 0.5f, random.Range(0.8f, 1.2f), "", 0.03f);
        return coins;
    }

    /// <summary>One zoom level per notch, nearer when the wheel turns away from the player; the rig follows so that
    /// the ground under the pointer stays under it.</summary>
    public void ZoomAt(System.Numerics.Vector2 pointer, float notches)
    {
        var menu = GAME.menuGame;
        if (menu is null || notches == 0f)
        {
            return;
        }

        var before = menu.zoom;
        if (notches > 0f)
        {
            menu.ZoomIn();
        }
        else
        {
            menu.ZoomOut();
        }

        if (menu.zoom != before)
        {
            CAM.FollowZoom(pointer);
        }
    }

    private void OnPanStateChanged(PanGesture pan)
    {
        switch (pan.State)
        {
            case PanGesture.GestureState.Began:
                foreach (var m in _movables)
                {
                    if (m.IsAlive())
                    {
                        m.GesturePanDown();
                        m.GesturePanDown(pan);
                    }
                }

                _panStart = Clock.Time;
                break;
            case PanGesture.GestureState.Executing:
                // Both axes are divided by the height scale, so a swipe measures the same on screens of equal height.
                var dx = pan.Delta.X / ScreenScaleH();
                var dy = pan.Delta.Y / ScreenScaleH();
                var distX = pan.Distance.X / ScreenScaleH();
                var distY = pan.Distance.Y / ScreenScaleH();
                foreach (var m in _movables)
                {
                    if (!m.IsAlive())
                    {
                        continue;
                    }

                    m.GesturePanDistance(distX, distY);
                    m.GesturePanDelta(dx, dy);
                    m.GesturePanDelta(dx, dy, pan);
                    m.GesturePanDeltaX(dx);
                    m.GesturePanDeltaX(dx, pan);
                    m.GesturePanDeltaY(dy);
                    m.GesturePanDeltaY(dy, pan);
                }

                break;
            case PanGesture.GestureState.Ended:
                foreach (var m in _movables)
                {
                    if (m.IsAlive())
                    {
                        m.GesturePanUp();
                        m.GesturePanUp(pan);
                    }
                }

                if (Clock.Time - _panStart < TAP_TIME)
                {
                    GesturePanTap();
                    GesturePanTap(pan);
                }

                break;
        }
    }
}
