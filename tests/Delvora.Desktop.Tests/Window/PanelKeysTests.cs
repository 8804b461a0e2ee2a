/*
 * Plays the game's panels by key presses alone and checks which panel is on top of the modal stack
 * and what the key changed. Each test builds its own KeyedGame, which prepares a running game and
 * sends keys through KeyTable to a KeyCommands. A press also steps the game, so asserts right
 * after it see its effect. The game state is reached through statics such as OMBehaviour, Relics
 * and Perks, so the class runs in the shared game collection.
 */
using Delvora.Desktop.Tests.Support;
using Delvora.Desktop.Window;
using Delvora.Engine.UI;
using Delvora.Expedition;
using Delvora.Frame;
using Delvora.Screens;
using Raylib_cs;

namespace Delvora.Desktop.Tests.Window;

/// <summary>Every panel played by keys alone, through the same key table as the window, on the game in this process.</summary>
[Collection(GameCollection.NAME)]
public sealed class PanelKeysTests
{
    /// <summary>A world-10 game (its early expedition is offered) with relics for a few perks.</summary>
    private sealed class KeyedGame : IDisposable
    {
        private readonly DesktopGame _game = new();
        private readonly KeyCommands _commands;

        public KeyedGame()
        {
            // The field initialiser has already built the game, so the level and relics go into
            // its live data, and the step that follows runs with them.
            ADataManager.SetInt(DataManager.LEVEL, 10);
            Relics.Add(40);
            // Past the world's opening, which moves the zoom.
            _game.Step(6f);
            // The stack is passed as a function, so each key looks it up afresh in the scene the
            // app has at that moment.
            _commands = new KeyCommands(new HelpCard((_, _, _) => 0f), () => { }, () => Stack);
        }

        public ModalStack Stack => ModalStack.Of(_game.App.Scene)!;

        public LongGameHud Hud => OMBehaviour.GAME.menuGame!.GetComponent<LongGameHud>()!;

        /// <summary>The key as the window reads it, and a few frames for what it started.</summary>
        public void Press(KeyboardKey key)
        {
            // The assert demands only that the table takes the key. A key that a panel swallows
            // must still return true here, as the tests of ignored keys rely on it.
            Assert.True(KeyTable.Press(_commands, new KeyChord(key)), $"no row has {key}");
            _game.Step(0.1f);
        }

        public void Step(float seconds) => _game.Step(seconds);

        public void Dispose() => _game.Dispose();
    }

    [Theory]
    [InlineData(KeyboardKey.S, PanelKeys.STATISTICS)]
    [InlineData(KeyboardKey.O, PanelKeys.SETTINGS)]
    [InlineData(KeyboardKey.T, PanelKeys.GIFT_CHAIN)]
    [InlineData(KeyboardKey.P, PanelKeys.PERKS)]
    [InlineData(KeyboardKey.G, PanelKeys.GOALS)]
    [InlineData(KeyboardKey.E, PanelKeys.EXPEDITION)]
    public void A_panels_key_opens_it_closes_it_again_and_esc_closes_it_too(KeyboardKey key, char panel)
    {
        using var game = new KeyedGame();
        Assert.Null(game.Stack.Top);

        game.Press(key);
        Assert.Equal(panel, game.Stack.Top?.OpenKey);
        // Another panel's key does nothing while this one is up.
        game.Press(key == KeyboardKey.S ? KeyboardKey.G : KeyboardKey.S);
        Assert.Equal(panel, game.Stack.Top?.OpenKey);
        game.Press(key);
        Assert.Null(game.Stack.Top);

        game.Press(key);
        game.Press(KeyboardKey.Escape);
        Assert.Null(game.Stack.Top);
    }

