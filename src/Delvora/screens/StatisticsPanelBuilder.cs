/*
 * Assembles the whole panel in one pass and hands back the StatisticsPanel that keeps references
 * to the parts needing later access: buttons, value labels, charts and their empty notes. Build
 * stacks the card from top to bottom with a running y, which is negative and shrinks as it goes
 * down; BuildTable returns the y below its last row, and each chart is placed from what is left.
 * The visible parts sit under Content, which starts inactive, while the panel and the recorder sit
 * on the canvas object above it. The panel's fields are filled before it is attached, and the
 * canvas goes to the caller's add function last.
 */
using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Hud;
using Delvora.Setup;
using static Delvora.Screens.UiParts;

namespace Delvora.Screens;

/// <summary>Builds the statistics panel's canvas (hidden until opened) and the recorder of its figures: a dark backdrop,
/// the card with its title and close button, the table of figures (this world, all time), a free row for the long
/// game's figures, and the two charts with their titles. Drawn above the settings panel.</summary>
public static class StatisticsPanelBuilder
{
    public const int SORT_ORDER = 110;

    private const float CARD_WIDTH = 1080f;
    /// <summary>
    /// Must hold the whole stack. With n table rows the second chart ends at 1534 + 80n below the
    /// card's top, so eight rows reach 2174 and a ninth would run past the edge.
    /// </summary>
    private const float CARD_HEIGHT = 2180f;
    private const float ROW_HEIGHT = 74f;
    private const float CHART_WIDTH = 980f;
    private const float CHART_HEIGHT = 480f;


