/*
 * Covers the analytics manager's session record: custom event counters, the list of games with
 * their results, and the hand-over of a finished session. The first two tests act on the manager
 * and read the live session back, while the last one pauses and resumes the app and reads the JSON
 * line that reached an archive kept in memory.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Delvora.Services;

namespace Delvora.Tests.Services;

public sealed class AnalyticsManagerTests
{
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(63, true)]
    [InlineData(64, false)]
    public void Custom_events_count_from_0_to_63_and_others_are_refused_with_the_error_line(int key, bool counted)
    {
        using var host = new ServicesHost();
        host.Frame();
        var analytics = host.Root.analyticsManager!;

        // Unequal amounts, 2 and then 1, show that they add up to 3 and that neither calls are
        // counted nor the last value kept.
        analytics.AddCustomEvent(key, 2);
        analytics.AddCustomEvent(key, 1);

        var events = analytics.GetSession().events;
        Assert.Equal(counted ? 3 : 0, events.GetValueOrDefault("custom_event_" + key));
        Assert.Equal(!counted, host.Log.Contains(
            "[Analytics Manager] The custom event ID  you are trying to send is out of bounds. Please have it between 0 and 63 included"));
    }

    [Fact]
    public void A_finish_without_a_start_changes_nothing_and_a_second_start_closes_the_running_game()
    {
        using var host = new ServicesHost();
        host.Frame();
        var analytics = host.Root.analyticsManager!;
        var session = analytics.GetSession();

        // The world the game started is finished once; the second finish has no game to close.
        analytics.OnGameFinished(true, 0);
        analytics.OnGameFinished(true, 0);
        Assert.Equal((1, 0, 1, 0), (session.games.Count, session.nb_start, session.nb_win, session.nb_lose));

        analytics.OnGameStarted(6);
        host.Step(0.5f);
        analytics.OnGameStarted(7);
        // Playtime is in milliseconds, so half a second gives about 500. The game cut short keeps
        // the status START and adds neither a win nor a loss.
        Assert.InRange(session.games[^2].playtime, 450, 550);
        Assert.Equal("START", session.games[^2].status);
        analytics.OnGameFinished(false, 3.5f);
        var last = session.games[^1];
        Assert.Equal((7, "LOSE", 3.5f, 1), (last.level, last.status, last.score, session.nb_lose));
    }

    [Fact]
    public void Without_an_address_the_ended_session_goes_to_the_archive_and_a_new_one_opens_with_a_new_key()
    {
        var archive = new ListArchive();
        using var host = new ServicesHost(new() { ["analyticsUrl"] = "" }, provide: s => s.Provide<ISessionArchive>(archive));
        host.Step(0.5f);
        var first = host.Root.analyticsManager!.GetSession().key;

        // Pausing ends the session and writes its report; resuming opens the next one.
        host.App.Pause(true);
        host.App.Pause(false);

        var report = JsonNode.Parse(Assert.Single(archive.Lines))!;
        Assert.Equal(first, (string?)report["session"]!["key"]);
        Assert.NotEqual(first, host.Root.analyticsManager.GetSession().key);
        // Fields without a value must be left out of the report, not written as null.
        Assert.DoesNotContain("null", archive.Lines[0], StringComparison.Ordinal);
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(archive.Lines[0]).RootElement.GetProperty("session").ValueKind);
    }

    private sealed class ListArchive : ISessionArchive
    {
        public List<string> Lines { get; } = [];

        public void Append(string json) => Lines.Add(json);
    }
}
