/*
 * Assembles the world completion, offline earnings and gift chain panels as trees of scene objects
 * and wires up their buttons, keys and texts. Build is the entry: it runs the three panel builders
 * on the HUD's canvas, stores the returned components on the game root and the HUD, and connects
 * the gift entries to the reward manager. A panel builder takes a root and a card from Modal,
 * fills the card through the small helpers, puts the finished component and a ModalPanel on the
 * root, then switches the root off. Vertical positions are fixed numbers, so a row that changes
 * height means moving its neighbours too.
 */
using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Rewards;
using Delvora.Services;
using static Delvora.Screens.UiParts;

namespace Delvora.Screens;

/// <summary>Builds the modal cards over the HUD canvas: world completion, offline earnings and the reward tree, each a
/// rounded card on a dim backdrop in the HUD's look, hidden until shown. Sizes are reference pixels of the
/// 1248 x 2688 canvas; the cards fit the portrait window's width with a margin.</summary>
public static class RewardPanelsBuilder
{
    /// <summary>
    /// Prefix of a gift entry's field: Entry appends the index, so the first gift gets
    /// BUTTONREWARD0 and the second BUTTONREWARD1, which keeps the entries apart.
    /// </summary>
    public const string REWARD_FIELD = "BUTTONREWARD";

    /// <summary>
    /// Size of the wide choice buttons on the win and gift cards. They are stacked in steps of 220,
    /// which at 190 high leaves a gap of 30; a taller button needs a larger step in both builders.
    /// </summary>
    private const float BUTTON_WIDTH = 980f;
    private const float BUTTON_HEIGHT = 190f;

    private static readonly Color Orange = Color.FromHex("#F08A24");
    private static readonly Color Red = Color.FromHex("#E0533D");

    /// <summary>Adds the three panels to the HUD's canvas and hands them to the game root and the HUD.</summary>
    public static void Build(Game game, MenuGame menu)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(menu);
        // The panels go in beside the HUD menu, under its parent; a menu without a parent takes
        // them as its own children.
        var canvas = menu.Transform.Parent ?? menu.Transform;

