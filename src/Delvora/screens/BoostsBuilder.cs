/*
 * Assembles the HUD's boost buttons, offers band, day timer and milestone banner out of rects,
 * images and labels, and leaves the component that runs each one in a field of the MenuGame. Build
 * is the entry; it needs menu.rtPanelButtons already set, because the offers band hangs from that
 * panel while the rest hang from the HUD root. Each private builder makes its visual parts first,
 * then a component holding references to the parts it changes during play, and returns that
 * component. Siblings draw in the order they are made, so the order of the calls decides what
 * covers what. The OFFERS table drives the cards of the band.
 */
using System.Numerics;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Hud;
using static Delvora.Screens.UiParts;

namespace Delvora.Screens;

/// <summary>Builds the HUD's timed boosts (right, under the camera buttons), the bonus offers band (over the upgrade
/// panel), the day timer (under the coin totals) and the milestone banner over everything. Sizes are
/// reference pixels of the 1248 x 2688 canvas.</summary>
public static class BoostsBuilder
{
    /// <summary>Each offer's duration once taken (real seconds) and the zoom step it moves the camera to.</summary>
    public static readonly (string Name, string Title, string Icon, string Colour, float TimeLife, int Zoom)[] OFFERS =
    [
        ("bbThunder", BoostTexts.THUNDER, "thunder", "#E9B72A", 45f, 6),
        ("bbSkyBreaker", BoostTexts.SKY_BREAKER, "sky-breaker", "#3F8FD8", 60f, 6),
        ("bbEarthBreaker", BoostTexts.EARTH_BREAKER, "earth-breaker", "#A0743C", 45f, 5),
        ("bbAutoRecolt", BoostTexts.AUTO_COLLECT, "auto-collect", "#3FB449", 90f, -1),
        ("bbDoubleCharacters", BoostTexts.DOUBLE_WORKERS, "double-workers", "#9C6ADE", 60f, -1),
    ];

    /// <summary>
    /// Width of a boost button; with its height of 170 it leaves the title 174, from the icon's
    /// side at 140 to 16 short of the right edge.
    /// </summary>
    private const float COLUMN_WIDTH = 330f;

    // The offers band over the upgrade panel: the play badge's line over three cards, which share the panel's width
    // (1224).
    private const float BAND_HEIGHT = 230f;
    /// <summary>
    /// Clear space between the upgrade panel's top edge and the band's bottom edge.
    /// </summary>
    private const float BAND_GAP = 10f;
    /// <summary>
    /// Used round the edge, under the badge line and between cards. Down the band: 12 + 56 (badge)
    /// + 12 + 138 (card) + 12 = 230, so a change here also changes the height left for a card.
    /// </summary>
    private const float BAND_PADDING = 12f;
    /// <summary>
    /// Height of the line shared by the play badge and the free countdown; the card row starts
    /// below it and the card height is what it leaves.
    /// </summary>
    private const float PLAY_HEIGHT = 56f;
    /// <summary>
    /// Three cards and two gaps take 3 x 388 + 2 x 12 = 1188 of the 1200 inside the padding. A
    /// fourth card showing at the same time would overrun the band.
    /// </summary>
    private const float OFFER_WIDTH = 388f;

    // Opaque, in the colour it had over the world when it let a little of it through.
    private static readonly Color BandDark = new(0.1f, 0.09f, 0.16f, 1f);

    /// <summary>
    /// Call it after the upgrade bar is built, since BuildOffers takes menu.rtPanelButtons as its
    /// parent. The banner is built last so that it lies over all the HUD parts made before it.
    /// </summary>
    public static void Build(Transform root, MenuGame menu)
    {
        // Positions are measured from the top right corner. This button covers 590 to 760 down the
        // canvas, starting 44 below the rotate button, which ends at 546.
        menu.bonusSpeed = BuildBoost(root, "BonusSpeed", new Vector2(-30f, -590f), "boost", BoostTexts.SPEED_BOOST,
            Color.FromHex("#F08A24"));
        // Starts 30 below the speed boost: 590 + 170 + 30 = 790. The coin boost runs on the same
        // BonusSpeed component and differs here just in name, place, icon, title and colour.
        menu.bonusCoins = BuildBoost(root, "BonusCoins", new Vector2(-30f, -790f), "coins-x2", BoostTexts.COIN_BOOST,
            Color.FromHex("#E0A21B"));
        // Hung from the upgrade panel and not from the root, so its position is relative to the
        // panel's top edge.
        menu.bonusesReward = BuildOffers(menu.rtPanelButtons);
        menu.sun = BuildSun(root);
        menu.thanksButton = BuildBanner(root);
    }

