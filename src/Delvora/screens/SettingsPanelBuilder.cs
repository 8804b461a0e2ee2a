/*
 * Creates the settings panel's objects and hands the controls to the settings manager, which
 * receives them through its public fields. Build works from the card inwards: it first derives the
 * card's height from what the platform offers, then places the rows from the top edge down and the
 * version and notation rows from the bottom edge up. The desktop section and the save row are
 * built when the platform supplies display settings or a save transfer. Volume bars, the save row,
 * the statistics button and the notation choice are components of their own and get their parts
 * directly. Texts that show a state start empty.
 */
using System.Numerics;
using Delvora.Engine.Platform;
using Delvora.Engine.Rendering;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Services;
using static Delvora.Screens.UiParts;

namespace Delvora.Screens;

/// <summary>Builds the settings panel's canvas under the settings service's object: a dark backdrop, the card with its
/// title and close button, the row of switches and the language button, the privacy button, the desktop section
/// (data folder, full screen, frame cap, anti-aliasing) and the version line. Drawn above the HUD. Texts that are
/// keys of the language tables carry an <see cref="I18nElement"/>.</summary>
public static class SettingsPanelBuilder
{
    /// <summary>
    /// Sort order of the settings canvas among the canvases; ModalLayers.PANELS, given to the
    /// ModalPanel below, is a separate setting.
    /// </summary>
    public const int SORT_ORDER = 100;

    private const float CARD_WIDTH = 1040f;
    private const float SWITCH_SIZE = 220f;
    /// <summary>
    /// Height added to the card for the notation row near its bottom; the save row's position
    /// counts on it too.
    /// </summary>
    private const float NOTATION_ROW = 200f;
    private const float SAVE_ROW_HEIGHT = 190f;
    /// <summary>
    /// Height of the two volume rows together, one half each. The rows below subtract it from their
    /// own positions, so changing it here moves them along.
    /// </summary>
    private const float VOLUMES_HEIGHT = 170f;
    /// <summary>
    /// Number of steps in a volume bar. The step heights divide by this number less one, so it has
    /// to be at least 2.
    /// </summary>
    private const int VOLUME_STEPS = 10;

    /// <summary>The card's room: the canvas's height less the banner strip and a margin, centred in it.</summary>
    private const float FIT_HEIGHT = 2440f;
    /// <summary>
    /// Upward shift of a card that had to be shrunk, in place of the usual 40. On a canvas 2688
    /// high, a card fitted to 2440 then leaves 204 below it and 44 above.
    /// </summary>
    private const float FIT_OFFSET = 80f;