        game.menuWin = BuildWin(canvas);
        game.menuGift = BuildGift(canvas);
        var tree = BuildTree(canvas);
        // The milestone banner is drawn over the panels (it comes up only while none is, but one may open under it).
        menu.thanksButton?.Transform.SetParent(canvas, worldPositionStays: false);
        // The game root and the HUD hold the same tree, so a change made through one is seen by
        // the other.
        game.menuReward = tree;
        menu.menuReward = tree;
        // A delegate and not a value: the flag is read from the tree at the moment it is asked
        // for.
        menu.rewardsOn = () => tree.rewardsOn;
        // The reward manager has to be on the game before Build runs; without one the panels are
        // still built, but no listener is added to the gift entries here.
        if (game.rewardManager is { } gifts)
        {
            // BuildTree has already switched the tree's root off, so a search that skipped
            // inactive objects would find no entries.
            foreach (var entry in tree.GetComponentsInChildren<ButtonReward>(includeInactive: true))
            {
                entry.onPermanentGift.AddListener(gifts.OnGift);
            }
        }
    }

    /// <summary>
    /// The title, the coin amount and the button labels are created empty; their Text objects are
    /// kept in MenuWin's fields so that they can be set later.
    /// </summary>
    private static MenuWin BuildWin(Transform canvas)
    {
        var (root, card) = Modal("MenuWin", canvas, 1560f, Green);
        var win = new MenuWin();
        win.tTitle = Title(card, "");

        // Both messages take the same rectangle under the title and would overlap if shown
        // together. MenuWin gets the two group objects, so that one can be switched on and the
        // other off.
        win.gFinish = Message(card, "Finish", "pickaxe", MenuWin.SUBTITLE_FINISH, Green);
        win.gNotFinish = Message(card, "NotFinish", "lock", MenuWin.SUBTITLE_NOT_FINISH, Slate);

        Caption(card, MenuWin.EARNED, -560f);
        win.tCoins = CoinPill(card, -680f, 620f);

        // Top edge of the first button. The three stand at -880, -1100 and -1320; the last ends at
        // -1510, which leaves 50 of the card's 1560.
        var top = -880f;
        (win.bRewardNewWorld, win.tNewWorld) = WideButton(card, "BtNewWorld", top, Green, video: true, key: "1");
        Note(win.bRewardNewWorld, MenuWin.NEW_WORLD_NOTE, translate: true);
        (win.bRewardCoins, win.tDoubleCoins) = WideButton(card, "BtDoubleCoins", top - 220f, Orange, video: true, coin: true, key: "2");
        // This note starts empty and is not registered for translation, unlike the other two,
        // whose values are language keys; the returned Text is kept so that its line can be set
        // later.
        win.tDoubleCoinsNote = Note(win.bRewardCoins, "", translate: false);
        (win.bNext, win.tNext) = WideButton(card, "BtNext", top - 440f, Slate, video: false, key: "3 / Esc");
        Note(win.bNext, MenuWin.CONTINUE_NOTE, translate: true);

        // Attached once its fields are filled, so that whatever runs on attaching finds them set.
        root.GameObject.AddComponent(win);
        // The caps on the buttons are mere print; the keys are bound here, so change the two
        // together. Cancel clicks bNext and so takes the same path as the button itself, while
        // Default leaves the choice to win.Confirm.
        root.GameObject.AddComponent(new ModalPanel { Layer = ModalLayers.PANELS, Cancel = () => win.bNext.Click(), Default = win.Confirm }
            .Key('1', win.bRewardNewWorld).Key('2', win.bRewardCoins).Key('3', win.bNext));
        root.GameObject.SetActive(false);
        return win;
    }

    /// <summary>
    /// The rows are spaced as on the win card: the buttons stand at -720 and -940, and the lower
    /// one ends at -1130, 50 above the bottom of the 1180 card.
    /// </summary>
    private static MenuGift BuildGift(Transform canvas)
    {
        var (root, card) = Modal("MenuGift", canvas, 1180f, Blue);
        var gift = new MenuGift();
        Title(card, MenuGift.TITLE);
        gift.tAway = Label(Rect("Away", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(1000f, 80f)),
            "", 54f, Ink, TextAlign.Center, 0f);
        Caption(card, MenuGift.EARNED, -380f);
        gift.tCoins = CoinPill(card, -500f, 680f);

        Text label;
        (gift.bReward, label) = WideButton(card, "BtTriple", -720f, Green, video: true, key: "1");
        label.Value = MenuGift.TRIPLE;
        Translated(label);
        // Replaces the stretch WideButton gave the label, to make room for the coin and the
        // amount. Across the 980 wide button the text now takes 190 to 540, the coin 560 to 660
        // and the amount 680 to 940.
        label.GetComponent<RectTransform>()!.Stretch(left: 190f, right: 440f);
        Icon(gift.bReward.Transform, "Icon", "coin", new Vector2(0f, 0.5f), new Vector2(560f, 0f), 100f);
        gift.tReward = Label(Rect("Amount", gift.bReward.Transform).Stretch(left: 680f, right: 40f), "", 64f, Gold,
            TextAlign.Left, 6f);

        (gift.bCoins, label) = WideButton(card, "BtCollect", -940f, Slate, video: false, key: "2 / Esc");
        // The variable label now points at the second button's text, so the work on the first
        // button's label has to be finished before this point.
        label.Value = MenuGift.TAKE;
        Translated(label);

        root.GameObject.AddComponent(gift);
        // Default presses the tripling button while it is usable and falls back to collecting, so
        // the key still works when the reward can't be taken. Cancel calls TakeCoins directly
        // instead of clicking the button.
        root.GameObject.AddComponent(new ModalPanel { Layer = ModalLayers.PANELS, Cancel = gift.TakeCoins, Default = () => PressFirst(gift.bReward, gift.bCoins) }
            .Key('1', gift.bReward).Key('2', gift.bCoins));
        root.GameObject.SetActive(false);
        return gift;
    }

    /// <summary>
    /// The card's 2240 holds five entries: the fifth starts at -1690 and ends at -1990, and the
    /// back button's top edge is at -2030. A longer chain needs a taller card or lower entries.
    /// </summary>
    private static MenuRewardTree BuildTree(Transform canvas)
    {
        var (root, card) = Modal("MenuRewardTree", canvas, 2240f, Red);
        var tree = new MenuRewardTree();
        Title(card, MenuRewardTree.TITLE);
        tree.tSubtitle = Label(Rect("Subtitle", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -236f), new Vector2(1000f, 70f)),
            MenuRewardTree.SUBTITLE, 46f, Ink.WithAlpha(0.8f), TextAlign.Center, 0f);
        Translated(tree.tSubtitle);

        // Entry 0 comes last in the hierarchy: the tree reads its entries in reverse order.
        var entries = new ButtonReward[MenuRewardTree.CHAIN_LENGTH];
        // Entry places a gift by its index and not by the order of creation, so counting down
        // changes the hierarchy but not the look: gift 0 still stands at the top.
        for (var i = MenuRewardTree.CHAIN_LENGTH - 1; i >= 0; i--)
        {
            entries[i] = Entry(card, i);
        }

        // Chains the gifts in index order, 0 to 1, 1 to 2 and so on. It needs a second pass,
        // because the loop above creates the entries from the last to the first; the last gift
        // gets no next.
        for (var i = 0; i < entries.Length - 1; i++)
        {
            entries[i].next = entries[i + 1];
        }

        // Anchored to the card's bottom edge, unlike the entries, so a change of the card's height
        // moves it relative to them.
        var back = Rect("BtBack", card.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(520f, 160f));
        back.GameObject.AddComponent(new Image
        {
            Color = Slate,
            CornerRadius = 80f,
            Shadow = true,
            Bevel = true,
            RaycastTarget = true,
            OutlineWidth = 6f,
            OutlineColor = Color.White,
        });
        tree.bBack = new Button();
        back.GameObject.AddComponent(tree.bBack);
        Translated(Label(Rect("Label", back.Transform).Stretch(), MenuRewardTree.BACK, 64f, Color.White, TextAlign.Center, 6f));
        KeyCap(back.Transform, "Esc");

        root.GameObject.AddComponent(tree);
        // The list for Default is gathered anew at each press: the play buttons in the order of
        // tree.Entries, then the back button, so with no gift to play the key goes back.
        root.GameObject.AddComponent(new ModalPanel
        {
            Layer = ModalLayers.PANELS,
            OpenKey = PanelKeys.GIFT_CHAIN,
            Cancel = tree.Back,
            Default = () => PressFirst([.. tree.Entries.Select(e => e.bPlay), tree.bBack]),
        });
        root.GameObject.SetActive(false);
        return tree;
    }

    private static ButtonReward Entry(RectTransform card, int index)
    {
        // An entry's height; the 40 added to it below is the gap the link has to bridge.
        const float height = 300f;
        // Gives -330 for gift 0, -670 for gift 1 and -1010 for gift 2: a step of 340 down the
        // card.
        var y = -330f - index * (height + 40f);
        var rect = Rect("Reward" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), card.Transform)
            .Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(1000f, height));
        // The background gets no colour here; the entry receives this image along with the colours
        // for its unlocked and locked states.
        var bg = new Image { CornerRadius = 50f, Shadow = true, Bevel = true, OutlineWidth = 6f, OutlineColor = Red };
        rect.GameObject.AddComponent(bg);

        // The last gift has nothing below it and gets no link. For the others a bar 48 high,
        // starting 44 below the card, covers the gap of 40 with 4 to spare at both ends.
        if (index < MenuRewardTree.CHAIN_LENGTH - 1)
        {
            // The link down to the next gift.
            var link = Rect("Link", rect.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, -44f), new Vector2(24f, 48f));
            link.GameObject.AddComponent(new Image { Color = Red.WithAlpha(0.8f), CornerRadius = 12f });
        }

        // Across the entry's 1000 the icon takes 30 to 270, the two texts 300 to 660 and the play
        // button 670 to 970, so a wider text would run under the button.
        var iconBack = Rect("IconBack", rect.Transform).Place(new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(240f, 240f));
        iconBack.GameObject.AddComponent(new Image { Color = Ink.WithAlpha(0.12f), CornerRadius = 120f });
        var icon = Rect("Gift", iconBack.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        // The coin is the starting sprite; the image is kept in iGift so that it can be changed
        // for the gift in question.
        var iGift = new Image { Sprite = "coin" };
        icon.GameObject.AddComponent(iGift);

        var amount = Label(Rect("Amount", rect.Transform).Place(new Vector2(0f, 1f), new Vector2(300f, -50f), new Vector2(360f, 110f)),
            "", 84f, Ink, TextAlign.Left, 0f);
        // Gift names are keys of the language tables.
        var name = Translated(Label(Rect("Name", rect.Transform).Place(new Vector2(0f, 0f), new Vector2(300f, 50f), new Vector2(360f, 80f)),
            "", 48f, Ink.WithAlpha(0.75f), TextAlign.Left, 0f));

        var play = Rect("BtPlay", rect.Transform).Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(300f, 170f));
        // Only the unlocked gift's button can be pressed at a time: Enter presses it.
        play.GameObject.AddComponent(new Image
        {
            Color = Green,
            CornerRadius = 85f,
            Shadow = true,
            Bevel = true,
            RaycastTarget = true,
            OutlineWidth = 5f,
            OutlineColor = Color.White,
        });
        var bPlay = new Button();
        play.GameObject.AddComponent(bPlay);
        var playIcon = Rect("Play", play.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
        var iPlay = new Image { Sprite = "video" };
        playIcon.GameObject.AddComponent(iPlay);
        KeyCap(play.Transform, "Enter");

        // Claimed: a stamp over the card.
        var overlay = Rect("Overlay", rect.Transform).Stretch();
        // The overlay is the entry's last child, so it lies over the texts and the play button. It
        // starts switched off, and its image is kept in iOverlay so that the entry can reach it.
        var iOverlay = new Image { Color = Green.WithAlpha(0.22f), CornerRadius = 50f };
        overlay.GameObject.AddComponent(iOverlay);
        // Same right margin and width as the play button, so the stamp covers the middle 120 of
        // the button's 170.
        var stamp = Rect("Stamp", overlay.Transform).Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(300f, 120f));
        stamp.GameObject.AddComponent(new Image { Color = Green, CornerRadius = 60f, OutlineWidth = 5f, OutlineColor = Color.White });
        Translated(Label(Rect("Text", stamp.Transform).Stretch(), ButtonReward.CLAIMED, 54f, Color.White, TextAlign.Center, 5f));
        overlay.GameObject.SetActive(false);

        // Collects the parts made above. The link to the next gift is still missing here;
        // BuildTree sets it once the whole chain exists.
        var entry = new ButtonReward
        {
            bPlay = bPlay,
            iBG = bg,
            iGift = iGift,
            tGift = amount,
            tName = name,
            iOverlay = iOverlay,
            iPlay = iPlay,
            cUnlocked = Cream,
            cLocked = Color.FromHex("#B9B4C4"),
            field = REWARD_FIELD + index.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        rect.GameObject.AddComponent(entry);
        return entry;
    }

    /// <summary>
    /// Root is the object that carries the panel's components and is switched on and off; Card is
    /// the parent for the visible content.
    /// </summary>
    private static (RectTransform Root, RectTransform Card) Modal(string name, Transform canvas, float height, Color accent) =>
        ModalCard(name, canvas, height, 60f, accent);

    /// <summary>
    /// The value is registered for translation, so it should be a language key; the win panel
    /// passes an empty string and keeps the Text for later. The width leaves 60 free on both sides
    /// of the card.
    /// </summary>
    private static Text Title(RectTransform card, string value) =>
        Translated(Label(Rect("Title", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(MODAL_WIDTH - 120f, 140f)),
            value, 76f, Color.White, TextAlign.Center, 7f));

    /// <summary>
    /// Groups a round badge and a line of text under one object and returns that object, so a
    /// caller can show or hide both at once. In the group's 300 the badge takes the top 180 and the
    /// text the bottom 90.
    /// </summary>
    private static GameObject Message(RectTransform card, string name, string sprite, string value, Color colour)
    {
        var group = Rect(name, card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(1000f, 300f));
        var badge = Rect("Badge", group.Transform).Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(180f, 180f));
        badge.GameObject.AddComponent(new Image { Color = colour, CornerRadius = 90f, Shadow = true, OutlineWidth = 6f, OutlineColor = Color.White });
        Icon(badge.Transform, "Icon", sprite, new Vector2(0.5f, 0.5f), Vector2.Zero, 110f);
        Translated(Label(Rect("Text", group.Transform).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1000f, 90f)), value, 52f, Ink,
            TextAlign.Center, 0f));
        return group.GameObject;
    }

    private static void Caption(RectTransform card, string value, float y) =>
        Translated(Label(Rect("Caption", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(1000f, 70f)), value, 48f,
            Ink.WithAlpha(0.7f), TextAlign.Center, 0f));

    /// <summary>The price-pill look: a green rounded pill with a coin and the amount.</summary>
    private static Text CoinPill(RectTransform card, float y, float width)
    {
        // The amount's left inset of 140 clears the coin, which takes 20 to 124. The Text is
        // returned empty for the caller to keep.
        var pill = Rect("CoinPill", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(width, 140f));
        pill.GameObject.AddComponent(new Image { Color = Green, CornerRadius = 70f, Bevel = true, Shadow = true });
        Icon(pill.Transform, "Icon", "coin", new Vector2(0f, 0.5f), new Vector2(20f, 0f), 104f);
        return Label(Rect("Amount", pill.Transform).Stretch(left: 140f, right: 30f), "", 80f, Color.White, TextAlign.Center, 6f);
    }

    /// <summary>Presses the first of <paramref name="buttons"/> that can be pressed now.</summary>
    private static void PressFirst(params Button?[] buttons) => buttons.FirstOrDefault(b => b is { IsUsable: true })?.Click();

    /// <summary>A second, smaller line under a wide button's label that says what the choice leads to.</summary>
    private static Text Note(Button button, string value, bool translate)
    {
        // Relies on the child that WideButton names "Label"; renaming it there makes this lookup
        // fail.
        var label = button.Transform.Find("Label")!.GameObject.GetComponent<RectTransform>()!;
        // Lifts the bottom of the label by 60, from 0 to 60 on a new button, to make room for the
        // note. A second call for the same button would lift it again.
        label.OffsetMin += new Vector2(0f, 60f);
        var rect = Rect("Note", button.Transform);
        // Anchored along the button's bottom edge, so the vertical offsets below are heights above
        // that edge: the note takes 24 to 84.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        // Copies the label's left and right insets, to centre the note under the text and not
        // under the whole button. A label that is to be stretched differently must be stretched
        // before Note is called.
        rect.OffsetMin = new Vector2(label.OffsetMin.X, 24f);
        rect.OffsetMax = new Vector2(label.OffsetMax.X, 84f);
        var text = Label(rect, value, 40f, Color.White.WithAlpha(0.92f), TextAlign.Center, 4f);
        return translate ? Translated(text) : text;
    }

    private static (Button Button, Text Label) WideButton(RectTransform card, string name, float y, Color colour, bool video,
        bool coin = false, string? key = null)
    {
        // The label is returned empty; the caller sets its text and decides whether it is
        // translated.
        var rect = Rect(name, card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(BUTTON_WIDTH, BUTTON_HEIGHT));
        rect.GameObject.AddComponent(new Image
        {
            Color = colour,
            CornerRadius = BUTTON_HEIGHT / 2f,
            Shadow = true,
            Bevel = true,
            RaycastTarget = true,
            OutlineWidth = 6f,
            OutlineColor = Color.White,
        });
        var button = new Button();
        rect.GameObject.AddComponent(button);
        // Left inset of the label. With the play badge, which takes 24 to 164, it grows to 190 so
        // that the text starts clear of it.
        var left = 50f;
        if (video)
        {
            // The play badge of a rewarded choice.
            var badge = Rect("Play", rect.Transform).Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(140f, 140f));
            badge.GameObject.AddComponent(new Image { Color = Ink.WithAlpha(0.35f), CornerRadius = 70f });
            Icon(badge.Transform, "Icon", "video", new Vector2(0.5f, 0.5f), Vector2.Zero, 96f);
            left = 190f;
        }

        // The coin takes 30 to 130 from the right edge, which is why the label's right inset below
        // is 150 instead of 50.
        if (coin)
        {
            Icon(rect.Transform, "Icon", "coin", new Vector2(1f, 0.5f), new Vector2(-30f, 0f), 100f);
        }

        var label = Label(Rect("Label", rect.Transform).Stretch(left: left, right: coin ? 150f : 50f), "", 62f, Color.White,
            TextAlign.Center, 6f);
        // Draws the cap alone; the key does nothing until the panel's ModalPanel binds it.
        if (key is not null)
        {
            KeyCap(rect.Transform, key);
        }

        return (button, label);
    }
}
