/*
 * Keeps the key table in step with the README and free of clashing keys, and tests which button
 * Esc presses. The first two tests read KeyTable.Rows directly. The others check EscapeTarget,
 * first its name rule alone and then its search through a scene built from canvases, panels and
 * buttons.
 */
using Delvora.Desktop.Window;
using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Engine.Time;
using Delvora.Engine.UI;

namespace Delvora.Desktop.Tests.Window;

public sealed class KeyTableTests
{
    [Fact]
    public void Readme_lists_the_controls_of_the_help_card_row_for_row()
    {
        var readme = File.ReadAllLines(FindReadme());
        var start = Array.FindIndex(readme, l => l.StartsWith("| Input | What it does |", StringComparison.Ordinal));
        Assert.True(start >= 0, "README has no controls table");
        // Skips the heading row and the separator below it, then reads up to the first line that
        // is not a table row. Order counts in the comparison.
        var rows = readme.Skip(start + 2).TakeWhile(l => l.StartsWith('|')).ToList();

        var expected = KeyTable.Rows.Select(r => $"| {r.Input} | {r.Does} |").ToList();

        Assert.Equal(expected, rows);
    }

    [Fact]
    public void No_chord_runs_two_rows()
    {
        var chords = KeyTable.Rows.SelectMany(r => r.Chords).ToList();

        // A chord repeated within one row fails here too. A row may have no chords at all, but one
        // that has them needs an action.
        Assert.Equal(chords.Count, chords.Distinct().Count());
        Assert.All(KeyTable.Rows, r => Assert.True(r.Chords.Length == 0 || r.Run is not null, $"{r.Input} has keys but no action"));
    }

    /// <summary>
    /// "Close" or "Back" must be a whole word of the name, so "Closet" and "Background" fail. What
    /// follows matters as well: "CloseButton" counts but "BackPanel" does not.
    /// </summary>
    [Theory]
    [InlineData("Close", true)]
    [InlineData("BtClose", true)]
    [InlineData("bClose", true)]
    [InlineData("CloseButton", true)]
    [InlineData("BtBack", true)]
    [InlineData("Back", true)]
    [InlineData("close_reward", true)]
    [InlineData("Background", false)]
    [InlineData("BtRewardTree", false)]
    [InlineData("Closet", false)]
    [InlineData("BackPanel", false)]
    public void Esc_takes_buttons_named_close_or_back_and_no_others(string name, bool closes)
    {
        Assert.Equal(closes, EscapeTarget.IsCloseName(name));
    }

    [Fact]
    public void Esc_closes_the_panel_drawn_on_top()
    {
        var scene = new Scene(new GameClock(), new GameRandom(1), new MemoryLog());
        Button Panel(string canvasName, int order)
        {
            var canvas = new GameObject(canvasName);
            canvas.AddComponent(new RectTransform());
            canvas.AddComponent(new UiCanvas { SortOrder = order });
            var panel = new GameObject("Panel");
            panel.Transform.SetParent(canvas.Transform, false);
            var close = new GameObject("BtClose");
            close.Transform.SetParent(panel.Transform, false);
            var button = new Button();
            close.AddComponent(button);
            scene.Add(canvas);
            return button;
        }

        var top = Panel("Settings", order: 5);
        var below = Panel("Hud", order: 0);
        scene.Step(0.016f);

        Assert.Same(top, EscapeTarget.Find(scene));
        // The button's parent is the panel. Hiding that, with button and canvas left active
        // themselves, shows that an inactive ancestor rules a button out.
        top.GameObject.Transform.Parent!.GameObject.SetActive(false);
        Assert.Same(below, EscapeTarget.Find(scene));
        // With the upper panel still hidden, disabling this button leaves no candidate, so the
        // result is null.
        below.Interactable = false;
        Assert.Null(EscapeTarget.Find(scene));
    }

    private static string FindReadme()
    {
        // Climbs from the test's output folder to the root. README.md counts only beside the
        // solution file, so one in a folder between is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var readme = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(readme) && File.Exists(Path.Combine(dir.FullName, "Delvora.slnx")))
            {
                return readme;
            }
        }

        throw new FileNotFoundException("README.md of the repository");
    }
}
