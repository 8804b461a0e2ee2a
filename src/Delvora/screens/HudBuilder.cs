/*
 * Builds the whole HUD in code and gathers its controls in one MenuGame, which the builders fill
 * field by field. Build reads the upgrade tabs from the configuration, makes the canvas, then
 * calls one builder for each area of the screen. The order counts twice: later siblings draw over
 * earlier ones, and BuildUpgradeBar must set menu.rtPanelButtons before the buy amount and the
 * boosts, which hang from it. MenuGame is attached, and the canvas brought into the scene, after
 * the fields are filled. Upgrade cards reach their MenuGame field through the slot name in the
 * configuration, which Assign resolves and Slots checks.
 */
using System.Numerics;
using Delvora.Engine.Logging;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Setup;
using static Delvora.Screens.UiParts;

namespace Delvora.Screens;

/// <summary>Builds the HUD canvas: the balance at the top, the settings and reward-tree buttons on the left, the
/// camera buttons on the right, and at the bottom, above the banner room, the scrolling bar of upgrade tabs read from
/// resources/Ui/buttons.json. Sizes are reference pixels of the 1248 x 2688 canvas.</summary>
public static class HudBuilder
{
    /// <summary>
    /// Resource path without its extension; the warning below adds ".json" for the reader.
    /// </summary>
    public const string CONFIG_PATH = "Ui/buttons";

    /// <summary>
    /// Height of the upgrade bar. Inside its 12 margins 676 remain for a tab, which must hold the
    /// header and a row of cards 470 high.
    /// </summary>
    private const float PANEL_HEIGHT = 700f;
    private const float BUTTON_WIDTH = 290f;
    private const float BUTTON_HEIGHT = 470f;
    /// <summary>
    /// Room kept for a tab's header over its cards. The header drawn is 14 lower than this, and
    /// half of it sets how far BuildTab moves the cards down.
    /// </summary>
    private const float HEADER_HEIGHT = 104f;
    private const float HEADER_WIDTH = 400f;
    /// <summary>
    /// Side of the round buttons; FillRoundButton takes half of it as corner radius, so a rect of
    /// another size would not come out as a circle.
    /// </summary>
    private const float ROUND_BUTTON = 150f;

    /// <summary>
    /// Anchor for the key caps of the round buttons, at the corner away from the "new" badge in the
    /// top right.
    /// </summary>
    private static readonly Vector2 BottomRight = new(1f, 0f);


    /// <summary>Builds the HUD and brings its canvas in through <paramref name="add"/> (the scene's own Add when
    /// none is given).</summary>
    public static MenuGame Build(GameApp app, Func<GameObject, GameObject>? add = null)
    {
        // A null result is handled below, so a configuration that cannot be read leaves the HUD
        // without upgrade cards but does not stop the build.
        var config = HudConfigReader.Load(app.Resources, CONFIG_PATH, app.Options.Log);
        if (config is null || config.tabs.Count == 0)
        {
            app.Options.Log.Warning("HUD", $"{CONFIG_PATH}.json missing or empty: the upgrade bar has no buttons");
            // Replaces just a null; a configuration that was read but has no tabs is kept. Either
            // way the tab loop runs zero times and the check at the end of BuildUpgradeBar logs a
            // warning for each unfilled slot.
            config ??= new HudConfig();
        }

        var canvasGo = new GameObject("HudCanvas");
        canvasGo.AddComponent(new RectTransform());
        canvasGo.AddComponent(new UiCanvas { Platform = app.Options.Platform });

        var root = Rect("MenuGame", canvasGo.Transform).Stretch();
        // Created here but attached near the end, so that the builders can fill it before it is
        // part of the tree.
        var menu = new MenuGame();

        menu.coinPopups = BuildCoinPopups(root.Transform);
        BuildTopBar(root.Transform, menu);
        BuildMinedReadout(root.Transform);
        menu.income = BuildIncomeReadout(root.Transform);
        BuildSideButtons(root.Transform, menu);
        // Sets menu.rtPanelButtons, which the next line and BoostsBuilder use as a parent.
        BuildUpgradeBar(root.Transform, menu, config, app.Options.Log);
        BuyAmountBuilder.Build(menu.rtPanelButtons);
        // The canvas component was added a few lines above, so the lookup finds it.
        var marks = EndOfWorldBuilder.Build(root.Transform, canvasGo.GetComponent<UiCanvas>()!);
        BoostsBuilder.Build(root.Transform, menu);
        // The map lies between the income line and the offers' band over the cards.
        marks.topInset = 484f;
        // The lower limit for the edge arrows is the offers band when there is one, otherwise the
        // upgrade panel itself. It can be read just after BoostsBuilder has set
        // menu.bonusesReward.
        marks.rtBelow = menu.bonusesReward?.contenair.GetComponent<RectTransform>() ?? menu.rtPanelButtons;
        root.GameObject.AddComponent(menu);
        // The canvas comes in as a finished tree. The result of a caller's own add is ignored; the
        // returned menu is the one built here.
        if (add is null)
        {
            app.Scene.Add(canvasGo);
        }
        else
        {
            add(canvasGo);
        }

        return menu;
    }

