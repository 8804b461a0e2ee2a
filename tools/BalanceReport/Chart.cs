/*
 * Lays out a grid of two by two panels and plots the results on it. Draw places up to three model
 * panels and puts the relic panel in the fourth cell. Both panel kinds first call Frame, which
 * draws the axes and returns the Plot that turns values into canvas pixels, and then draw their
 * lines over the grid.
 */
using System.Globalization;

namespace Delvora.Tools.BalanceReport;

/// <summary>The balance chart: one panel per player model with the minutes of each world, a line per run (the mean
/// over the seeds), and a last panel with the relics earned over the hours, a line per model and seed.</summary>
public static class Chart
{
    public const int PANEL_WIDTH = 620;
    public const int PANEL_HEIGHT = 420;

    private static readonly uint[] RunColours = [0x1F77B4, 0xFF7F0E, 0x2CA02C, 0xD62728, 0x9467BD, 0x8C564B, 0xE377C2];
    /// <summary>
    /// The keys have to equal RunResult.Model for a line to get its colour, and they are also
    /// printed as the legend.
    /// </summary>
    private static readonly Dictionary<string, uint> ModelColours = new() { ["default"] = 0x1F77B4, ["casual"] = 0xFF7F0E, ["idle"] = 0x2CA02C };
    private const uint Ink = 0x222222, Grid = 0xDDDDDD, Paper = 0xFFFFFF;

    public static Canvas Draw(IReadOnlyList<string> models, IReadOnlyList<RunResult> results, double hours)
    {
        var canvas = new Canvas(PANEL_WIDTH * 2, PANEL_HEIGHT * 2);
        canvas.Fill(0, 0, canvas.Width, canvas.Height, Paper);
        for (var i = 0; i < models.Count && i < 3; i++)
        {
            // Index 2 gives column 0 of row 1, which leaves the lower right cell to the relic
            // panel.
            WorldPanel(canvas, (i % 2) * PANEL_WIDTH, (i / 2) * PANEL_HEIGHT, models[i], results.Where(r => r.Model == models[i]).ToList());
        }

        RelicPanel(canvas, PANEL_WIDTH, PANEL_HEIGHT, results, hours);
        return canvas;
    }

    private static void WorldPanel(Canvas c, int ox, int oy, string model, IReadOnlyList<RunResult> runs)
    {
        var worlds = runs.SelectMany(r => r.Worlds).ToList();
        // The axis starts at world 1, so an upper end of at least 2 keeps it from having no width.
        var maxWorld = Math.Max(2, worlds.Count == 0 ? 2 : worlds.Max(w => w.Level));
        var maxMinutes = Nice(worlds.Count == 0 ? 10 : worlds.Max(w => w.Minutes));
        var plot = Frame(c, ox, oy, model.ToUpperInvariant() + ": MINUTES PER WORLD, A LINE PER RUN", "WORLD", 1, maxWorld, maxMinutes);
        var byRun = worlds.GroupBy(w => w.Run).OrderBy(g => g.Key).ToList();
        foreach (var run in byRun)
        {
            var colour = RunColours[run.Key % RunColours.Length];
            // Averages each world over the seeds that reached it: 10 and 14 minutes give a point
            // at 12. A world few seeds reached rests on those few values.
            var points = run.GroupBy(w => w.Level).OrderBy(g => g.Key)
                .Select(g => (X: plot.X(g.Key), Y: plot.Y(g.Average(w => w.Minutes)))).ToList();
            for (var i = 1; i < points.Count; i++)
            {
                c.Line(points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y, colour);
            }

            foreach (var p in points)
            {
                c.Fill((int)p.X - 3, (int)p.Y - 3, (int)p.X + 3, (int)p.Y + 3, colour);
            }

            // Run keys count from zero, so key 0 is labelled RUN 1 and each further run sits 16
            // pixels lower.
            c.Text(plot.Right - 70, plot.Top + 8 + run.Key * 16, "RUN " + (run.Key + 1).ToString(CultureInfo.InvariantCulture), colour);
        }
    }

