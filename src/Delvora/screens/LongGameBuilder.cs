/*
 * Builds UI objects in code and hands their references to the components that run them. Build
 * creates the LongGame first, then a LongGameHud whose fields are filled by BuildHud and by three
 * panel builders, and attaches that HUD last. Each panel builder follows the same path: Modal
 * makes a root and a card, the widgets go on the card and into the menu's fields, then the menu
 * and a ModalPanel go on the root, which is switched off. Buttons get no click handler here, so
 * the fields and row lists filled on the way are what the menus have to work with. Positions are
 * hand-computed, so a changed row height or offset has to be carried into the card height as well.
 */
using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Expedition;
using Delvora.Frame;
using Delvora.Hud;
using static Delvora.Screens.UiParts;

namespace Delvora.Screens;

/// <summary>Builds the long game's pieces: its running component on the game root, the HUD's perks, achievements and
/// early-expedition buttons with the toast, the perks, achievements and expedition panels over the HUD, and the
/// completion panel's expedition button in the place of the next world's. Sizes are reference pixels of the
/// 1248 x 2688 canvas.</summary>
public static class LongGameBuilder
{
    /// <summary>
    /// Rows built for one page of achievements, not the number of achievements. It drives both the
    /// card height and the row loop: ten rows give 330 + 10 * 184 + 200 = 2370, and an eleventh
    /// would bring that to 2554 of the canvas's 2688.
    /// </summary>
    private const int ACHIEVEMENT_ROWS = 10;

    private static readonly Color Purple = Color.FromHex("#7B4FC9");
    private static readonly Color Amber = Color.FromHex("#E6A817");
    private static readonly Color Teal = Color.FromHex("#1F9E8F");

    /// <summary>
    /// Call it once for a game and menu, since each call makes a new LongGame, a new HUD and three
    /// new panels. Either argument being null throws before anything is created.
    /// </summary>
    public static void Build(Game game, MenuGame menu)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(menu);
        // The panels become siblings of the menu, while the HUD buttons go under the menu itself.
        // A menu without a parent serves as the canvas too.
        var canvas = menu.Transform.Parent ?? menu.Transform;
        var longGame = (LongGame)game.GameObject.AddComponent(new LongGame());