    /// <summary>
    /// Builds the balance and the total under it, both hung from the top centre. The balance covers
    /// 56 to 206 down the canvas and the total 222 to 300, which leaves 16 between them.
    /// </summary>
    private static void BuildTopBar(Transform parent, MenuGame menu)
    {
        var bar = Rect("CoinsBar", parent).Place(new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(660f, 150f));
        Panel(bar, PanelDark, 75f);
        var coin = Rect("CoinIcon", bar.Transform).Place(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(118f, 118f));
        coin.GameObject.AddComponent(new Image { Sprite = "coin", Shadow = true });
        // The coin ends at 18 + 118 = 136, so the amount's box starts clear of it at 150.
        var coins = Rect("Coins", bar.Transform).Stretch(left: 150f, right: 36f);
        menu.tCoins = Label(coins, "0", 88f, Color.White, TextAlign.Center, outline: 6f);

        var totalBar = Rect("TotalBar", parent).Place(new Vector2(0.5f, 1f), new Vector2(0f, -222f), new Vector2(470f, 78f));
        Panel(totalBar, PanelDark.WithAlpha(0.6f), 39f);
        // Caption and amount have boxes of their own, 12 apart: each shrinks into its box, so no length of either
        // runs into the other.
        var caption = Rect("TotalCaption", totalBar.Transform).Stretch(left: 24f, right: 470f - 164f);
        // The right inset of 470 - 164 ends the caption's box at 164 from the left, before the
        // amount's box at 176. The 470 is the width of the bar and must change with it. The amount
        // itself is not translated.
        Translated(Label(caption, "Total", 40f, Cream.WithAlpha(0.8f), TextAlign.Left, outline: 0f));
        // Ends 70 short of the right edge, where the small coin takes 14 to 66.
        var total = Rect("CoinsTotal", totalBar.Transform).Stretch(left: 176f, right: 70f);
        menu.tCoinsTotal = Label(total, "0", 44f, Gold, TextAlign.Right, outline: 4f);
        var small = Rect("TotalCoinIcon", totalBar.Transform).Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(52f, 52f));
        small.GameObject.AddComponent(new Image { Sprite = "coin" });
    }

    /// <summary>The pool of floating "+N" texts, first under the HUD so that every panel draws over them.</summary>
    private static CoinPopups BuildCoinPopups(Transform parent)
    {
        var area = Rect("CoinPopups", parent).Stretch();
        // The number of popups that can be on screen together; the texts are made once here and
        // handed over as a pool.
        var texts = new Text[24];
        for (var i = 0; i < texts.Length; i++)
        {
            // Anchored at the area's bottom left corner, so a popup's position counts from there.
            // With an empty text it shows nothing until it is used.
            var rect = Rect("Popup", area.Transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(420f, 84f));
            // Centred on the point it rises from.
            rect.Pivot = new Vector2(0.5f, 0.5f);
            texts[i] = Label(rect, "", 64f, Gold, TextAlign.Center, outline: 6f);
        }

        var popups = new CoinPopups { tPopups = texts };
        area.GameObject.AddComponent(popups);
        return popups;
    }

    /// <summary>The "% mined" line under the total.</summary>
    private static void BuildMinedReadout(Transform parent)
    {
        // First of three lines stacked under the total: mined from 316 down, the world from 372,
        // the income from 428.
        var rect = Rect("Mined", parent).Place(new Vector2(0.5f, 1f), new Vector2(0f, -316f), new Vector2(360f, 60f));
        // Shows the pattern filled with 0 from the start, formatted with the invariant culture so
        // that the device's language does not alter the number.
        var text = Label(rect, string.Format(System.Globalization.CultureInfo.InvariantCulture, MinedReadout.PATTERN, 0), 40f, Cream, TextAlign.Center, outline: 5f);
        var worldRect = Rect("World", parent).Place(new Vector2(0.5f, 1f), new Vector2(0f, -372f), new Vector2(360f, 56f));
        var world = Label(worldRect, "", 40f, Gold, TextAlign.Center, outline: 5f);
        // One component on the mined line writes both this line and the world's line, which is its
        // sibling and not its child.
        rect.GameObject.AddComponent(new MinedReadout { tMined = text, tWorld = world });
    }

    /// <summary>The coins-per-second line under the world's number.</summary>
    private static IncomeReadout BuildIncomeReadout(Transform parent)
    {
        // Covers 428 to 484 down the canvas. Build gives the edge arrows the same 484 as their top
        // inset, so moving or resizing this line means changing that number too.
        var rect = Rect("Income", parent).Place(new Vector2(0.5f, 1f), new Vector2(0f, -428f), new Vector2(420f, 56f));
        var text = Label(rect, "", 40f, Gold, TextAlign.Center, outline: 5f);
        var readout = new IncomeReadout { tIncome = text };
        rect.GameObject.AddComponent(readout);
        return readout;
    }

    /// <summary>
    /// Places the round buttons down both sides. Those on the left start 44 in from the edge, as do
    /// those on the right, and the settings and zoom-out buttons share the same top, 56 down.
    /// </summary>
    private static void BuildSideButtons(Transform parent, MenuGame menu)
    {
        menu.bSetting = RoundButton(parent, "BtSetting", new Vector2(0f, 1f), new Vector2(44f, -56f), "gear",
            Color.FromHex("#5B6478"));
        // The cap takes its text from the PanelKeys constant, so it follows a change of that key.
        KeyCap(menu.bSetting.Transform, PanelKeys.SETTINGS.ToString(), BottomRight);

        // The reward button sits in a holder that the call to action rocks; its first child is the "new" badge.
        var holder = Rect("RewardTreeHolder", parent).Place(new Vector2(0f, 1f), new Vector2(44f, -236f),
            new Vector2(ROUND_BUTTON, ROUND_BUTTON));
        // A pivot low in the middle makes the button rock about a point near its foot. Moving the
        // pivot alone would shift the box, so the next line adds the same distance to the
        // position: 44 + 75 = 119 across and -236 - 127.5 = -363.5 down, which leaves the box at
        // 44 to 194 and 236 to 386.
        holder.Pivot = new Vector2(0.5f, 0.15f);
        holder.AnchoredPosition += new Vector2(ROUND_BUTTON * 0.5f, -ROUND_BUTTON * 0.85f);
        // Fills the holder, so whatever turns the holder carries the button, its badge and its key
        // cap along.
        var reward = Rect("BtRewardTree", holder.Transform).Stretch();
        menu.bRewardTree = FillRoundButton(reward, "gift", Color.FromHex("#E0533D"), badge: true);
        KeyCap(menu.bRewardTree.Transform, PanelKeys.GIFT_CHAIN.ToString(), BottomRight);

        var right = new Vector2(1f, 1f);
        // The three buttons follow each other at steps of 170, the button's 150 and a gap of 20:
        // 56, 226, 396.
        menu.bZoomMinus = RoundButton(parent, "BtZoomMinus", right, new Vector2(-44f, -56f), "zoom-out", Color.FromHex("#3B7DD8"));
        menu.bZoomPlus = RoundButton(parent, "BtZoomPlus", right, new Vector2(-44f, -226f), "zoom-in", Color.FromHex("#3B7DD8"));
        menu.bRotate = RoundButton(parent, "BtRotate", right, new Vector2(-44f, -396f), "rotate", Color.FromHex("#3B7DD8"));
        KeyCap(menu.bZoomMinus.Transform, "-", BottomRight);
        KeyCap(menu.bZoomPlus.Transform, "+", BottomRight);
        KeyCap(menu.bRotate.Transform, "R", BottomRight);
    }

    /// <summary>
    /// Builds the panel along the bottom edge, a scrolling row inside it and one tab for each entry
    /// of the configuration, then reports the slots no card has filled.
    /// </summary>
    private static void BuildUpgradeBar(Transform parent, MenuGame menu, HudConfig config, ILog log)
    {
        var panel = Rect("PanelButtons", parent);
        panel.AnchorMin = new Vector2(0f, 0f);
        panel.AnchorMax = new Vector2(1f, 0f);
        panel.Pivot = new Vector2(0.5f, 0f);
        // Anchored to the full width, so the negative size is taken off the canvas: 1248 - 24 =
        // 1224, with 12 free on each side.
        panel.SizeDelta = new Vector2(-24f, PANEL_HEIGHT);
        panel.AnchoredPosition = Vector2.Zero;
        Panel(panel, PanelSolid, 56f).RaycastTarget = true;
        // Stored for the builders that run later and hang their parts from this panel.
        menu.rtPanelButtons = panel;

        var viewport = Rect("TabBar", panel.Transform).Stretch(12f, 12f, 12f, 12f);
        // Draws nothing, but as a raycast target it receives drags that start in the gaps between
        // cards, so the row can be scrolled from there too.
        viewport.GameObject.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
        var content = Rect("Content", viewport.Transform);
        // Anchored to the viewport's left edge at full height, with the pivot on the left so that
        // the row grows to the right. Its width starts at zero and comes from the layout group's
        // FitContent.
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = new Vector2(0f, 0f);
        // FitContent makes the row as wide as its tabs and separators; ControlCrossSize gives them
        // its height, which is why they are built with a height of zero.
        content.GameObject.AddComponent(new HorizontalLayoutGroup
        {
            FitContent = true,
            ControlCrossSize = true,
            PaddingStart = 10f,
            PaddingEnd = 10f,
            Spacing = 8f,
        });
        viewport.GameObject.AddComponent(new ScrollRect { Content = content });

        for (var i = 0; i < config.tabs.Count; i++)
        {
            var tabConfig = config.tabs[i];
            var tab = BuildTab(content, tabConfig, menu, log);
            // Separators go between tabs, so the last one gets none: three tabs have two.
            if (i < config.tabs.Count - 1)
            {
                // Made right after its tab and before the next, since the layout group places
                // children in the order they were added. The tab on its left holds the reference.
                tab.separator = Separator(content.Transform, tabConfig.name);
            }
        }

        // Runs once all tabs are built, because a slot may be filled from any of them. An empty
        // slot is logged and left null in the menu.
        foreach (var (slot, button) in Slots(menu))
        {
            if (button is null)
            {
                log.Warning("HUD", $"no upgrade button configured for {slot}");
            }
        }
    }

    /// <summary>
    /// Builds one tab: its cards in a row, a header placed over them by hand and a count bubble on
    /// the header. Each card is also stored in the menu under its slot.
    /// </summary>
    private static Tab BuildTab(RectTransform content, TabConfig config, MenuGame menu, ILog log)
    {
        // The second colour is the fallback for a colour in the configuration that cannot be used.
        var colour = Color.FromHex(config.color, Color.FromHex("#3E9B4F"));
        var tabRect = Rect(string.IsNullOrEmpty(config.name) ? "Tab" : config.name, content.Transform);
        tabRect.SizeDelta = new Vector2(0f, 0f);
        // The cross offset is -104 / 2 + 6 = -46, so the cards sit 46 below the middle. In a tab
        // 676 high that leaves 149 above the 470 high cards for the header and 57 below them.
        tabRect.GameObject.AddComponent(new HorizontalLayoutGroup
        {
            FitContent = true,
            PaddingStart = 10f,
            PaddingEnd = 10f,
            Spacing = 16f,
            CrossOffset = -HEADER_HEIGHT / 2f + 6f,
        });

        var rects = new List<RectTransform>();
        foreach (var b in config.buttons)
        {
            var bonus = BuildButton(tabRect.Transform, b, colour);
            rects.Add(bonus.GetComponent<RectTransform>()!);
            // A card with an unknown slot is still built and shown in its tab; it just has no
            // field in the menu, hence the warning.
            if (!Assign(menu, b.slot, bonus))
            {
                log.Warning("HUD", $"upgrade button {b.name}: unknown slot \"{b.slot}\"");
            }
        }

        // The header comes after the buttons so that it is drawn over their shadows.
        var header = Rect("Header", tabRect.Transform);
        // Keeps the header out of the row; otherwise the layout group would give it a place after
        // the last card.
        header.IgnoreLayout = true;
        // From 4 to 94 below the tab's top, well above the cards that start at 149.
        header.Place(new Vector2(0f, 1f), new Vector2(Tab.HEADER_MARGIN, -4f), new Vector2(HEADER_WIDTH, HEADER_HEIGHT - 14f));
        header.GameObject.AddComponent(new Image
        {
            Color = colour,
            CornerRadius = 30f,
            Bevel = true,
            RaycastTarget = true,
        });
        // The current tab's header cannot be tapped but keeps its full colour: it marks where the bar is.
        var headerButton = new Button { DisabledTint = new Color(1f, 1f, 1f) };
        header.GameObject.AddComponent(headerButton);
        Translated(Label(Rect("Title", header.Transform).Stretch(34f, 0f, 60f, 0f), config.title, 50f, Color.White,
            TextAlign.Left, outline: 5f));
        // The bubble hangs 30 over the header's right end and covers its last 42; the title's
        // right inset of 60 keeps the text clear of it.
        var bubble = Rect("Bubble", header.Transform).Place(new Vector2(1f, 0.5f), new Vector2(30f, 0f), new Vector2(72f, 72f));
        bubble.Pivot = new Vector2(1f, 0.5f);
        var bubbleImage = new Image { Color = Color.FromHex("#E8413C"), CornerRadius = 36f, OutlineWidth = 5f, OutlineColor = Color.White, Shadow = true };
        bubble.GameObject.AddComponent(bubbleImage);
        var bubbleText = Label(Rect("Count", bubble.Transform).Stretch(6f, 0f, 6f, 0f), "0", 42f, Color.White,
            TextAlign.Center, outline: 0f);
        // Hidden from the start; the tab holds its image and text and can show it with a count.
        bubble.GameObject.SetActive(false);

        // Each tab gets the same scrolling content, the object it must move to bring itself into
        // view, together with the rects of its own cards.
        var tab = new Tab
        {
            scrollRectTransform = content,
            buttons = [.. rects],
            iBubble = bubbleImage,
            tBubble = bubbleText,
            bt = headerButton,
        };
        tabRect.GameObject.AddComponent(tab);
        return tab;
    }

    /// <summary>
    /// Builds one upgrade card and its ButtonBonus. Children draw in the order they are made: the
    /// world lock comes after the price, the gift and the video mark and covers them, and the flash
    /// and the unlocked note lie over the lock.
    /// </summary>
    private static ButtonBonus BuildButton(Transform parent, ButtonConfig c, Color colour)
    {
        // A card without a name takes the name of its field.
        var rect = Rect(string.IsNullOrEmpty(c.name) ? c.field : c.name, parent);
        rect.SizeDelta = new Vector2(BUTTON_WIDTH, BUTTON_HEIGHT);
        var button = Card(rect, Cream, 40f, 6f, colour);

        var iconBack = Rect("IconBack", rect.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(150f, 150f));
        iconBack.GameObject.AddComponent(new Image { Color = colour, CornerRadius = 75f });
        var icon = Rect("Icon", iconBack.Transform).Stretch(18f, 18f, 18f, 18f);
        icon.GameObject.AddComponent(new Image { Sprite = c.icon });

        // Down the 470 high card: the icon from 22 to 172, the name from 182 to 244, the level
        // from 248 to 308 and the price pill from 348 to 448.
        var name = Label(Rect("Name", rect.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -182f), new Vector2(266f, 62f)),
            c.title, 44f, Ink, TextAlign.Center, outline: 0f);
        Translated(name);
        // Written in a darker shade of the tab's colour, so that it reads on the cream card.
        var level = Label(Rect("Value", rect.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -248f), new Vector2(266f, 60f)),
            "", 46f, colour.Scale(0.8f), TextAlign.Center, outline: 0f);

        var pill = Rect("PricePill", rect.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(252f, 100f));
        pill.GameObject.AddComponent(new Image { Color = Color.FromHex("#3FB449"), CornerRadius = 50f, Bevel = true });
        var coin = Rect("Coin", pill.Transform).Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(70f, 70f));
        coin.GameObject.AddComponent(new Image { Sprite = "coin" });
        // The coin ends at 82 from the pill's left edge, so the price's box starts at 88.
        var price = Label(Rect("Price", pill.Transform).Stretch(left: 88f, right: 14f), "", 48f, Color.White,
            TextAlign.Center, outline: 5f);

        // Raised 44 over the pill's top edge and 56 high, so it overlaps the pill by 12; it also
        // overhangs the right end by 10.
        var next = Rect("NextGain", pill.Transform).Place(new Vector2(1f, 1f), new Vector2(10f, 44f), new Vector2(136f, 56f));
        next.GameObject.AddComponent(new Image { Color = Ink.WithAlpha(0.85f), CornerRadius = 28f });
        var nextText = Label(Rect("Text", next.Transform).Stretch(8f, 0f, 8f, 0f), "", 36f, Gold, TextAlign.Center, outline: 0f);

        var reward = Rect("Reward", rect.Transform).Place(new Vector2(0f, 1f), new Vector2(-14f, 14f), new Vector2(80f, 80f));
        var rewardImage = new Image { Sprite = "gift" };
        reward.GameObject.AddComponent(rewardImage);

        // The video mark overhangs the card's top right corner by 18. It starts hidden, while the
        // gift at the other corner starts visible.
        var lockRect = Rect("Video", rect.Transform).Place(new Vector2(1f, 1f), new Vector2(18f, 18f), new Vector2(96f, 96f));
        var lockImage = new Image { Sprite = "video", Color = Color.White, Shadow = true };
        lockRect.GameObject.AddComponent(lockImage);
        lockRect.GameObject.SetActive(false);

        var world = Rect("WorldLock", rect.Transform).Stretch();
        // Covers the whole card and is a raycast target, so a tap on a card locked by its world
        // stops here and does not reach the button.
        var worldImage = new Image { Color = new Color(0.1f, 0.1f, 0.16f, 0.78f), CornerRadius = 40f, RaycastTarget = true };
        world.GameObject.AddComponent(worldImage);
        var padlock = Rect("Padlock", world.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(120f, 120f));
        padlock.GameObject.AddComponent(new Image { Sprite = "lock" });
        var worldText = Label(Rect("Text", world.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(260f, 70f)),
            "", 46f, Color.White, TextAlign.Center, outline: 4f);
        world.GameObject.SetActive(false);

        var flash = Rect("Flash", rect.Transform).Stretch();
        // Starts transparent as well as inactive, so activating it shows nothing until its alpha
        // is raised.
        var flashImage = new Image { Color = Color.White.WithAlpha(0f), CornerRadius = 40f };
        flash.GameObject.AddComponent(flashImage);
        flash.GameObject.SetActive(false);

        // Over the icon, clear of the name below it.
        var unlocked = Rect("Unlocked", rect.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(300f, 96f));
        unlocked.GameObject.AddComponent(new Image { Color = Ink.WithAlpha(0.88f), CornerRadius = 30f, Shadow = true });
        Translated(Label(Rect("Text", unlocked.Transform).Stretch(10f, 0f, 10f, 0f), ButtonBonus.UNLOCKED_TEXT, 36f, Color.White,
            TextAlign.Center, outline: 0f));
        // The note covers 44 to 140 down the card when shown, above the name at 182.
        unlocked.GameObject.SetActive(false);

        // Copies the numbers of the configuration unchanged and links the parts built above. The
        // mode is Exp for "Exp" in any letter case; an empty, missing or misspelt mode becomes
        // Default without a warning.
        var bonus = new ButtonBonus
        {
            mode = string.Equals(c.mode, "Exp", StringComparison.OrdinalIgnoreCase) ? ButtonBonus.Mode.Exp : ButtonBonus.Mode.Default,
            field = c.field,
            title = c.title,
            multiply = c.multiply,
            coins = c.coins,
            numWorldVisible = c.numWorldVisible,
            numWorldActive = c.numWorldActive,
            start = c.start,
            step = c.step,
            max = c.max,
            displayValue = c.displayValue,
            endSymbole = c.endSymbole,
            tPrice = price,
            tNext = nextText,
            gNext = next.GameObject,
            tLevel = level,
            tName = name,
            bt = button,
            iLock = lockImage,
            iLockWorkd = worldImage,
            tLockWorkd = worldText,
            iReward = rewardImage,
            iFlash = flashImage,
            iPricePill = pill.GameObject.GetComponent<Image>(),
            gUnlocked = unlocked.GameObject,
        };
        rect.GameObject.AddComponent(bonus);
        return bonus;
    }

    /// <summary>
    /// A thin upright line. Its height is left at zero because the row's layout group sets it; its
    /// name comes from the tab on its left.
    /// </summary>
    private static GameObject Separator(Transform content, string tabName)
    {
        var rect = Rect(tabName + "Separator", content);
        rect.SizeDelta = new Vector2(6f, 0f);
        rect.GameObject.AddComponent(new Image { Color = Color.White.WithAlpha(0.18f), CornerRadius = 3f });
        return rect.GameObject;
    }

    /// <summary>
    /// Pairs each slot name with the menu's field as it is now, so call it after the tabs are
    /// built. A new upgrade slot needs a field in MenuGame, an entry here and a case in Assign;
    /// without the entry here an unfilled slot goes unreported.
    /// </summary>
    private static IEnumerable<(string Slot, ButtonBonus? Button)> Slots(MenuGame m) =>
    [
        ("bbWorkersNb", m.bbWorkersNb), ("bbWorkersRusherNb", m.bbWorkersRusherNb), ("bbWorkersBigNb", m.bbWorkersBigNb),
        ("bbWorkersWitchNb", m.bbWorkersWitchNb), ("bbWorkersWizardNb", m.bbWorkersWizardNb),
        ("bbWorkersGolemNb", m.bbWorkersGolemNb), ("bbWorkersSpeed", m.bbWorkersSpeed),
        ("bbWorkersSpawn", m.bbWorkersSpawn), ("bbWorkersPower", m.bbWorkersPower),
        ("bbWorkersCapacity", m.bbWorkersCapacity), ("bbCubesPower", m.bbCubesPower),
        ("bbFingerPower", m.bbFingerPower), ("bbFingerSize", m.bbFingerSize),
    ];

    /// <summary>
    /// Stores a card in the menu field of its slot and tells whether the slot exists. Names must
    /// match in letter case too, and a null slot counts as unknown. If two cards name the same
    /// slot, the later one takes the field while the earlier one stays in its tab.
    /// </summary>
    private static bool Assign(MenuGame m, string slot, ButtonBonus b)
    {
        switch (slot)
        {
            case "bbWorkersNb": m.bbWorkersNb = b; break;
            case "bbWorkersRusherNb": m.bbWorkersRusherNb = b; break;
            case "bbWorkersBigNb": m.bbWorkersBigNb = b; break;
            case "bbWorkersWitchNb": m.bbWorkersWitchNb = b; break;
            case "bbWorkersWizardNb": m.bbWorkersWizardNb = b; break;
            case "bbWorkersGolemNb": m.bbWorkersGolemNb = b; break;
            case "bbWorkersSpeed": m.bbWorkersSpeed = b; break;
            case "bbWorkersSpawn": m.bbWorkersSpawn = b; break;
            case "bbWorkersPower": m.bbWorkersPower = b; break;
            case "bbWorkersCapacity": m.bbWorkersCapacity = b; break;
            case "bbCubesPower": m.bbCubesPower = b; break;
            case "bbFingerPower": m.bbFingerPower = b; break;
            case "bbFingerSize": m.bbFingerSize = b; break;
            default: return false;
        }

        return true;
    }

    /// <summary>
    /// Anchor and pivot are the same corner, so the position is the distance from that corner of
    /// the screen to the same corner of the button: (44, -56) at the top left means 44 in and 56
    /// down.
    /// </summary>
    private static Button RoundButton(Transform parent, string name, Vector2 anchor, Vector2 position, string sprite, Color colour)
    {
        var rect = Rect(name, parent).Place(anchor, position, new Vector2(ROUND_BUTTON, ROUND_BUTTON));
        return FillRoundButton(rect, sprite, colour);
    }

    /// <summary>
    /// Dresses a rect that is already placed, which lets the reward button fill its holder while
    /// the others come through RoundButton.
    /// </summary>
    private static Button FillRoundButton(RectTransform rect, string sprite, Color colour, bool badge = false)
    {
        // Must stay ahead of the icon and of the key cap added by the caller, so that the badge
        // keeps the first place among the children.
        if (badge)
        {
            // First child: the "new" badge that opening the reward tree hides for good.
            var mark = Rect("Badge", rect.Transform).Place(new Vector2(1f, 1f), new Vector2(14f, 14f), new Vector2(58f, 58f));
            mark.GameObject.AddComponent(new Image
            {
                Color = Color.FromHex("#E8413C"),
                CornerRadius = 29f,
                OutlineWidth = 4f,
                OutlineColor = Color.White,
            });
            Label(Rect("Mark", mark.Transform).Stretch(), "!", 44f, Color.White, TextAlign.Center, outline: 0f);
        }

        rect.GameObject.AddComponent(new Image
        {
            Color = colour,
            CornerRadius = ROUND_BUTTON / 2f,
            Shadow = true,
            Bevel = true,
            RaycastTarget = true,
            OutlineWidth = 6f,
            OutlineColor = Color.White,
        });
        // Insets of 30 on each side leave the icon 90 of the button's 150.
        var icon = Rect("Icon", rect.Transform).Stretch(30f, 30f, 30f, 30f);
        icon.GameObject.AddComponent(new Image { Sprite = sprite });
        var button = new Button();
        rect.GameObject.AddComponent(button);
        return button;
    }
}
