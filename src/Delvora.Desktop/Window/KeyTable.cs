/*
 * One table drives both the keyboard dispatch and the help card. KeyInput turns each queued key or
 * character into a KeyChord and hands it to Press, which finds the row holding that chord and runs
 * its action on KeyCommands, where it is decided whether a panel or the game takes it. HelpCard
 * draws CardRows, passing each row's input (without backticks) and description through the
 * translator, so those English texts are also lookup keys: rewording one changes the key it is
 * translated by. Rows without chords describe mouse actions and only serve as text here.
 */
using Raylib_cs;

namespace Delvora.Desktop.Window;

/// <summary>Every key and mouse action of the desktop game, in the order the help card and README's controls table
/// list them. Add a key by adding a row here (and to README: a test checks that it lists every row).</summary>
public static class KeyTable
{
    /// <summary>
    /// Must stay declared above CardRows: static fields initialise in textual order, and CardRows
    /// filters this list. Where a row has several chords, their order is part of its action, which
    /// receives the position of the one pressed. For zoom, KpAdd is position 1 and gives -1
    /// (nearer), while Minus is position 2 and gives +1; for pages, the first three chords go back
    /// and the rest forward; Zero comes last among the digits because Number treats index 9 as the
    /// 0 key. Inserting a chord means checking these thresholds.
    /// </summary>
    public static readonly IReadOnlyList<KeyRow> Rows =
    [
        new("click on a column", "mine it (and its neighbours once \"Tap area\" is upgraded)", []),
        new("drag with the left button", "pan the map; on the cards, scroll them", []),
        new("click an upgrade card", "buy the next level (a card's first purchase asks for a short rewarded video)", []),
        new("`Shift` + click an upgrade card", "buy as many levels as the coins allow", []),
        new("`X`", "what a click on a card buys: x1, x10 or max levels, as the buttons above the cards choose",
            [new(KeyboardKey.X)], (c, _) => c.CycleBuyAmount()),
        new("mouse wheel", "over the map, zoom in and out toward the column under the pointer; over the cards, scroll them", []),
        new("`+` / `-`", "zoom in and out, as the zoom buttons do",
            [new(KeyboardKey.Equal), new(KeyboardKey.KpAdd), new(KeyboardKey.Minus), new(KeyboardKey.KpSubtract)],
            (c, i) => c.Zoom(i < 2 ? -1 : 1)),
        new("`R`", "turn the view a quarter turn around the house", [new(KeyboardKey.R)], (c, _) => c.Rotate()),
        new("`Home`", "centre the view on the house again; near a world's end, on its last columns first, the nearest first", [new(KeyboardKey.Home)], (c, _) => c.Recentre()),
        new("`B`", "take the speed boost, as its button does",
            [new(KeyboardKey.B)], (c, _) => c.SpeedBoost()),
        new("`S`", "show or hide the statistics", [new(KeyboardKey.S)], (c, _) => c.ToggleStatistics()),
        new("`O`", "show or hide the settings", [new(KeyboardKey.O)], (c, _) => c.ToggleSettings()),
        new("`T`", "show or hide the gift chain", [new(KeyboardKey.T)], (c, _) => c.ToggleGiftChain()),
        new("`P`", "show or hide the perks (the Relics button)", [new(KeyboardKey.P)], (c, _) => c.TogglePerks()),
        new("`G`", "show or hide the achievements (the Goals button)", [new(KeyboardKey.G)], (c, _) => c.ToggleGoals()),
        new("`E`", "show or hide the early expedition (from world 10)", [new(KeyboardKey.E)], (c, _) => c.ToggleExpedition()),
        new("`1` - `9`, `0`", "the panel's button with that number (0 the tenth), else bonus offer 1 to 3",
            [new(KeyboardKey.One), new(KeyboardKey.Two), new(KeyboardKey.Three), new(KeyboardKey.Four), new(KeyboardKey.Five),
                new(KeyboardKey.Six), new(KeyboardKey.Seven), new(KeyboardKey.Eight), new(KeyboardKey.Nine), new(KeyboardKey.Zero)],
            (c, i) => c.Number(i)),
        new("`Left` `Up` `PageUp` / `Right` `Down` `PageDown` `Tab`",
            "the page before or after in the panel on top; without one, the upgrade tab before or after",
            [new(KeyboardKey.Left), new(KeyboardKey.Up), new(KeyboardKey.PageUp), new(KeyboardKey.Right), new(KeyboardKey.Down),
                new(KeyboardKey.PageDown), new(KeyboardKey.Tab)],
            (c, i) => c.Page(i < 3 ? -1 : 1)),
        new("`F2` - `F5`", "show upgrade tab 1 to 4",
            [new(KeyboardKey.F2), new(KeyboardKey.F3), new(KeyboardKey.F4), new(KeyboardKey.F5)], (c, i) => c.SelectTab(i)),
        new("`Space`", "dismiss the milestone banner", [new(KeyboardKey.Space)], (c, _) => c.Space()),
        new("`Enter`", "press the first usable button of the panel on top",
            [new(KeyboardKey.Enter), new(KeyboardKey.KpEnter)], (c, _) => c.Confirm()),
        new("`Esc`", "close the panel on top (an ad closed early earns nothing); completion: play again; offline earnings: the plain amount",
            [new(KeyboardKey.Escape)], (c, _) => c.Escape()),
        new("`F1` or `?`", "show or hide this list", [new(KeyboardKey.F1), KeyChord.Typed('?')], (c, _) => c.ToggleHelp()),
        new("`F9`", "the ad network's debug screen", [new(KeyboardKey.F9)], (c, _) => c.ToggleAdDebug(), OnCard: false),
        new("`F11` or `Alt` + `Enter`", "full screen on and off",
            [new(KeyboardKey.F11), new(KeyboardKey.Enter, Alt: true), new(KeyboardKey.KpEnter, Alt: true)],
            (c, _) => c.ToggleFullScreen()),
        new("`F12`", "save a picture of the window in the screenshots folder", [new(KeyboardKey.F12)],
            (c, _) => c.TakeScreenshot()),
    ];

    /// <summary>The rows the players' help card lists.</summary>
    public static readonly IReadOnlyList<KeyRow> CardRows = [.. Rows.Where(r => r.OnCard)];

    /// <summary>Runs the row that <paramref name="pressed"/> belongs to; false when none has it.</summary>
    public static bool Press(KeyCommands commands, KeyChord pressed)
    {
        // Rows are tried from the top and the first match wins, so a chord repeated in a lower row
        // would never run there.
        foreach (var row in Rows)
        {
            // Record equality compares key, Alt and character together: Alt+Enter finds the full
            // screen row and not the plain Enter one, and Alt+R finds nothing. An empty chord list
            // gives -1.
            var i = Array.IndexOf(row.Chords, pressed);
            if (i >= 0 && row.Run is not null)
            {
                row.Run(commands, i);
                // True means a row was found, even if its command did nothing, as when the game is
                // paused.
                return true;
            }
        }

        // A common outcome: pressing X also queues the character x, whose typed chord is in no
        // row, so the command runs once.
        return false;
    }
}