    /// <summary>
    /// Builds two faces of the same size in one holder: "Bt", the button that offers the boost, and
    /// "Timer", the countdown. The returned component holds both the button and the timer parts, so
    /// it can switch between them.
    /// </summary>
    private static BonusSpeed BuildBoost(Transform parent, string name, Vector2 position, string icon, string title, Color colour)
    {
        // The holder draws nothing itself. It carries the component, which therefore stays on an
        // active object when one of the faces is hidden.
        var holder = Rect(name, parent).Place(new Vector2(1f, 1f), position, new Vector2(COLUMN_WIDTH, 170f));

        var btRect = Rect("Bt", holder.Transform).Stretch();
        btRect.GameObject.AddComponent(new Image
        {
            Color = colour,
            CornerRadius = 48f,
            Shadow = true,
            Bevel = true,
            RaycastTarget = true,
            OutlineWidth = 6f,
            OutlineColor = Color.White,
        });
        var bt = new Button();
        btRect.GameObject.AddComponent(bt);
        // The icon covers 16 to 134 from the left edge, and the title's box starts at 140, so a
        // long title cannot run under it.
        Icon(btRect.Transform, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(16f, 4f), 118f);
        // Stretch takes its insets in the order left, bottom, right, top.
        Label(Rect("Title", btRect.Transform).Stretch(140f, 20f, 16f, 20f), title, 56f, Color.White, TextAlign.Center, 5f);
        // Anchored at the top right corner and pushed 22 right and 26 up, so the video badge
        // overhangs the button's edge.
        Icon(btRect.Transform, "Play", "video", new Vector2(1f, 1f), new Vector2(22f, 26f), 84f);
        // A zero anchor puts the key cap at the bottom left corner, away from the video badge.
        // Both boosts show the same key.
        KeyCap(btRect.Transform, "B", Vector2.Zero);

        // Made after the button face, so it draws over it when shown.
        var timerRect = Rect("Timer", holder.Transform).Stretch();
        var timer = new Image { Color = Color.FromHex("#2E9E4F"), CornerRadius = 48f, Shadow = true, OutlineWidth = 6f, OutlineColor = Gold };
        timerRect.GameObject.AddComponent(timer);
        Icon(timerRect.Transform, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(16f, 4f), 118f);
        // In the 170 high face the title takes the strip from 88 to 156 above the bottom, with the
        // remaining time under it.
        Label(Rect("Title", timerRect.Transform).Stretch(140f, 88f, 16f, 14f), title, 40f, Cream, TextAlign.Center, 4f);
        var tTimer = Label(Rect("Time", timerRect.Transform).Stretch(140f, 14f, 16f, 70f), "05:00", 66f, Color.White,
            TextAlign.Center, 5f);
        // The boost starts in its offer state, with the countdown face hidden.
        timerRect.GameObject.SetActive(false);

        var boost = new BonusSpeed { bt = bt, iTimer = timer, tTimer = tTimer };
        holder.GameObject.AddComponent(boost);
        return boost;
    }