        var hud = new LongGameHud { longGame = longGame };
        BuildHud(menu.Transform, hud);
        hud.menuPerks = BuildPerks(canvas);
        hud.menuAchievements = BuildAchievements(canvas);
        hud.menuExpedition = BuildExpedition(canvas);
        // Attached only now, so that the HUD joins the menu's object with its LongGame, buttons,
        // toast and three panels already set.
        menu.GameObject.AddComponent(hud);
    }

    /// <summary>
    /// Fills the button and toast fields of the HUD it is given. The buttons share the left edge at
    /// 44 and step down by 140, from -580 to -720 to -860; at 120 high that leaves 20 between them.
    /// </summary>
    private static void BuildHud(Transform parent, LongGameHud hud)
    {
        (hud.bPerks, hud.tPerks) = Pill(parent, "BtPerks", new Vector2(0f, 1f), new Vector2(44f, -580f), new Vector2(380f, 120f), Purple);
        (hud.bAchievements, hud.tAchievements) = Pill(parent, "BtAchievements", new Vector2(0f, 1f), new Vector2(44f, -720f),
            new Vector2(380f, 120f), Amber);
        // Under the other long-game buttons, in the left column of buttons, away from the offers and the boost.
        (hud.bExpedition, hud.tExpedition) = Pill(parent, "BtExpedition", new Vector2(0f, 1f), new Vector2(44f, -860f),
            new Vector2(380f, 120f), Teal);
        // The caps read the same PanelKeys constants that the panels take as OpenKey, so a changed
        // key shows on the button without an edit here.
        KeyCap(hud.bPerks.Transform, PanelKeys.PERKS.ToString());
        KeyCap(hud.bAchievements.Transform, PanelKeys.GOALS.ToString());
        KeyCap(hud.bExpedition.Transform, PanelKeys.EXPEDITION.ToString());
        // Starts hidden; nothing in this builder shows it again, so that is left to whoever holds
        // the HUD's reference.
        hud.bExpedition.GameObject.SetActive(false);

        // In the free band over the map: under the side buttons (and the early expedition's), above the notification toasts.
        var toast = Rect("Toast", parent).Place(new Vector2(0.5f, 1f), new Vector2(0f, -960f), new Vector2(1100f, 140f));
        toast.GameObject.AddComponent(new Image { Color = Ink.WithAlpha(0.9f), CornerRadius = 70f, Shadow = true, OutlineWidth = 6f, OutlineColor = Amber });
        hud.tToast = Label(Rect("Text", toast.Transform).Stretch(30f, 0f, 30f, 0f), "", 48f, Color.White, TextAlign.Center, 0f);
        // The whole band is kept, not just its text, so that background and message can be
        // switched together.
        hud.gToast = toast.GameObject;
    }

    /// <summary>
    /// Makes one row for each entry of Perks.All, so the card grows with the list. Five perks give
    /// 390 + 5 * 172 + 190 = 1440; the last row ends at 380 + 5 * 172 - 12 = 1228, leaving 212 at
    /// the bottom, of which the close button takes 180.
    /// </summary>
    private static MenuPerks BuildPerks(Transform canvas)
    {
        var perks = Perks.All;
        const float rowHeight = 160f;
        var (root, card) = Modal("MenuPerks", canvas, 390f + perks.Count * (rowHeight + 12f) + 190f, Purple, MenuPerks.TITLE);
        var menu = new MenuPerks();
        menu.tRelics = Label(Rect("Relics", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(1000f, 84f)),
            "", 58f, Purple, TextAlign.Center, 0f);
        menu.tTotal = Label(Rect("Total", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -288f), new Vector2(1000f, 64f)),
            "", 40f, Ink, TextAlign.Center, 0f);
        for (var i = 0; i < perks.Count; i++)
        {
            // The step of rowHeight + 12 must match the one in the card height above. Row 0 sits
            // at -380, row 1 at -552.
            var y = -380f - i * (rowHeight + 12f);
            var row = Rect("Perk" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), card.Transform)
                .Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(1040f, rowHeight));
            row.GameObject.AddComponent(new Image { Color = Color.White, CornerRadius = 40f, OutlineWidth = 4f, OutlineColor = Purple.WithAlpha(0.5f) });
            // The title is known now and goes through Translated; the level, effect, next and cost
            // labels start empty and are handed over in the PerkRow to be written later.
            var title = Translated(Label(Rect("Title", row.Transform).Place(new Vector2(0f, 1f), new Vector2(30f, -8f), new Vector2(500f, 60f)),
                perks[i].title, 46f, Ink, TextAlign.Left, 0f));
            var level = Label(Rect("Level", row.Transform).Place(new Vector2(0f, 1f), new Vector2(540f, -12f), new Vector2(200f, 52f)),
                "", 38f, Purple, TextAlign.Right, 0f);
            var effect = Label(Rect("Effect", row.Transform).Place(new Vector2(0f, 1f), new Vector2(30f, -68f), new Vector2(710f, 42f)),
                "", 34f, Ink, TextAlign.Left, 0f);
            var next = Label(Rect("Next", row.Transform).Place(new Vector2(0f, 1f), new Vector2(30f, -112f), new Vector2(710f, 42f)),
                "", 34f, Ink.WithAlpha(0.6f), TextAlign.Left, 0f);
            // In a row 1040 wide the button's left edge falls at 1040 - 20 - 250 = 770, clear of
            // the texts, which end at 740.
            var buyRect = Rect("BtBuy", row.Transform).Place(new Vector2(1f, 0.5f), new Vector2(-20f, -6f), new Vector2(250f, 116f));
            var buy = Card(buyRect, Green, 58f, 6f, Color.White);
            Icon(buyRect.Transform, "Relic", "relic", new Vector2(0f, 0.5f), new Vector2(14f, 0f), 70f);
            // The left inset of 84 is the icon's offset of 14 plus its width of 70, which keeps
            // the cost off the icon.
            var cost = Label(Rect("Label", buyRect.Transform).Stretch(84f, 0f, 16f, 0f), "", 46f, Color.White, TextAlign.Center, 5f);
            KeyCap(buyRect.Transform, PerkKey(i).ToString());
            menu.rows.Add(new PerkRow { perk = perks[i], tTitle = title, tLevel = level, tEffect = effect, tNext = next, tCost = cost, bBuy = buy });
        }

        menu.bClose = CloseButton(card);
        root.GameObject.AddComponent(menu);
        var panel = new ModalPanel { Layer = ModalLayers.PANELS, OpenKey = PanelKeys.PERKS, Cancel = menu.Hide, Default = menu.Confirm };
        for (var i = 0; i < menu.rows.Count; i++)
        {
            // Uses the same PerkKey as the cap drawn on the button, so the shown digit is the one
            // bound. The rows are in perk order, so index i means the same perk in both loops.
            // PerkKey yields digits for rows 0 to 9 only, which limits the list to ten perks.
            panel.Key(PerkKey(i), menu.rows[i].bBuy);
        }

        root.GameObject.AddComponent(panel);
        root.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>The digit that buys the perk of row <paramref name="row"/>: 1 to 9, then 0 for the tenth.</summary>
    private static char PerkKey(int row) => row == 9 ? '0' : (char)('1' + row);

    /// <summary>
    /// Builds a fixed set of blank rows plus the two paging buttons, so the card's size does not
    /// depend on how many achievements exist. The last row ends at 320 + 9 * 184 + 170 = 2146 of
    /// 2370, leaving 224 for the buttons at the bottom.
    /// </summary>
    private static MenuAchievements BuildAchievements(Transform canvas)
    {
        const float rowHeight = 170f;
        var (root, card) = Modal("MenuAchievements", canvas, 330f + ACHIEVEMENT_ROWS * (rowHeight + 14f) + 200f, Amber, MenuAchievements.TITLE);
        var menu = new MenuAchievements();
        menu.tEarned = Label(Rect("Earned", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(700f, 90f)),
            "", 54f, Ink, TextAlign.Center, 0f);
        for (var i = 0; i < ACHIEVEMENT_ROWS; i++)
        {
            var y = -320f - i * (rowHeight + 14f);
            var row = Rect("Achievement" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), card.Transform)
                .Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(1040f, rowHeight));
            var back = new Image { Color = Color.White, CornerRadius = 36f, OutlineWidth = 4f, OutlineColor = Amber.WithAlpha(0.6f) };
            row.GameObject.AddComponent(back);
            var title = Label(Rect("Title", row.Transform).Place(new Vector2(0f, 1f), new Vector2(30f, -12f), new Vector2(700f, 74f)),
                "", 48f, Ink, TextAlign.Left, 0f);
            var reward = Label(Rect("Reward", row.Transform).Place(new Vector2(1f, 1f), new Vector2(-30f, -12f), new Vector2(280f, 74f)),
                "", 42f, Purple, TextAlign.Right, 0f);
            var bar = Rect("Bar", row.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(980f, 56f));
            bar.GameObject.AddComponent(new Image { Color = Ink.WithAlpha(0.15f), CornerRadius = 28f });
            var fillRect = Rect("Fill", bar.Transform).Stretch();
            var fill = new Image { Color = Green, CornerRadius = 28f };
            fillRect.GameObject.AddComponent(fill);
            // A child of the bar and not of the fill, so the text keeps the full width of the bar
            // whatever is done to the fill's rectangle.
            var progress = Label(Rect("Progress", bar.Transform).Stretch(), "", 38f, Color.White, TextAlign.Center, 4f);
            menu.rows.Add(new AchievementRow { iBack = back, tTitle = title, iFill = fill, tProgress = progress, tReward = reward });
        }

        (menu.bPrev, _) = Pill(card.Transform, "BtPrev", new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(200f, 130f), Slate, "<");
        KeyCap(menu.bPrev.Transform, "PgUp");
        (menu.bNext, _) = Pill(card.Transform, "BtNext", new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(200f, 130f), Slate, ">");
        KeyCap(menu.bNext.Transform, "PgDn");
        menu.tPage = Label(Rect("Page", card.Transform).Place(new Vector2(1f, 1f), new Vector2(-50f, -210f), new Vector2(160f, 90f)),
            "", 48f, Ink.WithAlpha(0.7f), TextAlign.Right, 0f);
        menu.bClose = CloseButton(card);
        root.GameObject.AddComponent(menu);
        // Cancel and Default both hide the panel, as there is nothing to confirm. Page clicks the
        // same buttons a pointer would: a negative step clicks bPrev, zero or a positive one
        // bNext. The fields are read at the time of the call, and a null button is skipped.
        root.GameObject.AddComponent(new ModalPanel
        {
            Layer = ModalLayers.PANELS,
            OpenKey = PanelKeys.GOALS,
            Cancel = menu.Hide,
            Default = menu.Hide,
            Page = by => (by < 0 ? menu.bPrev : menu.bNext)?.Click(),
        });
        root.GameObject.SetActive(false);
        return menu;
    }

    private static MenuExpedition BuildExpedition(Transform canvas)
    {
        var (root, card) = Modal("MenuExpedition", canvas, 1200f, Teal, MenuExpedition.TITLE);
        var menu = new MenuExpedition();
        menu.tPays = Label(Rect("Pays", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(1000f, 100f)),
            "", 64f, Teal, TextAlign.Center, 0f);
        // Two pairs of a heading in Slate and its list in Ink; the spacing below relies on this
        // order.
        var lines = new[] { (MenuExpedition.RESETS, Slate), (MenuExpedition.RESET_LIST, Ink), (MenuExpedition.KEEPS, Slate),
            (MenuExpedition.KEEP_LIST, Ink) };
        // The integer division i / 2 adds 20 before the second pair only, giving -340, -404, -488
        // and -552. The last line ends at 616, just above the text placed at -630.
        for (var i = 0; i < lines.Length; i++)
        {
            Translated(Label(Rect("Line" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), card.Transform)
                .Place(new Vector2(0.5f, 1f), new Vector2(0f, -340f - i * 64f - (i / 2) * 20f), new Vector2(1040f, 64f)),
                lines[i].Item1, 46f, lines[i].Item2, TextAlign.Center, 0f));
        }
        menu.tLater = Label(Rect("Later", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -630f), new Vector2(1000f, 80f)),
            "", 46f, Ink.WithAlpha(0.7f), TextAlign.Center, 0f);
        // One variable serves both buttons, so Translated has to run on it before the second
        // assignment replaces the first label.
        Text label;
        (menu.bGo, label) = Pill(card.Transform, "BtGo", new Vector2(0.5f, 1f), new Vector2(0f, -740f), new Vector2(900f, 170f), Teal,
            MenuExpedition.GO);
        Translated(label);
        KeyCap(menu.bGo.Transform, "Enter");
        (menu.bCancel, label) = Pill(card.Transform, "BtCancel", new Vector2(0.5f, 1f), new Vector2(0f, -940f), new Vector2(900f, 170f), Slate,
            MenuExpedition.CANCEL);
        Translated(label);
        KeyCap(menu.bCancel.Transform, "Esc");
        root.GameObject.AddComponent(menu);
        // Default runs Go and Cancel runs Hide, in line with the Enter and Esc caps above. The
        // caps are plain strings, so a changed binding needs its cap changed by hand.
        root.GameObject.AddComponent(new ModalPanel { Layer = ModalLayers.PANELS, OpenKey = PanelKeys.EXPEDITION, Cancel = menu.Hide, Default = menu.Go });
        root.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Returns both levels because callers need them apart: widgets go on the card, while the
    /// components and the on/off switch belong to the root. The title is 320 narrower than the
    /// card, which leaves 160 free on either side.
    /// </summary>
    private static (RectTransform Root, RectTransform Card) Modal(string name, Transform canvas, float height, Color accent, string title)
    {
        // A little above the middle, clear of the ad banner at the bottom.
        var (root, card) = ModalCard(name, canvas, height, 80f, accent);
        Translated(Label(Rect("Title", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(MODAL_WIDTH - 320f, 140f)),
            title, 76f, Color.White, TextAlign.Center, 7f));
        return (root, card);
    }

    /// <summary>
    /// Shared by the perks and achievements panels, which store the result in bClose. It takes up
    /// 40 to 180 from the card's bottom edge, space the callers include in their card heights. The
    /// Esc cap matches the Cancel action those panels set.
    /// </summary>
    private static Button CloseButton(RectTransform card)
    {
        var (button, label) = Pill(card.Transform, "BtClose", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(460f, 140f), Slate,
            MenuPerks.CLOSE);
        Translated(label);
        KeyCap(button.Transform, "Esc");
        return button;
    }

    /// <summary>
    /// Font size is 40 percent of the height, capped at 56: a 120 high button gets 48, a 170 high
    /// one 56 instead of 68. Leave the text empty when the caption is to be written later through
    /// the returned label.
    /// </summary>
    private static (Button Button, Text Label) Pill(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color colour, string text = "") =>
        FillPill(Rect(name, parent).Place(anchor, position, size), colour, text, MathF.Min(56f, size.Y * 0.4f));

    /// <summary>
    /// Rounds the ends by taking half the height as the radius, 60 for a 120 high button. The
    /// height comes from SizeDelta, so the rectangle must have been placed with its size
    /// beforehand.
    /// </summary>
    private static (Button Button, Text Label) FillPill(RectTransform rect, Color colour, string text, float fontSize)
    {
        var button = Card(rect, colour, rect.SizeDelta.Y / 2f, 6f, Color.White);
        var label = Label(Rect("Label", rect.Transform).Stretch(20f, 0f, 20f, 0f), text, fontSize, Color.White, TextAlign.Center, 5f);
        return (button, label);
    }
}
