using System.Numerics;
using Delvora.Engine.Input;
using Delvora.Engine.Physics;
using Delvora.Frame;
using Delvora.Input;
using Delvora.Tests.Support;
using Delvora.World;

namespace Delvora.Tests.Input;

/// <summary>A started game whose world has risen, with helpers to press the screen the way the desktop does.</summary>
internal sealed class InputTestRig
{
    public InputTestRig()
    {
        Host = new GameHost();
        Host.Step(3f);
    }

    public GameHost Host { get; }

    public Game Game => OMBehaviour.GAME;

    public Cam Cam => OMBehaviour.CAM;

    public Map Map => Game.map!;

    private PointerRouter Router => Host.Scene.GetSystem<PointerRouter>()!;

    /// <summary>A press held for <paramref name="holdSeconds"/>; 0 releases it within the frame of the press, as an
    /// instant click between two frames reaches the game.</summary>
    public void Press(Vector2 screen, float holdSeconds, Vector2? moveBy = null)
    {
        Router.Enqueue(new PointerEvent(0, PointerPhase.Down, screen));
        if (holdSeconds <= 0f && moveBy is null)
        {
            Router.Enqueue(new PointerEvent(0, PointerPhase.Up, screen));
            Host.Frame();
            return;
        }

        Host.Frame();
        var frames = Math.Max(1, (int)MathF.Round(holdSeconds * 60f));
        for (var i = 1; i <= frames; i++)
        {
            if (moveBy is { } move)
            {
                Router.Enqueue(new PointerEvent(0, PointerPhase.Move, screen + move * i / frames));
            }

            Host.Frame();
        }

        Router.Enqueue(new PointerEvent(0, PointerPhase.Up, screen + (moveBy ?? Vector2.Zero)));
        Host.Frame();
    }

    /// <summary>The screen point of the top of a column that a ray from the camera reaches first, and that column.</summary>
    public (Vector2 Screen, Cube Cube) VisibleColumn()
    {
        var camera = Cam.omCamera!;
        var physics = Host.Scene.GetSystem<PhysicsWorld>()!;
        foreach (var cube in Map.GetCubes().OrderBy(c => Vector3.Distance(c.Transform.Position, Vector3.Zero)))
        {
            if (cube.Height < 2)
            {
                continue;
            }

            var (screen, inFront) = camera.WorldToScreenPoint(cube.GetPosHeight() - new Vector3(0, 0.01f, 0));
            if (inFront && physics.Raycast(camera.ScreenPointToRay(screen), 100f, 1 << Player.LAYER_CUBES, out var hit)
                        && hit.Collider.GetComponentInParent<Cube>() == cube)
            {
                return (screen, cube);
            }
        }

        throw new InvalidOperationException("no column in sight");
    }

    public int TotalHeight() => Map.GetCubes().Sum(c => c.Height);
}
