/*
 * Opens a small window of its own and draws one message in it, with no game running behind it.
 * Show builds a scene holding only a canvas and a fixed pool of empty text lines, then each frame
 * hands the pool to Place, which wraps the message to the current window width and fills, sizes
 * and positions the lines. The call blocks until the window is closed, a quit is requested or the
 * screenshot is saved.
 */
using Delvora.Desktop.UI;
using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Engine.Time;
using Delvora.Engine.UI;
using Raylib_cs;
using static Delvora.Desktop.UI.OverlayParts;

namespace Delvora.Desktop.Hosting;

/// <summary>A window that shows why the game cannot start, until the player closes it (or, with --screenshot, long
/// enough to take the picture): the reason, word-wrapped, on a canvas of its own drawn by the HUD's renderer.</summary>
public static class FatalScreen
{
    /// <summary>
    /// Size of the line pool; wrapped text beyond this many lines is not shown.
    /// </summary>
    private const int MAX_LINES = 24;

    public static void Show(string message, string resourcesRoot, string? screenshotFile, float seconds)
    {
        using var quit = new QuitSignal();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Window.WindowPlacement.DEFAULT_WIDTH, Window.WindowPlacement.DEFAULT_HEIGHT / 2, "Delvora");
        // Returns before the try, so CloseWindow runs only for a window that did open.
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        try
        {
            Raylib.SetTargetFPS(30);
            // Disposed on leaving the try block, before the finally closes the window and its
            // graphics context goes.
            using var ui = new UiRenderer(resourcesRoot);
            var scene = new Scene(new GameClock(), new GameRandom(1), new ConsoleLog());
            var canvas = Canvas("FatalCanvas", 0, null);
            var lines = new List<Text>();
            for (var i = 0; i < MAX_LINES; i++)
            {
                var rect = Rect("Line", canvas.Transform);
                // Anchored to the top left corner, so Place moves lines right with positive x and
                // down with negative y.
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new System.Numerics.Vector2(0f, 1f);
                var text = Label(rect, "", 10f, Engine.Rendering.Color.White, TextAlign.Left);
                text.Bold = false;
                text.ShrinkToFit = false;
                text.LetterSpacing = 0.1f;
                lines.Add(text);
            }

            scene.Add(canvas.GameObject);
            var shown = 0f;
            while (!Raylib.WindowShouldClose() && !quit.Requested)
            {
                var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                canvas.SetScreenSize(w, h);
                Place(lines, message, canvas.ScaleFactor, w, ui.Fonts.RegularFace);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(40, 20, 20, 255));
                ui.Draw(scene, w, h);
                shown += Raylib.GetFrameTime();
                if (screenshotFile is not null && shown >= seconds)
                {
                    // Raylib batches its drawing; without this flush the picture could lack what
                    // was drawn last.
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, screenshotFile);
                    Raylib.UnloadImage(image);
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

    /// <summary>The message in 20-pixel lines, 30 pixels in from the left and 40 from the top, as many as fit the width.</summary>
    private static void Place(List<Text> lines, string message, float pixels, int width, FontFace face)
    {
        // Canvas units are pixels divided by the scale: at scale 2, 20 pixels are 10 units, and
        // lines step 14 units, or 28 pixels.
        var size = 20f / pixels;
        // The spacing of 0.1 of the size must match the LetterSpacing set in Show, or lines would
        // wrap at the wrong width.
        var wrapped = TextWrap.Lines(message, (width - 60) / pixels, s => face.Measure(s, size, size * 0.1f).X);
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            // Lines left over are blanked, since a wider window may need fewer than the last frame
            // did.
            text.Value = i < wrapped.Count ? wrapped[i] : "";
            text.FontSize = size;
            var rect = text.GetComponent<RectTransform>()!;
            rect.AnchoredPosition = new System.Numerics.Vector2(30f / pixels, -(40f / pixels) - (i * size * 1.4f));
            rect.SizeDelta = new System.Numerics.Vector2((width - 60) / pixels, size);
        }
    }
}
