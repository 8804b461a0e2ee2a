using Delvora.Desktop.Rendering;
using Delvora.Desktop.UI;
using Delvora.Engine.Scene;
using Raylib_cs;

namespace Delvora.Desktop.Window;

/// <summary>The game's drawn frame: the world as last prepared, then the HUD; the frame then ends (on a software GL
/// the whole picture is rasterised and presented there, with the calling thread waiting) while the game's next step
/// and the next world's preparation run on a second thread. What the player sees is the state before that step, one
/// frame behind the simulation, as with any renderer that works a frame ahead.</summary>
public sealed class GameFrame(WorldRenderer world, UiRenderer ui)
{
    private bool _prepared;
    private (int Width, int Height) _preparedFor;

    /// <summary>The world and HUD, between BeginDrawing and <see cref="End"/>.</summary>
    public void Draw(Scene scene, int width, int height, float realDt)
    {
        if (!_prepared || _preparedFor != (width, height))
        {
            world.Prepare(scene, width, height, realDt);
        }

        world.DrawPrepared(width, height);
        ui.Draw(scene, width, height);
        _prepared = false;
    }

    /// <summary>Ends the frame while <paramref name="advance"/> runs alongside, followed by the next frame's
    /// preparation; <paramref name="advance"/> returns the real time the step covered (0 when nothing moved). Nothing
    /// else may use the scene until this returns; a fault in <paramref name="advance"/> is thrown here.</summary>
    public void End(Scene scene, int width, int height, Func<float> advance)
    {
        var next = Task.Run(() =>
        {
            var dt = advance();
            world.Prepare(scene, width, height, dt);
            _preparedFor = (width, height);
            _prepared = true;
        });
        try
        {
            Raylib.EndDrawing();
        }
        finally
        {
            next.GetAwaiter().GetResult();
        }
    }

    /// <summary>The scene moved without a frame: the next <see cref="Draw"/> prepares the world itself.</summary>
    public void Stale() => _prepared = false;
}