    [Fact]
    public void The_huds_keys_do_nothing_while_a_panel_is_up()
    {
        using var game = new KeyedGame();
        var menu = OMBehaviour.GAME.menuGame!;
        var cam = OMBehaviour.CAM;
        game.Press(KeyboardKey.S);
        // Taken with the panel already open, so opening it cannot count as a change. Tuples
        // compare by value, and the element names play no part.
        var before = (menu.zoom, cam.Transform.Rotation, BuyAmount: Hud.BuyAmount.Current, Bar: menu.GetTabs()[0].scrollRectTransform.AnchoredPosition);

        // S and Escape are left out because they would close the panel; P is in to show that no
        // second panel opens over it.
        foreach (var key in new[] { KeyboardKey.B, KeyboardKey.R, KeyboardKey.X, KeyboardKey.Equal, KeyboardKey.Minus, KeyboardKey.Home,
                     KeyboardKey.F3, KeyboardKey.Right, KeyboardKey.One, KeyboardKey.P })
        {
            game.Press(key);
        }

        // Time for any zoom, turn or scroll that a key had wrongly started to show up.
        game.Step(0.5f);
        Assert.Equal(before, (menu.zoom, cam.Transform.Rotation, Hud.BuyAmount.Current, menu.GetTabs()[0].scrollRectTransform.AnchoredPosition));
        Assert.Equal(PanelKeys.STATISTICS, game.Stack.Top?.OpenKey);

        // Closed, the same keys are the HUD's again.
        game.Press(KeyboardKey.S);
        game.Press(KeyboardKey.X);
        game.Press(KeyboardKey.Minus);
        game.Press(KeyboardKey.Right);
        game.Step(0.5f);
        Assert.NotEqual(before.BuyAmount, Hud.BuyAmount.Current);
        // Exactly one step from the earlier zoom, which also shows that the ignored Equal and
        // Minus left nothing pending.
        Assert.Equal(before.zoom + 1, menu.zoom);
        Assert.NotEqual(before.Bar, menu.GetTabs()[0].scrollRectTransform.AnchoredPosition);
    }

    [Fact]
    public void In_the_perks_the_digits_buy_their_rows_and_enter_the_first_affordable_then_closes()
    {
        using var game = new KeyedGame();
        game.Press(KeyboardKey.P);
        // Digits count from one and the list from zero, so key Two buys index 1 and must leave
        // index 0 alone.
        var second = Perks.All[1];

        game.Press(KeyboardKey.Two);
        Assert.Equal(1, Perks.Level(second));
        Assert.Equal(0, Perks.Level(Perks.All[0]));

        var levels = Perks.TotalLevels();
        game.Press(KeyboardKey.Enter);
        // Only the total is compared, so the test does not depend on which perk was the first
        // affordable one.
        Assert.Equal(levels + 1, Perks.TotalLevels());
        Assert.NotNull(game.Stack.Top);

        // Spent out: Enter has nothing left to buy and closes.
        Relics.Spend(Relics.Balance);
        game.Press(KeyboardKey.Enter);
        Assert.Null(game.Stack.Top);
    }

    [Fact]
    public void In_the_achievements_the_arrow_page_and_tab_keys_turn_the_pages()
    {
        using var game = new KeyedGame();
        game.Press(KeyboardKey.G);
        var menu = game.Hud.menuAchievements!;
        var pages = menu.PageCount;
        // With fewer than three pages the second press would already wrap, and the fixed 1 and 2
        // expected below would be wrong.
        Assert.True(pages >= 3);

        var seen = new List<int>();
        foreach (var key in new[] { KeyboardKey.Right, KeyboardKey.PageDown, KeyboardKey.Tab, KeyboardKey.Down, KeyboardKey.Left,
                     KeyboardKey.PageUp, KeyboardKey.Up })
        {
            game.Press(key);
            seen.Add(menu.page);
        }

        // Four keys go forward from page 0 and three go back, wrapping at both ends. With 3 pages
        // this reads 1, 2, 0, 1, 0, 2, 1; with 4 pages 1, 2, 3, 0, 3, 2, 1.
        Assert.Equal([1, 2, 3 % pages, 4 % pages, 3 % pages, 2, 1], seen);
        Assert.Equal(PanelKeys.GOALS, game.Stack.Top?.OpenKey);
    }

    [Fact]
    public void Enter_in_the_early_expedition_sets_out()
    {
        using var game = new KeyedGame();
        game.Press(KeyboardKey.E);
        Assert.Equal(PanelKeys.EXPEDITION, game.Stack.Top?.OpenKey);

        game.Press(KeyboardKey.Enter);
        game.Step(1f);

        // The game began at level 10, so level 1 shows that the expedition really restarted the
        // world and did not just close the panel.
        Assert.Equal(1, OMBehaviour.DATAMANAGER.GetLevel());
        Assert.Equal(1, LifetimeStats.Expeditions);
    }
}
