/*
 * Checks scheduled local notifications on a real temporary folder and the toasts that later show
 * them. The folder is the state that outlives a service: building a second service over it stands
 * for restarting the program, and moving the clock field between the two makes entries fall due
 * while nothing runs. The first tests work on the service directly, one runs two whole games over
 * one folder, and the rest drive the toasts by hand with Update, passing elapsed seconds, to see
 * when they hold back and when they run out.
 */
using Delvora.Desktop.Hosting;
using Delvora.Desktop.Services;
using Delvora.Desktop.Tests.Support;
using Delvora.Engine.Logging;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Desktop.Tests.Services;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters because
/// these tests reach the game through static members such as OMBehaviour.GAME and ADataManager.
/// </summary>
[Collection(GameCollection.NAME)]
public sealed class LocalNotificationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "delvora-notif-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog _log = new();
    /// <summary>
    /// The platforms built here receive a lambda that reads this field, so assigning it moves time
    /// even for a service that already exists.
    /// </summary>
    private DateTimeOffset _now = new(2026, 3, 1, 9, 0, 0, TimeSpan.Zero);

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private LocalNotificationService Service() =>
        new(_dir, new RaylibPlatform(_dir, windowed: false, dev: false, () => _now), _log);

    /// <summary>
    /// The fire time is fixed from the clock at this call; moving the clock later brings it closer
    /// instead of shifting it.
    /// </summary>
    private ScheduledNotification At(string key, string text, double minutes, double? repeatMinutes = null) => new()
    {
        Key = key,
        Title = "Delvora",
        Text = text,
        FireTime = _now.AddMinutes(minutes),
        RepeatInterval = repeatMinutes is { } r ? TimeSpan.FromMinutes(r) : null,
    };

    [Fact]
    public void NotificationsAreKeptByKeyAndSurviveARestart()
    {
        var first = Service();
        first.Schedule(At("coins", "100 coins", 360));
        first.Schedule(At("daily", "come back", 1440, repeatMinutes: 1440));
        // The same key again replaces the earlier entry, which is why one pending item with 250
        // coins is expected below.
        first.Schedule(At("coins", "250 coins", 360));
        first.Cancel("daily");
        // Cancelling a key that was not scheduled has to pass without an exception.
        first.Cancel("unknown");

        var again = Service();
        var pending = Assert.Single(again.Pending);
        Assert.Equal(("coins", "250 coins", _now.AddMinutes(360)), (pending.Key, pending.Text, pending.FireTime));
        Assert.Empty(again.Missed);
        Assert.False(File.Exists(Path.Combine(_dir, "notifications.json.tmp")));
    }

    [Fact]
    public void ThoseThatFellDueWhileClosedShowAtStartNewestFirstAndRepeatingOnesMoveOn()
    {
        var service = Service();
        service.Schedule(At("a", "first", 10));
        service.Schedule(At("b", "second", 20));
        service.Schedule(At("hourly", "each hour", 30, repeatMinutes: 60));
        service.Schedule(At("later", "tomorrow", 24 * 60));

        // The clock goes from 9:00 to 12:00, past 9:10, 9:20 and 9:30. Stepping by whole hours
        // from 9:30, the repeating entry's next time after noon is 12:30, inside the accepted
        // range of noon to 13:00.
        _now = _now.AddHours(3);
        var restarted = Service();

        Assert.Equal(["each hour", "second", "first"], restarted.Missed.Select(n => n.Text));
        Assert.Equal(["hourly", "later"], restarted.Pending.Select(n => n.Key).Order());
        var hourly = restarted.Pending.Single(n => n.Key == "hourly");
        Assert.True(hourly.FireTime > _now && hourly.FireTime <= _now.AddHours(1));

        // Entries listed as missed are not handed out a second time, and the hourly one is still
        // ahead; an hour later, at 13:00, it alone is due, as the last entry waits until 9:00 the
        // next day.
        Assert.Empty(restarted.TakeDue(_now));
        _now = _now.AddHours(1);
        Assert.Equal(["each hour"], restarted.TakeDue(_now).Select(n => n.Text));
    }

    [Fact]
    public void AMalformedFileIsSetAsideWithOneLineAndSchedulingGoesOn()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "notifications.json");
        File.WriteAllText(file, "{ not json");

        var service = Service();
        Assert.Empty(service.Pending);
        Assert.Single(_log.Lines, l => l.Message.Contains("cannot read", StringComparison.Ordinal));
        Assert.Equal("{ not json", File.ReadAllText(file + ".damaged"));

        service.Schedule(At("coins", "100 coins", 360));
        // A new service has to find the entry, which shows that a readable file took the damaged
        // one's place.
        Assert.Single(Service().Pending);
    }

    [Fact]
    public void RepeatedLaunchesKeepOneCopyOfEachAutomaticNotificationAndNowOnesFireAtOnce()
    {
        var dir = Path.Combine(Path.GetTempPath(), "delvora-launch-" + Guid.NewGuid().ToString("N"));
        // The first game has to end before the second opens the same folder.
        using (var first = new DesktopGame(dataDir: dir))
        {
            first.Step(0.2f);
            first.App.Quit();
        }

        using var second = new DesktopGame(dataDir: dir);
        second.Step(0.2f);
        var service = second.Services.Get<ILocalNotifications>() as LocalNotificationService;
        // Sorting keeps duplicates, so a second copy left by the relaunch would fail here; the
        // coins entry is left out of the comparison whether or not it exists.
        Assert.Equal(["comeback", "daily"], service!.Pending.Select(n => n.Key).Where(k => k != "coins").Order());

        second.Root.pushNotificationManager!.SendNotification("now", "Delvora", "at once", 0);
        Assert.Equal(["at once"], service.TakeDue(second.Platform.UtcNow).Select(n => n.Text));
    }

    [Fact]
    public void ToastsWaitBehindAPanelWithoutCountingDownAndShowOnceItCloses()
    {
        var service = Service();
        service.Schedule(At("a", "first", 10));
        _now = _now.AddHours(1);
        var restarted = Service();
        RunContext.EnterDetached("toasts");
        var scene = new Engine.Scene.Scene(new Engine.Time.GameClock(), new Engine.Time.GameRandom(1), _log);
        var toasts = new NotificationToasts(restarted, new RaylibPlatform(_dir, windowed: false, dev: false, () => _now));
        toasts.Attach(scene, null);
        var panel = new Engine.Scene.GameObject("Panel");
        panel.AddComponent(new Engine.UI.RectTransform());
        panel.AddComponent(new Engine.UI.ModalPanel { Layer = Screens.ModalLayers.PANELS });
        scene.Add(panel, scene.RootObjects[0].Transform);

        // Three toast lifetimes pass behind the panel and both lines are still queued, so hidden
        // time is not charged to them.
        toasts.Update(NotificationToasts.TOAST_SECONDS * 3);
        Assert.False(toasts.Showing);
        Assert.Equal(["While you were away", "Delvora: first"], toasts.Lines);

        panel.SetActive(false);
        toasts.Update(0.1f);
        Assert.True(toasts.Showing);
        toasts.Update(NotificationToasts.TOAST_SECONDS + 3f);
        Assert.Empty(toasts.Lines);
    }
    [Fact]
    public void The_coins_reminder_waits_behind_the_offline_offer_and_is_dropped_once_the_offer_is_collected()
    {
        Service().Schedule(At(Game.COINS_NOTIFICATION, "100 coins are waiting for YOU!", 10));
        Service().Schedule(At("workers", "Your workers are waiting!", 20));
        _now = _now.AddHours(1);
        // The game gets the same folder and clock, so on start it finds both entries, due at 9:10
        // and 9:20, as missed at 10:00.
        using var game = new DesktopGame(dataDir: _dir, clock: () => _now);
        game.Step(0.2f);
        var toasts = new NotificationToasts((LocalNotificationService)game.Services.Get<ILocalNotifications>()!, game.Platform);
        toasts.Attach(game.App.Scene, null);
        ADataManager.SetString(Rewards.MenuGift.OPEN_OFFER, "60;100");
        var gift = OMBehaviour.GAME.menuGift!;
        gift.Display();
        game.Step(0.1f);

        toasts.Update(NotificationToasts.POLL_SECONDS);
        Assert.False(toasts.Showing);
        Assert.Contains("Delvora: 100 coins are waiting for YOU!", toasts.Lines);

        gift.TakeCoins();
        game.Step(0.1f);
        toasts.Update(NotificationToasts.POLL_SECONDS);
        // Collecting drops just the coins line; the heading and the workers' message stay and may
        // now show.
        Assert.Equal(["While you were away", "Delvora: Your workers are waiting!"], toasts.Lines);
        Assert.True(toasts.Showing);
    }

    [Fact]
    public void Toasts_wait_while_their_band_would_cover_a_text_of_the_HUD()
    {
        Service().Schedule(At("a", "first", 10));
        _now = _now.AddHours(1);
        RunContext.EnterDetached("toasts over the HUD");
        var scene = new Engine.Scene.Scene(new Engine.Time.GameClock(), new Engine.Time.GameRandom(1), _log);
        var toasts = new NotificationToasts(Service(), new RaylibPlatform(_dir, windowed: false, dev: false, () => _now));
        toasts.Attach(scene, null);
        var hud = new Engine.Scene.GameObject("Hud");
        hud.AddComponent(new Engine.UI.RectTransform());
        var canvas = (Engine.UI.UiCanvas)hud.AddComponent(new Engine.UI.UiCanvas());
        var figure = new Engine.Scene.GameObject("Figure");
        figure.AddComponent(new Engine.UI.RectTransform().Place(new System.Numerics.Vector2(0.5f, 1f),
            new System.Numerics.Vector2(0f, -NotificationToasts.TOP - 20f), new System.Numerics.Vector2(400f, 60f)));
        figure.AddComponent(new Engine.UI.Text { Value = "1.2K coins/s" });
        figure.Transform.SetParent(hud.Transform, false);
        scene.Add(hud);
        // No game loop runs here, so the layout is computed by hand before the toasts compare
        // positions.
        canvas.Layout();

        toasts.Update(NotificationToasts.POLL_SECONDS);
        Assert.False(toasts.Showing);
        toasts.Update(NotificationToasts.TOAST_SECONDS * 3);
        Assert.Equal(["While you were away", "Delvora: first"], toasts.Lines);

        // A floating gain passing under the band does not hold the toasts up.
        figure.SetActive(false);
        var gains = new Engine.Scene.GameObject("Gains");
        gains.AddComponent(new Engine.UI.RectTransform());
        gains.AddComponent(new Hud.CoinPopups());
        gains.Transform.SetParent(hud.Transform, false);
        var gain = new Engine.Scene.GameObject("Gain");
        // The box equals that of the figure above, so the CoinPopups parent is what makes the
        // difference.
        gain.AddComponent(new Engine.UI.RectTransform().Place(new System.Numerics.Vector2(0.5f, 1f),
            new System.Numerics.Vector2(0f, -NotificationToasts.TOP - 20f), new System.Numerics.Vector2(400f, 60f)));
        gain.AddComponent(new Engine.UI.Text { Value = "+170" });
        gain.Transform.SetParent(gains.Transform, false);
        canvas.Layout();
        toasts.Update(NotificationToasts.POLL_SECONDS);
        Assert.True(toasts.Showing);
    }
}
