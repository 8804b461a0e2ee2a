/*
 * Opens one screen of the game per case, lays it out at four window sizes and compares the boxes
 * of all visible texts pair by pair. Open brings up the screen once; for each size the canvases
 * are then resized, the game stepped and the layout run before Glyphs works out where each text is
 * really drawn. The boxes come from the measured glyphs and not from the text's rectangle, so
 * empty room around a text does not count. Overlaps are collected over all sizes and reported
 * together at the end.
 */
using System.Numerics;
using Delvora.Desktop.Services;
using Delvora.Desktop.Tests.Support;
using Delvora.Desktop.UI;
using Delvora.Desktop.Window;
using Delvora.Engine.Scene;
using Delvora.Engine.UI;
using Delvora.Expedition;
using Delvora.Frame;
using Delvora.Hud;
using Delvora.Services;

namespace Delvora.Desktop.Tests.Window;

/// <summary>The HUD, every panel and every toast laid out at the reference size, the default window on a 1440-high
/// screen, the smallest portrait window and a landscape one, in English and in languages with long words (German)
/// and other letters (Polish, Russian), with the window's own font: no two texts on screen may lie over each
/// other.</summary>
[Collection(GameCollection.NAME)]
public sealed class LayoutTests
{
    /// <summary>
    /// Taken off every side of both boxes, in canvas units, so two texts must cross by about 4
    /// before they count as overlapping.
    /// </summary>
    private const float SLACK = 2f;

    private static readonly (int Width, int Height)[] Sizes = [(1248, 2688), (601, 1296), (376, 810), (1280, 720)];