    /// <summary>
    /// Builds the panel under the owner and fills the manager's fields. The platform decides the
    /// extent: null DisplaySettings or a null SaveTransfer leaves out that part and its share of
    /// the height.
    /// </summary>
    public static void Build(GameObject owner, SettingManager manager, IPlatform platform)
    {
        var canvasGo = new GameObject("SettingsCanvas");
        canvasGo.AddComponent(new RectTransform());
        canvasGo.AddComponent(new UiCanvas { Platform = platform, SortOrder = SORT_ORDER });
        canvasGo.Transform.SetParent(owner.Transform, false);

        var content = Rect("Content", canvasGo.Transform).Stretch();
        // The backdrop and the card both hang under this object, so switching it off hides the
        // whole panel while the canvas stays in place.
        manager.content = content.GameObject;

        var backdrop = Rect("BlackBG", content.Transform).Stretch();
        backdrop.GameObject.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.62f), RaycastTarget = true });
        // The backdrop is one large button behind the card. A white pressed tint leaves its colour
        // as it is, so the screen doesn't flash when it is pressed.
        manager.bCloseBlackBG = AddButton(backdrop, pressed: new Color(1f, 1f, 1f));

        var display = platform.DisplaySettings;
        // Without a desktop section the height is 900 + 200 + 170 = 1270, with one 2150 + 200 +
        // 170 = 2520. The save row adds 190, for 1460 or 2710.
        var cardHeight = (display is null ? 900f : 2150f) + NOTATION_ROW + VOLUMES_HEIGHT;
        var transfer = platform.SaveTransfer;
        if (transfer is not null)
        {
            cardHeight += SAVE_ROW_HEIGHT;
        }

        var card = Rect("Card", content.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f),
            new Vector2(CARD_WIDTH, cardHeight));
        // A card taller than the room between the banner and the top is drawn a little smaller, whole.
        var fit = MathF.Min(1f, FIT_HEIGHT / cardHeight);
        // The two heights with a desktop section exceed 2440 and are scaled: 2520 by about 0.97
        // and 2710 by about 0.90. The scale applies to the card's children too, so their positions
        // stay in unscaled units.
        if (fit < 1f)
        {
            card.AnchoredPosition = new Vector2(0f, FIT_OFFSET);
            card.Transform.LocalScale = new Vector3(fit, fit, 1f);
        }
        // The card takes raycasts itself, so a press on an empty part of it doesn't fall through
        // to the closing backdrop behind.
        card.GameObject.AddComponent(new Image { Color = Cream, CornerRadius = 60f, Shadow = true, RaycastTarget = true });

        // Clear of the close button and its key cap on the right, and as far from the left edge.
        Label(Rect("Title", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(CARD_WIDTH - 660f, 120f)),
            "Settings", 86f, Ink, outline: 0f, translate: true);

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
        // Has to be set before the ModalPanel below is created, because that reads manager.bClose
        // right away for both its cancel and its default button.
        manager.bClose = AddButton(close);
        UiParts.KeyCapBeside(close.Transform, "Esc");
        // Built as the services template: the panel names its close button, which a copy remaps to its own.
        content.GameObject.AddComponent(new ModalPanel
        {
            Layer = ModalLayers.PANELS,
            OpenKey = PanelKeys.SETTINGS,
            CancelButton = manager.bClose,
            DefaultButton = manager.bClose,
        });
        Label(Rect("X", close.Transform).Stretch(), "\u00D7", 96f, Color.White, outline: 0f);

        // The width is given as 0 because the layout group sizes the row to its content: four
        // tiles of 220 and three gaps of 24 make 952, within the card's 1040.
        var row = Rect("PanelBts", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -220f),
            new Vector2(0f, SWITCH_SIZE + 40f));
        row.GameObject.AddComponent(new HorizontalLayoutGroup { FitContent = true, Spacing = 24f });
        manager.panelBts = row.GameObject;
        (manager.bSoundEffect, manager.tSoundEffect) = Switch(row.Transform, "BtSoundEffect", "Sound");
        (manager.bSoundMusic, manager.tSoundMusic) = Switch(row.Transform, "BtSoundMusic", "Music");
        (manager.bVibration, manager.tVibration) = Switch(row.Transform, "BtVibration", "Vibration");

        var lang = Rect("BtLang", row.Transform);
        // Sized like the switches but given no position, since the row's layout group sets it. The
        // tile is built by hand because it holds a flag and a name where a switch has its state.
        lang.SizeDelta = new Vector2(SWITCH_SIZE, SWITCH_SIZE + 40f);
        lang.GameObject.AddComponent(new Image
        {
            Color = Color.White,
            CornerRadius = 36f,
            Bevel = true,
            Shadow = true,
            RaycastTarget = true,
            OutlineWidth = 5f,
            OutlineColor = Blue,
        });
        manager.bLang = AddButton(lang);
        var flag = Rect("Flag", lang.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(126f, 84f));
        // Starts as a plain white plate without a sprite; the manager holds the image so that it
        // can set the flag of the current language.
        manager.iLangFlag = new Image { Color = Color.White, CornerRadius = 8f, OutlineWidth = 3f, OutlineColor = Ink.WithAlpha(0.4f) };
        flag.GameObject.AddComponent(manager.iLangFlag);
        manager.tLang = Label(Rect("Name", lang.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(200f, 60f)),
            "", 38f, Blue, outline: 0f);
        Label(Rect("Caption", lang.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(200f, 62f)),
            "Language", 40f, Ink, outline: 0f, translate: true);

        // The row of switches ends at -220 - 260 = -480, so the volumes start 15 below it.
        BuildVolumes(card.Transform, -495f);

        // Left half of a pair with the statistics button: both are 460 wide and 245 off the
        // centre, which leaves 30 between them. The two compute the same height, so move them
        // together.
        var privacy = Rect("BtDataPrivacy", card.Transform).Place(new Vector2(0.5f, 1f), new Vector2(-245f, -540f - VOLUMES_HEIGHT),
            new Vector2(460f, 130f));
        privacy.GameObject.AddComponent(new Image
        {
            Color = Blue,
            CornerRadius = 65f,
            Bevel = true,
            Shadow = true,
            RaycastTarget = true,
        });
        manager.bDataPrivacy = AddButton(privacy);
        Label(Rect("Text", privacy.Transform).Stretch(30f, 0f, 30f, 0f), "Privacy", 56f, Color.White, outline: 4f,
            translate: true);

        BuildStatisticsButton(card.Transform, manager);

        // Without display settings the manager's desktop fields, gDesktop and displaySettings
        // among them, are not set here.
        if (display is not null)
        {
            BuildDesktop(card.Transform, manager, display);
        }

        if (transfer is not null)
        {
            // Places the row's top 540 above the card's bottom, whatever the card's height. In a
            // card of 2710 that is -2170, 20 below the desktop section; the row then ends 350
            // above the bottom, 50 clear of the notation row.
            BuildSaveTransfer(card.Transform, transfer, -cardHeight + SAVE_ROW_HEIGHT + NOTATION_ROW + 150f);
        }

        // A button without a visible face: the clear image is there to take the presses, and the
        // version text lies over it.
        var version = Rect("BtVersion", card.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(800f, 90f));
        version.GameObject.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
        manager.bVersion = AddButton(version, pressed: new Color(1f, 1f, 1f));
        manager.tVersion = Label(Rect("Text", version.Transform).Stretch(), "", 40f, Muted, outline: 0f);

        // The number notation, above the version line.
        Label(Rect("NotationCaption", card.Transform).Place(new Vector2(0f, 0f), new Vector2(60f, 160f), new Vector2(300f, 140f)),
            Expedition.NotationChoice.CAPTION, 46f, Ink, outline: 0f, align: TextAlign.Left, translate: true);
        // Anchored to the bottom, like its caption, so it keeps its place when optional sections
        // change the card's height. It takes 160 to 300 above the edge, over the version line at
        // 40 to 130.
        var notation = Rect("BtNotation", card.Transform).Place(new Vector2(1f, 0f), new Vector2(-60f, 160f), new Vector2(620f, 140f));
        notation.GameObject.AddComponent(new Expedition.NotationChoice
        {
            bt = Card(notation, Color.White, 50f, 5f, Blue),
            tValue = Label(Rect("Value", notation.Transform).Stretch(20f, 0f, 20f, 0f), "", 50f, Blue, outline: 0f),
        });
    }

    private static void BuildDesktop(Transform card, SettingManager manager, IDisplaySettings display)
    {
        // Starts at -890, below the privacy and statistics buttons that end at -840, and reaches
        // to -2150. The card's height and the save row's place count on this size.
        var section = Rect("Desktop", card).Place(new Vector2(0.5f, 1f), new Vector2(0f, -720f - VOLUMES_HEIGHT), new Vector2(CARD_WIDTH - 80f, 1260f));
        section.GameObject.AddComponent(new Image { Color = Color.White.WithAlpha(0.7f), CornerRadius = 40f });
        // The section's object and the display settings go to the manager together, so that it can
        // show the section and apply the choices made in it.
        manager.gDesktop = section.GameObject;
        manager.displaySettings = display;

        Label(Rect("Caption", section.Transform).Place(new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(700f, 80f)),
            "Data folder", 46f, Ink, outline: 0f, align: TextAlign.Left, translate: true);
        // Starts empty and is not translated, as it shows a path and not a language key.
        manager.tDataFolder = Label(Rect("Path", section.Transform).Place(new Vector2(0f, 1f), new Vector2(40f, -120f),
            new Vector2(CARD_WIDTH - 160f, 70f)), "", 44f, Muted, outline: 0f, align: TextAlign.Left);
        manager.tDataFolder.Bold = false;
        // A long path keeps its size and loses its middle.
        manager.tDataFolder.GameObject.AddComponent(new Hud.MiddleElision { text = manager.tDataFolder });
        var open = Rect("BtOpenFolder", section.Transform).Place(new Vector2(1f, 1f), new Vector2(-40f, -26f), new Vector2(220f, 90f));
        open.GameObject.AddComponent(new Image { Color = Blue, CornerRadius = 45f, Bevel = true, RaycastTarget = true });
        manager.bOpenFolder = AddButton(open);
        Label(Rect("Text", open.Transform).Stretch(10f, 0f, 10f, 0f), "Open", 44f, Color.White, outline: 3f, translate: true);

        (manager.bFullScreen, manager.tFullScreen) = Choice(section.Transform, "BtFullScreen", "Full screen", -250f);
        (manager.bFrameCap, manager.tFrameCap) = Choice(section.Transform, "BtFrameCap", "Frame rate", -590f);
        (manager.bQuality, manager.tQuality) = Choice(section.Transform, "BtQuality", "Anti-aliasing", -930f);
    }

    /// <summary>The sound and music volumes under the switches: a caption, a row of steps and the percentage.</summary>
    private static void BuildVolumes(Transform card, float y)
    {
        // The key tells the bar which volume it stands for. The caption is the same language key
        // as the matching switch above.
        var effects = BuildVolumeBar(card, "SoundVolume", "Sound", SoundVolumes.EFFECTS, y);
        // Plays a short sound when the bar reports a change, so that the new level can be heard.
        // The sound manager is looked up at that moment and not during Build; without one nothing
        // is played.
        effects.onChange = () => OMManager.instance.soundManager?.PlayEffect("Pop", 0.8f);
        var music = BuildVolumeBar(card, "MusicVolume", "Music", SoundVolumes.MUSIC, y - VOLUMES_HEIGHT / 2f);
        // Passes a change on through ApplyMusicVolume, again with the sound manager looked up at
        // the time of the change.
        music.onChange = () => OMManager.instance.soundManager?.ApplyMusicVolume();
    }

    /// <summary>
    /// Builds one row with caption, steps and percentage. The caller sets onChange on the returned
    /// bar.
    /// </summary>
    private static VolumeBar BuildVolumeBar(Transform card, string name, string caption, string key, float y)
    {
        // Ten steps of 48 with nine gaps of 8 take 552, from 260 to 812 in the row's 960. The
        // percentage starts at 826, so more or wider steps would run into it.
        const float STEP_WIDTH = 48f;
        const float STEP_GAP = 8f;
        var row = Rect(name, card).Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(CARD_WIDTH - 80f, 80f));
        var label = Label(Rect("Caption", row.Transform).Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(240f, 70f)),
            caption, 42f, Ink, outline: 0f, align: TextAlign.Left, translate: true);
        label.Bold = false;
        // The two arrays run in parallel: bSteps[i] is the button over the image iSteps[i].
        var bar = new VolumeBar
        {
            key = key,
            bSteps = new Button[VOLUME_STEPS],
            iSteps = new Image[VOLUME_STEPS],
        };
        // The heights run evenly from 30 for the first step to 70 for the last; step 4, for
        // example, gets 30 + 160 / 9, about 47.8. The product is a float before the division, so
        // no fraction is lost.
        for (var i = 0; i < VOLUME_STEPS; i++)
        {
            // The steps grow from left to right, as a volume does.
            var height = 30f + 40f * i / (VOLUME_STEPS - 1);
            var step = Rect("Step" + i, row.Transform).Place(new Vector2(0f, 0.5f),
                new Vector2(260f + i * (STEP_WIDTH + STEP_GAP), 0f), new Vector2(STEP_WIDTH, 76f));
            // The pressed area is a clear image 76 high, whatever the height of the visible bar in
            // it, so the short steps are as easy to hit as the tall ones.
            step.GameObject.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
            bar.bSteps[i] = AddButton(step);
            var fill = Rect("Fill", step.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(STEP_WIDTH, height));
            // Steps start unlit; the bar holds the images so that it can colour them by the
            // volume.
            bar.iSteps[i] = new Image { Color = VolumeBar.UNLIT, CornerRadius = 10f };
            fill.GameObject.AddComponent(bar.iSteps[i]);
        }

        bar.tPercent = Label(Rect("Percent", row.Transform).Place(new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(130f, 70f)),
            "", 42f, Blue, outline: 0f, align: TextAlign.Right);
        // Attached after the loop, when both arrays and the percentage are filled, so the bar
        // doesn't start with empty slots.
        row.GameObject.AddComponent(bar);
        return bar;
    }

    /// <summary>"Statistics" beside "Privacy": closes the settings panel and opens the statistics panel.</summary>
    private static void BuildStatisticsButton(Transform card, SettingManager manager)
    {
        // Mirror image of the privacy button: same height and size, 245 to the right of the centre
        // instead of the left.
        var rect = Rect("BtStatistics", card).Place(new Vector2(0.5f, 1f), new Vector2(245f, -540f - VOLUMES_HEIGHT), new Vector2(460f, 130f));
        rect.GameObject.AddComponent(new Image { Color = Blue, CornerRadius = 65f, Bevel = true, Shadow = true, RaycastTarget = true });
        var button = AddButton(rect);
        Label(Rect("Text", rect.Transform).Stretch(30f, 0f, 30f, 0f), "Statistics", 56f, Color.White, outline: 4f, translate: true);
        // The component gets the settings manager as well as the button, since it has to close
        // that panel before the other one takes its place.
        rect.GameObject.AddComponent(new StatisticsButton { bOpen = button, settings = manager });
    }

    /// <summary>"Export save" and "Import save" side by side, with the outcome's line under them.</summary>
    private static void BuildSaveTransfer(Transform card, ISaveTransfer transfer, float y)
    {
        // The row's 190 holds the buttons in the top 120 and the status line from 130 to 186.
        var rowRect = Rect("SaveTransfer", card).Place(new Vector2(0.5f, 1f), new Vector2(0f, y),
            new Vector2(CARD_WIDTH - 80f, SAVE_ROW_HEIGHT));
        var row = new SaveTransferRow { transfer = transfer };
        // Local because both buttons hang under this row and differ just in name, caption and
        // side. At 235 off the centre and 440 wide they leave 30 between them.
        Button SaveButton(string name, string caption, float x)
        {
            var rect = Rect(name, rowRect.Transform).Place(new Vector2(0.5f, 1f), new Vector2(x, 0f), new Vector2(440f, 120f));
            rect.GameObject.AddComponent(new Image { Color = Blue, CornerRadius = 60f, Bevel = true, Shadow = true, RaycastTarget = true });
            var button = AddButton(rect);
            Label(Rect("Text", rect.Transform).Stretch(20f, 0f, 20f, 0f), caption, 50f, Color.White, outline: 3f, translate: true);
            return button;
        }

        row.bExport = SaveButton("BtExportSave", "Export save", -235f);
        row.bImport = SaveButton("BtImportSave", "Import save", 235f);
        // Empty until there is an outcome to report. It is registered for translation, so the
        // outcome should be set as a language key.
        row.tStatus = Label(Rect("Status", rowRect.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -130f),
            new Vector2(CARD_WIDTH - 80f, 56f)), "", 38f, Muted, outline: 0f, translate: true);
        row.tStatus.Bold = false;
        rowRect.GameObject.AddComponent(row);
    }

    /// <summary>
    /// Makes a tile with a fixed, translated caption and an empty state text. The button and the
    /// state go back to the caller, which stores them on the manager.
    /// </summary>
    private static (Button, Text) Switch(Transform parent, string name, string caption)
    {
        var rect = Rect(name, parent);
        // Size alone is set; the parent's layout group decides the position.
        rect.SizeDelta = new Vector2(SWITCH_SIZE, SWITCH_SIZE + 40f);
        var button = Card(rect, Color.White, 36f, 5f, Blue);
        Label(Rect("Caption", rect.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(200f, 70f)),
            caption, 40f, Ink, outline: 0f, translate: true);
        var state = Label(Rect("State", rect.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(200f, 90f)),
            "", 60f, Blue, outline: 0f);
        return (button, state);
    }

    /// <summary>
    /// Makes a caption with a wide button under it and returns the button and its empty value text.
    /// The block reaches 250 below y, so the callers' step of 340 leaves 90 between one choice and
    /// the next.
    /// </summary>
    private static (Button, Text) Choice(Transform parent, string name, string caption, float y)
    {
        // The caption is a sibling of the button and not its child, hence the name with "Caption"
        // added to tell the two apart.
        Label(Rect(name + "Caption", parent).Place(new Vector2(0f, 1f), new Vector2(40f, y), new Vector2(700f, 80f)),
            caption, 46f, Ink, outline: 0f, align: TextAlign.Left, translate: true);
        var rect = Rect(name, parent).Place(new Vector2(0.5f, 1f), new Vector2(0f, y - 100f), new Vector2(720f, 150f));
        var button = Card(rect, Color.White, 50f, 5f, Blue);
        var value = Label(Rect("Value", rect.Transform).Stretch(20f, 0f, 20f, 0f), "", 58f, Blue, outline: 0f);
        return (button, value);
    }

    /// <summary>
    /// Puts a Button on an object that needs an image taking raycasts to be pressed. Without a
    /// pressed colour the button keeps its own default tint.
    /// </summary>
    private static Button AddButton(RectTransform rect, Color? pressed = null)
    {
        var button = new Button();
        if (pressed is { } p)
        {
            button.PressedTint = p;
        }

        rect.GameObject.AddComponent(button);
        return button;
    }

    /// <summary>
    /// Hides the Label imported from UiParts: calls in this class reach this one, which takes the
    /// outline before the alignment and can register the text for translation. Ask for translation
    /// when the value is a language key, not for values such as a path or a percentage.
    /// </summary>
    private static Text Label(RectTransform rect, string value, float size, Color colour, float outline,
        TextAlign align = TextAlign.Center, bool translate = false)
    {
        // The class name is needed here, since a bare Label would be looked up in this class and
        // not in UiParts. Alignment and outline change places in the call.
        var text = UiParts.Label(rect, value, size, colour, align, outline);
        return translate ? Translated(text) : text;
    }
}
