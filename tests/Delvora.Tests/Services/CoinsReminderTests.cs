/*
 * Checks the reminder that tells a player how many coins wait for them. Each test starts a
 * ServicesHost on a store that already holds a production rate, runs one frame so the game starts,
 * then pauses or quits and reads the pending notification under the key "coins". Leaving must
 * schedule it, and starting or resuming must withdraw it.
 */
using Delvora.Engine.Storage;
using Delvora.Frame;
using Delvora.Services;

namespace Delvora.Tests.Services;

public sealed class CoinsReminderTests
{
    /// <summary>A save whose workers yielded <paramref name="rate"/> coins a second at the quit.</summary>
    private static MemoryKeyValueStore StoreWithRate(double rate)
    {
        var store = new MemoryKeyValueStore();
        // The invariant culture keeps a decimal point in the stored rate whatever the machine's
        // locale.
        store.SetString("PRODUCTION1", rate.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return store;
    }

    [Fact]
    public void Leaving_schedules_the_full_absence_amount_for_when_time_away_stops_paying_and_coming_back_withdraws_it()
    {
        var pending = new RecordingNotifications();
        // Stands for a reminder scheduled by an earlier run, so the check after the first frame
        // proves that starting removes it.
        pending.Schedule(new ScheduledNotification
        {
            Key = "coins",
            Title = "Delvora",
            Text = "left from last time",
            FireTime = DateTimeOffset.UnixEpoch,
        });
        using var host = new ServicesHost(store: StoreWithRate(10),
            provide: s => s.Provide<ILocalNotifications>(pending));
        host.Frame();
        Assert.False(pending.Pending.ContainsKey("coins"));

        host.App.Pause(true);
        var coins = pending.Pending["coins"];
        // 30% of 10 coins a second for the 8 hours that time away pays.
        Assert.Equal(NumberFormat.Short(86_400UL) + " coins are waiting for YOU!", coins.Text);
        Assert.Equal(("Delvora", host.Platform.UtcNow.AddMinutes(480), 0), (coins.Title, coins.FireTime, coins.Number));
        Assert.Null(coins.RepeatInterval);

        host.App.Pause(false);
        Assert.False(pending.Pending.ContainsKey("coins"));

        // Quitting must schedule by itself, since resuming has just cleared the entry that pausing
        // made.
        host.App.Quit();
        Assert.Equal(coins.Text, pending.Pending["coins"].Text);
    }

    [Fact]
    public void The_reminder_reads_in_the_players_language()
    {
        using var host = new ServicesHost(store: StoreWithRate(10), platform: p => p.SystemLanguage = "Russian");
        host.Frame();
        host.App.Quit();

        Assert.EndsWith(" монет ждут ТЕБЯ!", host.Notifications.Pending["coins"].Text, StringComparison.Ordinal);
    }
}
