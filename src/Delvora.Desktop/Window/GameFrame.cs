using Delvora.Desktop.Rendering;
using Delvora.Desktop.UI;
using Delvora.Engine.Scene;
using Raylib_cs;

namespace Delvora.Desktop.Window;

/// <summary>The game's drawn frame: the world and the HUD as last prepared; the frame then ends (on a software GL
/// the whole picture is rasterised and presented there, with the calling thread waiting) while the game's next step
/// and the next frame's preparation (the world's boxes, the HUD's items) run on a second thread, which holds the scene
/// (see <see cref="FrameLoop"/> for who owns what). What the player sees is the state before that step, one frame
/// behind the simulation, as with any renderer that works a frame ahead.</summary>
/// <param name="advance">The game step run at each <see cref="End"/>; returns the real time it covered (0 when nothing
/// moved).</param>
public sealed class GameFrame(WorldRenderer world, UiRenderer ui, Scene scene, Func<float> advance)
{
    private Action? _next;
    private int _width;
    private int _height;
    private bool _prepared;
    private (int Width, int Height) _preparedFor;

    /// <summary>The world and HUD, between BeginDrawing and <see cref="End"/>.</summary>
    public void Draw(int width, int height, float realDt)
    {
        RaylibThread.Assert();
        if (!_prepared || _preparedFor != (width, height))
        {
            scene.Owner.Assert();
            world.Prepare(scene, width, height, realDt);
            ui.Prepare(scene, width, height);
        }

        world.DrawPrepared(width, height, ui.Covered);
        ui.DrawPrepared(width, height);
        _prepared = false;
    }

    /// <summary>Ends the frame while the step runs alongside, followed by the next frame's preparation. Nothing else may
    /// use the scene until this returns; a fault in the step is thrown here.</summary>
    public void End(int width, int height)
    {
        RaylibThread.Assert();
        (_width, _height) = (width, height);
        scene.Owner.Release();
        var next = Task.Run(_next ??= PrepareNext);
        try
        {
            Raylib.EndDrawing();
        }
        finally
        {
            next.GetAwaiter().GetResult();
        }
    }

    private void PrepareNext()
    {
        try
        {
            var dt = advance();
            scene.Owner.Assert();
            world.Prepare(scene, _width, _height, dt);
            ui.Prepare(scene, _width, _height);
            _preparedFor = (_width, _height);
            _prepared = true;
        }
        finally
        {
            scene.Owner.Release();
        }
    }

    /// <summary>The scene moved without a frame: the next <see cref="Draw"/> prepares the world itself.</summary>
    public void Stale() => _prepared = false;
}
