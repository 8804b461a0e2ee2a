/*
 * Opens a small window of its own and redraws the message at up to 30 frames a second until the
 * window is closed, a quit is requested or the screenshot is taken. It calls InitWindow and
 * CloseWindow itself, so it must run while no other raylib window is open.
 */
using System.Numerics;
using Delvora.Desktop.Ui;
using Raylib_cs;

namespace Delvora.Desktop.Hosting;

/// <summary>A window that shows why the game cannot start, until the player closes it (or, with --screenshot, long
/// enough to take the picture).</summary>
public static class FatalScreen
{
    public static void Show(string message, string? screenshotFile, float seconds)
    {
        using var quit = new QuitSignal();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Window.WindowPlacement.DEFAULT_WIDTH, Window.WindowPlacement.DEFAULT_HEIGHT / 2, "Delvora");
        // With no window there is nothing to draw on or close, so the method returns before the
        // try block.
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        try
        {
            Raylib.SetTargetFPS(30);
            var shown = 0f;
            while (!Raylib.WindowShouldClose() && !quit.Requested)
            {
                var w = Raylib.GetScreenWidth();
                var font = Raylib.GetFontDefault();
                const float SIZE = 20f;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(40, 20, 20, 255));
                var y = 40f;
                // Wrapped anew each frame because the window can be resized; the 60 pixels are a
                // 30-pixel margin on each side.
                foreach (var line in TextWrap.Lines(message, w - 60, s => Raylib.MeasureTextEx(font, s, SIZE, 2f).X))
                {
                    Raylib.DrawTextEx(font, line, new Vector2(30, y), SIZE, 2f, Color.White);
                    y += SIZE * 1.4f;
                }

                shown += Raylib.GetFrameTime();
                if (screenshotFile is not null && shown >= seconds)
                {
                    // raylib batches its draw calls, so the text must be sent to the GPU before
                    // the screen is read back, or it could be missing from the picture.
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, screenshotFile);
                    Raylib.UnloadImage(image);
                    // Closes the frame begun above, as this return skips the usual EndDrawing; the
                    // finally block then closes the window.
                    Raylib.EndDrawing();
                    return;
                }

                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
