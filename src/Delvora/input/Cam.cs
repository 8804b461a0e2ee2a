using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.Tweens;
using Delvora.Frame;

namespace Delvora.Input;

/// <summary>The camera rig: dragged across the map by the pan, stepped through zoom levels, turned by quarter turns
/// around the house. The rig carries a rotation object (whose axes give the pan directions) and under it a zoom
/// object whose local position sets the camera's distance.</summary>
public class Cam : Movable
{
    /// <summary>How far one zoom level moves the zoom object along each axis of its diagonal.</summary>
    public const float ZOOM_STEP = 5f;

    /// <summary>Level of the close-up on a new worker.</summary>
    public const int CLOSE_UP_LEVEL = -2;

    public Camera? omCamera;
    public GameObject? zoom;
    public GameObject? rotation;
    public Vector3 movementInertion;
    public bool canMove = true;

    /// <summary>The view the player left, which a host restores: the zoom level that a world's opening ends at (0 when
    /// none is remembered) and the quarter turns the rig starts with.</summary>
    public int restZoom;
    public int startTurns;

    /// <summary><see cref="restZoom"/> within the zoom levels.</summary>
    public int RestZoom => Math.Clamp(restZoom, Hud.MenuGame.MIN_ZOOM, Hud.MenuGame.MAX_ZOOM);

    /// <summary>The rig's turn around the vertical axis in quarter turns, 0 to 3.</summary>
    public int Turns => (((int)MathF.Round(Transform.LocalEulerAngles.Y / 90f)) % 4 + 4) % 4;

    protected override void Start()
    {
        if (startTurns != 0)
        {
            Transform.LocalEulerAngles = new Vector3(0f, 90f * ((startTurns % 4 + 4) % 4), 0f);
        }

        PLAYER.Reset();
        var house = GAME.map?.voxelModel;
        if (house.IsAlive())
        {
            Transform.Position = house!.Transform.Position;
        }
    }

    protected override void LateUpdate()
    {
        if (omCamera is not null)
        {
            omCamera.ScreenSize = new Vector2(RunContext.Current.Platform.ScreenWidth, RunContext.Current.Platform.ScreenHeight);
        }
    }

    /// <summary>Drags the rig against the finger, so the map follows it; x and y are reference pixels.</summary>
    public override void GesturePanDelta(float x, float y)
    {
        if (!canMove || rotation is null)
        {
            return;
        }

        var right = rotation.Transform.Right;
        var forward = rotation.Transform.Forward;
        movementInertion = -0.01f * (x * right + y * forward);
        Transform.Position += movementInertion;
    }

    public override void GesturePanDown(PanGesture pan) { }

    public override void GesturePanUp(PanGesture pan) { }

    /// <summary>Animates the zoom object to the menu's level (or the close-up level) over 0.3 s of real time.</summary>
    public void UpdateZoom(bool characterApparitionZoom, bool isSmooth)
    {
        if (zoom is null)
        {
            return;
        }

        zoom.Transform.KillTweens(complete: false);
        var level = characterApparitionZoom ? CLOSE_UP_LEVEL : GAME.menuGame?.zoom ?? 0;
        var target = new Vector3(-ZOOM_STEP * level, ZOOM_STEP * level, -ZOOM_STEP * level);
        // Game time scaled by the current time scale is 0.3 s of real time, and immediate while time stands still.
        var duration = 0.3f * Clock.TimeScale;
        zoom.Transform.TweenLocalPosition(target, duration).SetEase(isSmooth ? Ease.InOutSine : Ease.Linear);
    }

    /// <summary>Moves the rig along with the zoom animation that has just started toward the menu's level, so that the
    /// ground under <paramref name="screenPoint"/> stays under it: rig and camera scale about that ground point (at the
    /// rig's height), which leaves the point's place on screen unchanged.</summary>
    public void FollowZoom(Vector2 screenPoint)
    {
        if (!canMove || omCamera is null || zoom is null)
        {
            return;
        }

        // A turn still running is finished first, as a second turn would.
        Transform.KillTweens(complete: true);
        var ray = omCamera.ScreenPointToRay(screenPoint);
        var rig = Transform.Position;
        if (MathF.Abs(ray.Direction.Y) < 1e-4f)
        {
            return;
        }

        var t = (rig.Y - ray.Origin.Y) / ray.Direction.Y;
        if (t <= 0f)
        {
            return;
        }

        var ground = ray.Origin + t * ray.Direction;
        // Along the zoom diagonal the camera sits its own offset behind the zoom object, per axis.
        var offset = omCamera.Transform.LocalPosition.Y;
        var level = GAME.menuGame?.zoom ?? 0;
        var now = offset + zoom.Transform.LocalPosition.Y;
        var then = offset + ZOOM_STEP * level;
        if (now <= 0f || then <= 0f)
        {
            return;
        }

        var k = then / now;
        Transform.TweenPosition(ground + k * (rig - ground), 0.3f * Clock.TimeScale).SetEase(Ease.Linear);
    }

    /// <summary>The view back on the house, keeping the turn and the zoom.</summary>
    public void Recentre()
    {
        var house = GAME.map?.voxelModel;
        if (!canMove || !house.IsAlive())
        {
            return;
        }

        Transform.KillTweens(complete: false);
        Transform.TweenPosition(house!.Transform.Position, 0.3f * Clock.TimeScale).SetEase(Ease.InOutSine);
    }

    /// <summary>The view moved over <paramref name="position"/> (a column to look at), keeping the turn and the zoom.</summary>
    public void CentreOn(Vector3 position)
    {
        if (!canMove)
        {
            return;
        }

        Transform.KillTweens(complete: false);
        Transform.TweenPosition(new Vector3(position.X, Transform.Position.Y, position.Z), 0.3f * Clock.TimeScale)
            .SetEase(Ease.InOutSine);
    }

    /// <summary>A quarter turn around the house; a turn still running is completed first, so quick presses still
    /// end on multiples of 90 degrees.</summary>
    public void Rotate()
    {
        Transform.KillTweens(complete: true);
        var house = GAME.map?.voxelModel;
        if (house.IsAlive())
        {
            Transform.TweenLocalPosition(house!.Transform.Position, 0.3f);
        }

        Transform.TweenLocalRotation(Transform.LocalEulerAngles + new Vector3(0f, 90f, 0f), 0.3f);
    }

    /// <summary>Slow-motion close-up on a transform, then back to where the rig was.</summary>
    public void ZoomNewCharacter(Transform chara)
    {
        CancelInvokes();
        Transform.KillTweens(complete: false);
        canMove = false;
        var start = Transform.Position;
        World.TimeScaleRule.Of(Scene!).Ask(Clock, this, 0.1f, then: 1f);
        UpdateZoom(true, true);
        var away = start - chara.Position;
        var unit = away.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(away);
        Transform.TweenPosition(chara.Position + 0.2f * unit, 0.07f).OnComplete(() =>
            InvokeCallback(0.2f, () =>
            {
                World.TimeScaleRule.Of(Scene!).GiveBack(Clock, this);
                Transform.TweenPosition(start, 0.8f);
                canMove = true;
                UpdateZoom(false, true);
            }, false));
    }
}