    /// <summary>
    /// The add callback receives the finished canvas and its return value is ignored. The caller
    /// gets the panel component, not the object that carries it.
    /// </summary>
    public static StatisticsPanel Build(GameApp app, Func<GameObject, GameObject> add)
    {
        var canvasGo = new GameObject("StatisticsCanvas");
        canvasGo.AddComponent(new RectTransform());
        canvasGo.AddComponent(new UiCanvas { Platform = app.Options.Platform, SortOrder = SORT_ORDER });
        // On the canvas object and not on Content, so closing the panel does not deactivate it.
        canvasGo.AddComponent(new GameStatistics());
        var panel = new StatisticsPanel();

        var content = Rect("Content", canvasGo.Transform).Stretch();
        panel.gContent = content.GameObject;
        var backdrop = Rect("BlackBG", content.Transform).Stretch();
        backdrop.GameObject.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.62f), RaycastTarget = true });
        // The backdrop is a button of its own, separate from the cross, so the panel can tell a
        // press outside the card from one on the cross.
        panel.bCloseBackdrop = new Button { PressedTint = Color.White };
        backdrop.GameObject.AddComponent(panel.bCloseBackdrop);

        var card = Rect("Card", content.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f),
            new Vector2(CARD_WIDTH, CARD_HEIGHT));
        // Takes presses itself, so a tap inside the card does not fall through to the backdrop
        // button behind it.
        card.GameObject.AddComponent(new Image { Color = Cream, CornerRadius = 60f, Shadow = true, RaycastTarget = true });
        // Clear of the close button and its key cap on the right, and as far from the left edge.
        Translated(Label(Rect("Title", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f),
            new Vector2(CARD_WIDTH - 660f, 120f)), "Statistics", 86f, Ink, TextAlign.Center, outline: 0f));

        var close = Rect("BtClose", card.Transform).Place(new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(130f, 130f));
        close.GameObject.AddComponent(new Image
        {
            Color = Color.FromHex("#E0533D"),
            CornerRadius = 65f,
            Bevel = true,
            Shadow = true,
            RaycastTarget = true,
            OutlineWidth = 6f,
            OutlineColor = Color.White,
        });
        panel.bClose = new Button();
        close.GameObject.AddComponent(panel.bClose);
        // Three letters make a cap 142 wide; with its gap of 16, the button's 130 and the margin
        // of 40 that is 328, just inside the 330 the title leaves free on each side.
        KeyCapBeside(close.Transform, "Esc");
        Label(Rect("X", close.Transform).Stretch(), "\u00D7", 96f, Color.White, TextAlign.Center, outline: 0f);

        var y = BuildTable(card.Transform, panel, -200f);

        // The long game's figures (expeditions, perks) get this row of their own.
        var layer = Rect("LongGame", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(CARD_WIDTH - 80f, ROW_HEIGHT));
        // The row is hidden but its height is still taken from y below, so the charts stay put
        // whether or not it is switched on.
        layer.GameObject.SetActive(false);
        y -= ROW_HEIGHT + 20f;

        (panel.cCoins, panel.tCoinsEmpty) = BuildChart(card.Transform, "Coins per minute, last hour", Chart.Kind.Line, Blue, y);
        // Covers the title strip (the chart starts 80 below its title), the chart itself and a gap
        // of 30 before the next title.
        y -= CHART_HEIGHT + 110f;
        (panel.cWorlds, panel.tWorldsEmpty) = BuildChart(card.Transform, "Minutes per world", Chart.Kind.Bar, Green, y);

        // Attached only now, when its fields are set, so whatever the engine calls on it finds
        // them filled.
        canvasGo.AddComponent(panel);
        content.GameObject.AddComponent(new ModalPanel
        {
            Layer = ModalLayers.PANELS,
            OpenKey = PanelKeys.STATISTICS,
            CancelButton = panel.bClose,
            DefaultButton = panel.bClose,
        });
        // Switched off before the canvas is handed over, so the panel does not flash up when it
        // joins the scene.
        content.GameObject.SetActive(false);
        add(canvasGo);
        return panel;
    }

    /// <summary>The header and one row per figure; returns where the next piece starts.</summary>
    private static float BuildTable(Transform card, StatisticsPanel panel, float y)
    {
        // Offsets from the card's centre. The rows are centred on the card too, so the headings at
        // 120 and 330 + 60 = 390 line up with the value labels, which repeat 120 and 390 as
        // literals: move both together.
        var columns = new[] { -490f, 120f, 330f };
        Translated(Label(Rect("HeadWorld", card).Place(new Vector2(0.5f, 1f), new Vector2(columns[1], y), new Vector2(300f, 60f)),
            "This world", 40f, Muted, TextAlign.Center, outline: 0f));
        Translated(Label(Rect("HeadAll", card).Place(new Vector2(0.5f, 1f), new Vector2(columns[2] + 60f, y), new Vector2(300f, 60f)),
            "All time", 40f, Muted, TextAlign.Center, outline: 0f));
        y -= 70f;

        // Both arrays run parallel to ROWS: index i is the same figure in the caption, the world
        // column and the all-time column.
        panel.tWorld = new Text[StatisticsPanel.ROWS.Length];
        panel.tAll = new Text[StatisticsPanel.ROWS.Length];
        for (var i = 0; i < StatisticsPanel.ROWS.Length; i++)
        {
            var row = Rect("Row" + i, card).Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(CARD_WIDTH - 80f, ROW_HEIGHT));
            // Stripes rows 0, 2, 4 and so on; the others show the bare card.
            if (i % 2 == 0)
            {
                row.GameObject.AddComponent(new Image { Color = Color.White.WithAlpha(0.7f), CornerRadius = 20f });
            }

            // The right inset of 560 ends the caption 60 left of the row's centre, 30 short of the
            // world column, which starts at 120 - 150 = -30. The ROWS entry doubles as the
            // translation key.
            var caption = Label(Rect("Caption", row.Transform).Stretch(30f, 0f, 560f, 0f), StatisticsPanel.ROWS[i], 42f, Ink,
                TextAlign.Left, outline: 0f);
            caption.Bold = false;
            Translated(caption);
            panel.tWorld[i] = Label(Rect("World", row.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(120f, 0f),
                new Vector2(300f, ROW_HEIGHT)), "", 42f, Blue, TextAlign.Center, outline: 0f);
            panel.tAll[i] = Label(Rect("All", row.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(390f, 0f),
                new Vector2(300f, ROW_HEIGHT)), "", 42f, Ink, TextAlign.Center, outline: 0f);
            // One row step is 74 + 6 = 80, so the first row at -270 is followed by one at -350.
            y -= ROW_HEIGHT + 6f;
        }

        return y - 20f;
    }

    /// <summary>
    /// Object names come from the kind, so the two charts get distinct names only because their
    /// kinds differ.
    /// </summary>
    private static (Chart, Text) BuildChart(Transform card, string title, Chart.Kind kind, Color colour, float y)
    {
        Translated(Label(Rect(kind + "Title", card).Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(CHART_WIDTH, 70f)),
            title, 46f, Ink, TextAlign.Center, outline: 0f));
        var rect = Rect(kind + "Chart", card).Place(new Vector2(0.5f, 1f), new Vector2(-20f, y - 80f),
            new Vector2(CHART_WIDTH, CHART_HEIGHT));
        var chart = new Chart { ChartKind = kind, LineColor = colour, AxisColor = Muted, LabelColor = Ink };
        rect.GameObject.AddComponent(chart);
        // Inset by the chart's own margins, which centres the note on the plotting area and not on
        // the axis labels.
        var empty = Label(Rect("Empty", rect.Transform).Stretch(chart.LeftMargin, chart.BottomMargin, 0f, 0f),
            StatisticsPanel.NO_DATA, 40f, Muted, TextAlign.Center, outline: 0f);
        empty.Bold = false;
        Translated(empty);
        return (chart, empty);
    }
}
