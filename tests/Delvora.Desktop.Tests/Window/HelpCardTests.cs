/*
 * Lays out the help card in a real game scene at 376 x 810 for each language and compares boxes on
 * the canvas. The same font measure is given to the card and used for the checks, so both judge a
 * text's width alike. Each text must fit its own box, each box must lie within the card, the card
 * within the window, and no two boxes may overlap.
 */
using System.Numerics;
using Delvora.Desktop.Tests.Support;
using Delvora.Desktop.UI;
using Delvora.Desktop.Window;
using Delvora.Engine.UI;

namespace Delvora.Desktop.Tests.Window;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(GameCollection.NAME)]
public sealed class HelpCardTests
{
    public static TheoryData<string> Languages => new() { "EN", "FR", "DE", "ES", "PT", "IT", "NL", "PL", "RU", "TR" };

    [SkippableTheory]
    [MemberData(nameof(Languages))]
    public void At_the_smallest_portrait_window_every_line_fits_its_column_and_the_card_fits_the_window(string language)
    {
        var (bold, regular) = (UiFonts.Metrics(bold: true), UiFonts.Metrics(bold: false));
        Skip.If(bold is null || regular is null, "no TrueType font installed");
        using var game = new DesktopGame();
        game.Root.dataManager!.SetLanguage(language);
        // Letter spacing grows with the font size and has to be counted, or a line would seem
        // narrower than it is drawn.
        float Measure(string text, float size, bool heavy) =>
            (heavy ? bold! : regular!).Measure(text, size, size * HelpCard.LETTER_SPACING).X;
        var help = new HelpCard(Measure);
        // The card must be attached before its canvas can be found in the scene by name.
        help.Attach(game.App.Scene, null);
        var canvas = game.App.Scene.FindAll<UiCanvas>(includeInactive: true).Single(c => c.GameObject.Name == "HelpCanvas");
        canvas.SetScreenSize(376, 810);
        // The boxes are read only after the card is shown, updated and laid out, in that order, at
        // the size set above.
        help.Visible = true;
        help.Update(0f);
        canvas.Layout();

        var card = Box(canvas.GameObject.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<RectTransform>()!);
        var screen = new Vector4(0f, 0f, canvas.Size.X, canvas.Size.Y);
        Assert.True(Inside(card, screen), $"the card {card} leaves the window {screen}");
        var lines = canvas.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0).ToList();
        // Also proves that the card has its texts, since the checks in the loop below would pass
        // on an empty list.
        Assert.Contains(lines, l => l.Value == "R");
        Assert.DoesNotContain(lines, l => l.Value == "F9");
        foreach (var line in lines)
        {
            var box = Box(line.GetComponent<RectTransform>()!);
            var width = Measure(line.Value, line.FontSize, line.Bold);
            Assert.True(width <= box.Z - box.X + 0.01f, $"{language}: \"{line.Value}\" is {width:0.#} wide in a box of {box.Z - box.X:0.#}");
            Assert.True(Inside(box, card), $"{language}: \"{line.Value}\" leaves the card");
        }

        var boxes = lines.Select(l => (l.Value, Box: Box(l.GetComponent<RectTransform>()!))).ToList();
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                Assert.False(Overlap(boxes[i].Box, boxes[j].Box), $"{language}: \"{boxes[i].Value}\" overlaps \"{boxes[j].Value}\"");
            }
        }
    }

    /// <summary>Left, bottom, right, top on the canvas.</summary>
    private static Vector4 Box(RectTransform rect)
    {
        // The pivot's place on the canvas minus its share of the scaled size gives the lower left
        // corner: pivot 0.5 at x 300 with size 100 and scale 2 runs from 200 to 400.
        var min = rect.CanvasPivot - (rect.Size * rect.Pivot * rect.CanvasScale);
        var max = min + (rect.Size * rect.CanvasScale);
        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    private static bool Inside(Vector4 inner, Vector4 outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Z <= outer.Z + 0.01f && inner.W <= outer.W + 0.01f;

    /// <summary>
    /// Strict comparisons, so boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;
}