    /// <summary>The offers band: a strip of the HUD along the top of the upgrade panel (it moves with it), holding the
    /// waiting bar, or the play badge over the offers side by side. Cards there cover no column of the map, so a tap
    /// meant for a column never starts a video.</summary>
    private static BonusesReward BuildOffers(RectTransform panel)
    {
        // Anchored to the whole top edge of the panel with the pivot on its own bottom edge, the
        // band stands on top of the panel. The zero width in SizeDelta means exactly the panel's
        // width: 1248 - 24 = 1224.
        var root = Rect("BonusesReward", panel.Transform);
        root.AnchorMin = new Vector2(0f, 1f);
        root.AnchorMax = new Vector2(1f, 1f);
        root.Pivot = new Vector2(0.5f, 0f);
        root.SizeDelta = new Vector2(0f, BAND_HEIGHT);
        root.AnchoredPosition = new Vector2(0f, BAND_GAP);
        // The visible content is a child of the object that carries the component, so hiding it
        // leaves the component's own object active. HudBuilder also takes this rect as the lower
        // limit of the map area for the edge arrows.
        var contenair = Rect("Contenair", root.Transform).Stretch();
        contenair.GameObject.AddComponent(new Image { Color = BandDark, CornerRadius = 40f, Shadow = true, RaycastTarget = true });

        // The waiting bar.
        var bottom = Rect("Bottom", contenair.Transform).Stretch(24f, 0f, 44f, 0f);
        Icon(bottom.Transform, "Icon", "gift-bolt", new Vector2(0f, 0.5f), Vector2.Zero, 150f);
        // The icon ends at 150 and both the title and the track start at 176. Of the band's 230,
        // the title takes 120 to 200 above the bottom and the track 44 to 84.
        Label(Rect("Title", bottom.Transform).Stretch(176f, 120f, 0f, 30f), BoostTexts.OFFERS_WAITING, 60f, Cream,
            TextAlign.Left, 3f);
        var track = Rect("Track", bottom.Transform).Stretch(176f, 44f, 0f, 146f);
        track.GameObject.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.18f), CornerRadius = 19f });
        // The fill covers the whole track and is shown through FillAmount, from 0 for an empty bar
        // to 1 for a full one.
        var fillRect = Rect("Fill", track.Transform).Stretch();
        var fill = new Image { Color = Gold, CornerRadius = 19f, FillAmount = 0f };
        fillRect.GameObject.AddComponent(fill);

        // The play badge that comes with the offers, along the band's top.
        var play = Rect("Play", contenair.Transform).Place(new Vector2(0f, 1f), new Vector2(BAND_PADDING, -BAND_PADDING),
            new Vector2(560f, PLAY_HEIGHT));
        // Half the height as corner radius gives the badge fully round ends.
        var playImage = new Image { Color = Color.FromHex("#E8413C"), CornerRadius = PLAY_HEIGHT / 2f, Shadow = true, Bevel = true };
        play.GameObject.AddComponent(playImage);
        Icon(play.Transform, "Video", "video", new Vector2(0f, 0.5f), new Vector2(8f, 0f), 48f);
        Label(Rect("Title", play.Transform).Stretch(64f, 4f, 20f, 4f), BoostTexts.OFFERS_READY, 44f, Color.White,
            TextAlign.Left, 3f);
        // Beside it, the countdown to the offer that starts by itself.
        var free = Label(Rect("FreeIn", contenair.Transform).Place(new Vector2(1f, 1f), new Vector2(-BAND_PADDING - 8f,
            -BAND_PADDING), new Vector2(560f, PLAY_HEIGHT)), "", 38f, Cream, TextAlign.Right, 3f);

        // The top inset is 2 x 12 + 56 = 80, which clears the badge line and a gap below it. With
        // 12 at the bottom, 138 remains, the height BuildOffer gives a card.
        var row = Rect("Bonuses", contenair.Transform).Stretch(BAND_PADDING, BAND_PADDING, BAND_PADDING,
            (2f * BAND_PADDING) + PLAY_HEIGHT);
        row.GameObject.AddComponent(new HorizontalLayoutGroup { Spacing = BAND_PADDING });
        // Cards by the name they have in OFFERS, so that the component's fields are filled by name
        // and not by position in the table.
        var offers = new Dictionary<string, BonusesRewardButton>();
        // Cards become children of the row in the table's order, which is also the order the
        // layout group sees them in.
        foreach (var o in OFFERS)
        {
            offers[o.Name] = BuildOffer(row.Transform, o.Name, o.Title, o.Icon, Color.FromHex(o.Colour), o.TimeLife, o.Zoom);
        }

        // Each lookup needs a row of that exact name in OFFERS; a renamed or removed row throws
        // KeyNotFoundException here. A new row gets a card from the loop but no field of
        // BonusesReward until one is added below.
        var reward = new BonusesReward
        {
            contenair = contenair.GameObject,
            bonuses = row.GameObject,
            bottom = bottom.GameObject,
            iFillBar = fill,
            iPlay = playImage,
            tFree = free,
            bbThunder = offers["bbThunder"],
            bbSkyBreaker = offers["bbSkyBreaker"],
            bbEarthBreaker = offers["bbEarthBreaker"],
            bbAutoRecolt = offers["bbAutoRecolt"],
            bbDoubleCharacters = offers["bbDoubleCharacters"],
        };
        root.GameObject.AddComponent(reward);
        return reward;
    }

    /// <summary>One offer card: its icon, its name and how long it runs once taken.</summary>
    private static BonusesRewardButton BuildOffer(Transform row, string name, string title, string icon, Color colour,
        float timeLife, int zoom)
    {
        var rect = Rect(name, row);
        // The height is what the band leaves: 230 - 3 x 12 - 56 = 138.
        rect.SizeDelta = new Vector2(OFFER_WIDTH, BAND_HEIGHT - (3f * BAND_PADDING) - PLAY_HEIGHT);
        var bt = Card(rect, Cream, 34f, 6f, colour);
        // A disc, since its radius of 55 is half its side. It ends at 120 from the left, before
        // the title at 128.
        var back = Rect("IconBack", rect.Transform).Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(110f, 110f));
        back.GameObject.AddComponent(new Image { Color = colour, CornerRadius = 55f });
        Icon(back.Transform, "Icon", icon, new Vector2(0.5f, 0.5f), Vector2.Zero, 86f);
        Label(Rect("Title", rect.Transform).Stretch(128f, 70f, 10f, 10f), title, 42f, Ink, TextAlign.Center, 0f);
        // The right inset of 70 keeps the pill off the video icon, which takes 10 to 62 from the
        // right edge. Insets of 12 and 78 leave it 48 high, below the title that starts at 70.
        var pill = Rect("Duration", rect.Transform).Stretch(132f, 12f, 70f, 78f);
        pill.GameObject.AddComponent(new Image { Color = colour, CornerRadius = 26f });
        Icon(pill.Transform, "Clock", "clock", new Vector2(0f, 0.5f), new Vector2(4f, 0f), 42f);
        var time = Label(Rect("Time", pill.Transform).Stretch(48f, 0f, 8f, 0f), BoostTexts.Duration(timeLife), 38f,
            Color.White, TextAlign.Center, 3f);
        Icon(rect.Transform, "Play", "video", new Vector2(1f, 0f), new Vector2(-10f, 12f), 52f);

        // Each card is built with the same key text; the label is handed over as tKey so that the
        // component can change it.
        var key = KeyCap(rect.Transform, "1", Vector2.Zero);
        var offer = new BonusesRewardButton { timeLife = timeLife, zoom = zoom, bt = bt, tTime = time, tKey = key };
        rect.GameObject.AddComponent(offer);
        return offer;
    }

    /// <summary>
    /// Builds the day timer: a dark pill with a sun dial on the left and the time beside it. The
    /// pill is a child of the holder, so it can be hidden without touching the object that carries
    /// the Sun component.
    /// </summary>
    private static Sun BuildSun(Transform parent)
    {
        var holder = Rect("Sun", parent).Place(new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(360f, 120f));
        var content = Rect("Content", holder.Transform).Stretch();
        content.GameObject.AddComponent(new Image { Color = PanelDark, CornerRadius = 60f });
        var dial = Rect("Dial", content.Transform).Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(100f, 100f));
        // Place left the pivot on the dial's left edge; a centred pivot lets it turn on the spot.
        // The position must then move by half the width to keep the dial where it was: 10 + 50 =
        // 60.
        dial.Pivot = new Vector2(0.5f, 0.5f);
        dial.AnchoredPosition = new Vector2(60f, 0f);
        var iSun = new Image { Sprite = "sun" };
        dial.GameObject.AddComponent(iSun);
        var timer = Label(Rect("Time", content.Transform).Stretch(120f, 0f, 20f, 0f), "01:30", 60f, Color.White,
            TextAlign.Center, 4f);
        var sun = new Sun { content = content.GameObject, iSun = iSun, tTimer = timer };
        holder.GameObject.AddComponent(sun);
        return sun;
    }

    /// <summary>
    /// Builds the banner as a full-screen shade, a card and a layer of confetti, made in that order
    /// so that the confetti falls over the card. ThanksButton gets the message text, the confetti
    /// and the shade colour; ModalPanel ties the banner to the keyboard.
    /// </summary>
    private static ThanksButton BuildBanner(Transform parent)
    {
        var root = Rect("ThanksButton", parent).Stretch();
        // Zero scale makes the whole banner invisible and without area while its objects stay
        // active.
        root.Transform.LocalScale = Vector3.Zero;

        var shade = Rect("Shade", root.Transform).Stretch();
        // Starts fully transparent; the colour it is meant to reach is passed to the banner below
        // as shade. As a raycast target over the full screen it keeps taps from the HUD
        // underneath.
        shade.GameObject.AddComponent(new Image { Color = Ink.WithAlpha(0f), RaycastTarget = true });

        var card = Rect("Card", root.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(1000f, 900f));
        card.GameObject.AddComponent(new Image
        {
            Color = Cream,
            CornerRadius = 80f,
            Shadow = true,
            Bevel = true,
            OutlineWidth = 12f,
            OutlineColor = Gold,
            RaycastTarget = true,
        });
        // Label takes just the width of the outline, so its colour is set on the text it returns.
        Label(Rect("Title", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(880f, 130f)),
            BoostTexts.BANNER_TITLE, 110f, Color.FromHex("#E0533D"), TextAlign.Center, 7f).OutlineColor = Color.White;
        var message = Label(Rect("Message", card.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -10f),
            new Vector2(880f, 320f)), "", 70f, Ink, TextAlign.Center, 0f);
        var dismissRect = Rect("Dismiss", card.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(560f, 150f));
        dismissRect.GameObject.AddComponent(new Image
        {
            Color = Color.FromHex("#3FB449"),
            CornerRadius = 75f,
            Shadow = true,
            Bevel = true,
            RaycastTarget = true,
            OutlineWidth = 6f,
            OutlineColor = Color.White,
        });
        dismissRect.GameObject.AddComponent(new Button());
        Label(Rect("Label", dismissRect.Transform).Stretch(20f, 10f, 20f, 10f), BoostTexts.BANNER_DISMISS, 72f, Color.White,
            TextAlign.Center, 6f);
        KeyCap(dismissRect.Transform, "Enter");
        // Hung from the card's top edge and raised by 100, the 190 high coin reaches 90 into the
        // card and stays clear of the title, which starts 150 down.
        Icon(card.Transform, "Coin", "coin", new Vector2(0.5f, 1f), new Vector2(0f, 100f), 190f);

        var confettiRect = Rect("Confetti", root.Transform).Stretch();
        // Each third piece is a round dot (side 34, radius 17) and the others are strips: 16 dots
        // and 32 strips of the 48. Colours repeat through Confetti.COLORS by remainder, so the
        // array may have any length but zero.
        for (var i = 0; i < 48; i++)
        {
            var piece = Rect("Piece", confettiRect.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero,
                i % 3 == 0 ? new Vector2(34f, 34f) : new Vector2(22f, 46f));
            piece.GameObject.AddComponent(new Image
            {
                Color = Confetti.COLORS[i % Confetti.COLORS.Length],
                CornerRadius = i % 3 == 0 ? 17f : 4f,
            });
            // Pieces wait inactive at the centre of the screen.
            piece.GameObject.SetActive(false);
        }

        // The component is given no list of pieces; they are the children of the object it is put
        // on.
        var confetti = new Confetti();
        confettiRect.GameObject.AddComponent(confetti);

        // A dark shade, not the light wash of the design: the cream card and its white confetti need a dark ground to
        // stand out on a bright map, and the dimmed world says that the game has stopped.
        var banner = new ThanksButton { text = message, fxs = [confetti], shade = Ink.WithAlpha(0.55f) };
        root.GameObject.AddComponent(banner);
        // IsUp is a lambda, so the panel reads the banner's present state at each call and not its
        // state at build time. Cancel, Default and, below, the space key all lead to the same
        // Dismiss.
        var panel = new ModalPanel { Layer = ModalLayers.BANNER, IsUp = () => banner.doneWithTimer, Cancel = banner.Dismiss, Default = banner.Dismiss };
        panel.Keys[' '] = banner.Dismiss;
        root.GameObject.AddComponent(panel);
        return banner;
    }

    // Titles and button labels hold texts of the language tables; times and messages are written by the game.
    private static Text Label(RectTransform rect, string value, float size, Color colour, TextAlign align, float outline)
    {
        // The class name is needed: this method hides the imported Label of the same signature,
        // and a bare call would recurse without end.
        var text = UiParts.Label(rect, value, size, colour, align, outline);
        // The name of the rect decides. A text on "Title" or "Label" is registered for
        // translation, one on "Time", "Message" or "FreeIn" is returned as it is, so renaming a
        // rect can switch its translation on or off.
        return rect.GameObject.Name is "Title" or "Label" ? Translated(text) : text;
    }
}
