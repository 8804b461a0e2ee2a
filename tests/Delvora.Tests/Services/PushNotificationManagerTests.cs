/*
 * Tests how notifications get from configuration or code to the platform's pending list. The host
 * is built with a "NotificationsAuto" list, which is scheduled during start-up, so several tests
 * read the result without running a frame. Tests of SendNotification pass an empty list to keep
 * other entries out. Pending entries are held by key, and delays are minutes added to the platform
 * clock, or to the last visit when that lies later.
 */
using System.Text.Json.Nodes;
using Delvora.Engine.Rendering;
using Delvora.Services;

namespace Delvora.Tests.Services;

public sealed class PushNotificationManagerTests
{
    /// <summary>
    /// Two opposite entries: "hourly" repeats and has a badge, "quiet" does neither. The badge
    /// number 5 in "quiet" is there to be ignored, because optionBadge is false.
    /// </summary>
    private static readonly JsonNode Auto = JsonNode.Parse("""
        [
          { "key": "hourly", "title": "Your workers are waiting!", "message": "Come back and collect what they dug up.",
            "minutes": 60, "repeats": true, "optionBadge": true, "numberBadge": 2 },
          { "key": "quiet", "title": "T", "message": "M", "minutes": 30, "repeats": false, "optionBadge": false, "numberBadge": 5 }
        ]
        """)!;

    [Fact]
    public void At_start_the_channel_is_registered_and_the_automatic_list_is_scheduled_by_key()
    {
        using var host = new ServicesHost(new() { ["NotificationsAuto"] = Auto });
        // Read after start-up and compared exactly below, so the test relies on the host's clock
        // standing still meanwhile.
        var now = host.Platform.UtcNow;

        Assert.Equal(PushNotificationManager.CHANNEL, Assert.Single(host.Notifications.Channels));
        Assert.Equal(("default", "Default", "Generic notifications", 3), (PushNotificationManager.CHANNEL.Id,
            PushNotificationManager.CHANNEL.Name, PushNotificationManager.CHANNEL.Description, PushNotificationManager.CHANNEL.Importance));

        var hourly = host.Notifications.Pending["hourly"];
        Assert.Equal(("Your workers are waiting!", now.AddHours(1), TimeSpan.FromHours(1)), (hourly.Title, hourly.FireTime, hourly.RepeatInterval));
        Assert.Equal((2, new Color(1f, 0f, 0f, 1f)), (hourly.Number, hourly.Color));
        Assert.Equal(("icon", "default"), (hourly.LargeIcon, hourly.ChannelId));

        var quiet = host.Notifications.Pending["quiet"];
        Assert.Null(quiet.Number);
        Assert.Null(quiet.Color);
        Assert.Null(quiet.RepeatInterval);
    }

    [Fact]
    public void A_key_scheduled_again_replaces_the_pending_one_and_deleting_cancels_it()
    {
        using var host = new ServicesHost(new() { ["NotificationsAuto"] = new JsonArray() });
        var push = host.Root.pushNotificationManager!;

        push.SendNotification("coins", "Delvora", "100 coins are waiting for YOU!", 360, numberBadge: 0);
        // Differs from the first call in text, delay and category, so the check shows that the
        // whole entry is replaced. A delay of 0 means a fire time of now.
        push.SendNotification("coins", "Delvora", "200 coins are waiting for YOU!", 0, category: "reminders");
        var coins = Assert.Single(host.Notifications.Pending.Values);
        Assert.Equal(("200 coins are waiting for YOU!", host.Platform.UtcNow, "reminders"), (coins.Text, coins.FireTime, coins.Group));

        push.DeleteNotification("coins");
        Assert.Empty(host.Notifications.Pending);
        Assert.Equal("", push.GetStatus());
    }

    /// <summary>
    /// With the visit 90 minutes ahead of the clock, a delay of 10 fires 100 minutes from now. With
    /// the visit 90 minutes in the past, the clock itself is the base and it fires after 10.
    /// </summary>
    [Theory]
    [InlineData(-90, 0)]
    [InlineData(90, 90)]
    public void A_clock_that_reads_earlier_than_the_last_visit_schedules_from_the_visit(int visitAhead, int fromNow)
    {
        var store = new Engine.Storage.MemoryKeyValueStore();
        var clock = new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
        // The last visit is stored in whole minutes since the Unix epoch. The chosen clock has no
        // seconds, so the integer division loses nothing.
        store.SetString("TIMEMINUTES1", (clock.AddMinutes(visitAhead).ToUnixTimeSeconds() / 60)
            .ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var host = new ServicesHost(new() { ["NotificationsAuto"] = new JsonArray() }, store: store);
        host.Root.pushNotificationManager!.SendNotification("coins", "Delvora", "m", 10);
        Assert.Equal(clock.AddMinutes(fromNow + 10), host.Notifications.Pending["coins"].FireTime);
    }

    [Fact]
    public void A_clock_at_the_last_date_schedules_at_the_last_date_instead_of_failing()
    {
        // Thirty minutes remain before the largest date. "quiet" lands exactly on it, while
        // "hourly" would pass it by 30 minutes, where plain date arithmetic throws, so its time
        // must be capped.
        using var host = new ServicesHost(new() { ["NotificationsAuto"] = Auto },
            platform: p => p.UtcNow = DateTimeOffset.MaxValue.AddMinutes(-30));
        Assert.Equal(DateTimeOffset.MaxValue, host.Notifications.Pending["hourly"].FireTime);
        Assert.Equal(DateTimeOffset.MaxValue, host.Notifications.Pending["quiet"].FireTime);
    }

    [Fact]
    public void Texts_the_tables_know_are_shown_in_the_players_language()
    {
        using var host = new ServicesHost(new() { ["NotificationsAuto"] = Auto }, platform: p => p.SystemLanguage = "German");

        var hourly = host.Notifications.Pending["hourly"];
        Assert.Equal(("Deine Arbeiter warten!", "Komm zurück und sammle ein, was sie ausgegraben haben."), (hourly.Title, hourly.Text));
        // "T" is not in the tables, so the configured title goes out unchanged.
        Assert.Equal("T", host.Notifications.Pending["quiet"].Title);
    }
}