    /// <summary>
    /// Every language with every screen: 4 x 11 makes 44 cases, each with a game of its own.
    /// </summary>
    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { "EN", "DE", "PL", "RU" })
        {
            foreach (var screen in new[] { "hud", "toasts", "settings", "statistics", "perks", "achievements", "expedition", "gifts",
                         "offline", "completion", "help" })
            {
                data.Add(language, screen);
            }
        }

        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void No_two_texts_on_screen_overlap_at_any_window_size(string language, string screen)
    {
        var (bold, regular) = (UiFonts.Metrics(bold: true), UiFonts.Metrics(bold: false));
        Skip.If(bold is null || regular is null, "no TrueType font installed");
        using var game = new DesktopGame();
        var scene = game.App.Scene;
        game.Root.dataManager!.SetLanguage(language);
        game.Step(1f);
        // Uses the same faces as the overlap check, so the card arranges its lines by the widths
        // they are later judged by.
        var help = new HelpCard((text, size, heavy) => (heavy ? bold! : regular!).Measure(text, size, size * HelpCard.LETTER_SPACING).X);
        help.Attach(scene, null);
        var toasts = new NotificationToasts((LocalNotificationService)game.Services.Get<ILocalNotifications>()!, game.Platform);
        toasts.Attach(scene, null);
        // Opened once, before the sizes, so the screen also has to follow a change of window size
        // while it is open.
        Open(game, screen, help, toasts);
        var overlaps = new List<string>();
        foreach (var (width, height) in Sizes)
        {
            foreach (var canvas in scene.FindAll<UiCanvas>(includeInactive: true))
            {
                // Inactive canvases are resized too, so one that becomes active in the step below
                // already has the right size.
                canvas.SetScreenSize(width, height);
            }

            // The help card and the toasts are not part of the game's own step and need their own
            // updates; the layout comes last so that it sees what all of them changed.
            game.Step(0.2f);
            help.Update(0f);
            toasts.Update(0f);
            foreach (var canvas in scene.FindAll<UiCanvas>())
            {
                canvas.Layout();
            }

            // With a dialog open only the texts inside the top one are compared, because it may
            // rightly lie over the texts behind it. Without one, all texts count.
            var top = ModalStack.Of(scene)?.Top?.GameObject;
            // Leaves out blank and almost transparent texts, the coin popups, and texts that their
            // scroll view hides completely.
            var boxes = scene.FindAll<Text>()
                .Where(t => t.Value.Trim().Length > 0 && t.Color.A > 0.05f && (top is null || Under(t.GameObject, top)))
                .Where(t => t.GetComponentInParent<CoinPopups>() is null)
                .Select(t => (t.Value, Box: Glyphs(t, t.Bold ? bold! : regular!)))
                .Where(b => b.Box is not null)
                .Select(b => (b.Value, Box: b.Box!.Value))
                .ToList();
            // Without any text the pair check would pass and prove nothing.
            Assert.NotEmpty(boxes);
            for (var i = 0; i < boxes.Count; i++)
            {
                for (var j = i + 1; j < boxes.Count; j++)
                {
                    if (Shrunk(boxes[i].Box).Overlaps(Shrunk(boxes[j].Box)))
                    {
                        overlaps.Add($"{width} x {height}: \"{boxes[i].Value}\" {boxes[i].Box} and \"{boxes[j].Value}\" {boxes[j].Box}");
                    }
                }
            }
        }

        Assert.True(overlaps.Count == 0, $"{screen} in {language}:\n" + string.Join("\n", overlaps));
    }

    private static void Open(DesktopGame game, string screen, HelpCard help, NotificationToasts toasts)
    {
        var scene = game.App.Scene;
        var hud = scene.FindFirst<LongGameHud>(includeInactive: true)!;
        // "hud" has no case here: it leaves the plain HUD on screen.
        switch (screen)
        {
            case "toasts":
                // Both kinds of message are raised, the HUD's own toast and a notification, so
                // that they are checked against each other as well.
                hud.Toast("Achievement: Tap 100 times  +3 relics");
                game.Root.pushNotificationManager!.SendNotification("later", "Delvora", "Your workers are waiting!", 0, oAlert: true,
                    oSound: false, oBadge: false, numberBadge: 0, repeats: false, ShowInForeground: true, category: "", threadIosOnly: "");
                game.Step(0.2f);
                // A full poll interval is passed at once so that this update looks for the
                // notification; the assertion below makes sure that it is really showing.
                toasts.Update(NotificationToasts.POLL_SECONDS);
                Assert.True(toasts.Showing);
                break;
            case "settings":
                game.Root.settingManager!.Show();
                break;
            case "statistics":
                scene.FindFirst<StatisticsPanel>(includeInactive: true)!.Show();
                break;
            case "perks":
                hud.menuPerks!.Display();
                break;
            case "achievements":
                hud.menuAchievements!.Display();
                break;
            case "expedition":
                hud.menuExpedition!.Display();
                break;
            case "gifts":
                OMBehaviour.GAME.menuReward!.Display();
                break;
            case "offline":
                // Stored before the panel opens, so that it finds an offer to show.
                ADataManager.SetString(Rewards.MenuGift.OPEN_OFFER, "125;123456");
                OMBehaviour.GAME.menuGift!.Display();
                break;
            case "completion":
                OMBehaviour.GAME.menuWin!.Display();
                break;
            case "help":
                help.Visible = true;
                break;
        }
    }

    private static bool Under(GameObject go, GameObject root)
    {
        // Starts at the object itself, so the root counts as lying under itself.
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, root))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The glyphs' box on the canvas (laid out in the text's own rectangle, then turned and scaled with it), cut
    /// to the scroll views around the text; null when they cut it away.</summary>
    private static UiBox? Glyphs(Text text, FontFace face)
    {
        var rect = text.GetComponent<RectTransform>()!;
        var (_, _, measured) = TextFit.Fit(text, face, rect.Size.X);
        // Local coordinates have their origin at the pivot: a size of 200 x 50 with pivot 0.5, 0.5
        // has its lower left corner at -100, -25, and the middle line is at 0.
        var low = -rect.Pivot * rect.Size;
        var left = TextFit.Left(text, low.X, rect.Size.X, measured.X);
        var middle = low.Y + rect.Size.Y / 2f;
        var a = rect.LocalToCanvas(new Vector2(left, middle - measured.Y / 2f));
        var b = rect.LocalToCanvas(new Vector2(left + measured.X, middle + measured.Y / 2f));
        // Turning or mirroring can swap the two corners, so the smaller and larger values are
        // sorted out again.
        var glyphs = new UiBox(Vector2.Min(a, b), Vector2.Max(a, b));
        // Goes on to the top, so that nested scroll views each cut away their part.
        for (var t = rect.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is not null && t.GameObject.GetComponent<RectTransform>() is { } view)
            {
                var clip = UiBox.Of(view);
                var min = Vector2.Max(glyphs.Min, clip.Min);
                var max = Vector2.Min(glyphs.Max, clip.Max);
                // Nothing is left inside the view, or only an edge without area.
                if (min.X >= max.X || min.Y >= max.Y)
                {
                    return null;
                }

                glyphs = new UiBox(min, max);
            }
        }

        return glyphs;
    }

    private static UiBox Shrunk(UiBox box) => new(box.Min + new Vector2(SLACK), box.Max - new Vector2(SLACK));
}