    private static void RelicPanel(Canvas c, int ox, int oy, IReadOnlyList<RunResult> results, double hours)
    {
        // Max throws on an empty sequence of numbers, so the default stands in when there are no
        // samples.
        var maxRelics = Nice(results.SelectMany(r => r.Samples).Select(s => s.Relics).DefaultIfEmpty(10).Max());
        var plot = Frame(c, ox, oy, "RELICS EARNED OVER THE HOURS, A LINE PER MODEL AND SEED", "HOUR", 0, hours, maxRelics);
        foreach (var run in results)
        {
            // A model without a colour of its own is still drawn, in the ink colour, but gets no
            // legend entry.
            var colour = ModelColours.GetValueOrDefault(run.Model, Ink);
            for (var i = 1; i < run.Samples.Count; i++)
            {
                c.Line(plot.X(run.Samples[i - 1].Minute / 60), plot.Y(run.Samples[i - 1].Relics), plot.X(run.Samples[i].Minute / 60),
                    plot.Y(run.Samples[i].Relics), colour, 1);
            }
        }

        var y = plot.Top + 8;
        foreach (var (model, colour) in ModelColours)
        {
            c.Text(plot.Left + 10, y, model, colour);
            y += 16;
        }
    }

    /// <summary>Axes, grid and labels of one panel; returns the mapping of values into it.</summary>
    private static Plot Frame(Canvas c, int ox, int oy, string title, string xLabel, double x0, double x1, double y1)
    {
        // The margins hold the title and labels and leave a plot area of 530 by 330 pixels.
        var plot = new Plot(ox + 70, oy + 40, ox + PANEL_WIDTH - 20, oy + PANEL_HEIGHT - 50, x0, x1, y1);
        c.Text(ox + 20, oy + 14, title, Ink);
        for (var i = 0; i <= 5; i++)
        {
            var value = y1 * i / 5;
            var y = (int)plot.Y(value);
            c.Line(plot.Left, y, plot.Right, y, Grid, 1);
            c.Text(ox + 8, y - 5, Short(value), Ink);
        }

        // Whole steps suit the labels, which print no decimals, and keep the ticks to about 16: 8
        // hours gives a step of 1, 40 hours a step of 3.
        var step = Math.Max(1, (int)Math.Ceiling((x1 - x0) / 15));
        for (var x = x0; x <= x1 + 1e-9; x += step)
        {
            var px = (int)plot.X(x);
            c.Line(px, plot.Bottom, px, plot.Bottom + 5, Ink, 1);
            c.Text(px - 6, plot.Bottom + 10, x.ToString("0", CultureInfo.InvariantCulture), Ink);
        }

        c.Line(plot.Left, plot.Top, plot.Left, plot.Bottom, Ink);
        c.Line(plot.Left, plot.Bottom, plot.Right, plot.Bottom, Ink);
        c.Text((plot.Left + plot.Right) / 2 - 20, plot.Bottom + 26, xLabel, Ink);
        return plot;
    }

    private static string Short(double value) =>
        value >= 1000 ? (value / 1000).ToString("0.#", CultureInfo.InvariantCulture) + "K" : value.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>A round upper bound at or above <paramref name="value"/>.</summary>
    private static double Nice(double value)
    {
        // The logarithm needs a positive value, and Plot.Y divides by the bound returned here, so
        // it must not be zero.
        if (value <= 0)
        {
            return 1;
        }

        var magnitude = Math.Pow(10, Math.Floor(Math.Log10(value)));
        foreach (var m in (double[])[1, 2, 2.5, 5, 10])
        {
            if (m * magnitude >= value)
            {
                return m * magnitude;
            }
        }

        return 10 * magnitude;
    }

    private readonly record struct Plot(int Left, int Top, int Right, int Bottom, double X0, double X1, double Y1)
    {
        /// <summary>
        /// The lower limit on the span avoids a division by zero when both ends of the axis are
        /// equal. Values beyond the axis are not clamped.
        /// </summary>
        public double X(double x) => Left + (x - X0) / Math.Max(1e-9, X1 - X0) * (Right - Left);

        /// <summary>
        /// Pixel rows grow downwards, so the value is subtracted from the bottom: 0 lands on Bottom
        /// and Y1 on Top.
        /// </summary>
        public double Y(double y) => Bottom - y / Y1 * (Bottom - Top);
    }
}
