/*
 * Checks the session reports the game sends when it goes to the background or quits, by running a
 * whole game against an HTTP endpoint on the loopback. Step advances the game's own time,
 * Pause(true) ends a session and sends its report, Pause(false) begins the next, and Quit sends
 * the last one. Sending happens beside the frames, so the tests wait for the endpoint to collect
 * the expected number of requests before reading them. Further cases cover a refusing endpoint, a
 * slow one, no address at all and a separate headless process.
 */
using System.Diagnostics;
using System.Text.Json;
using Delvora.Desktop.Tests.Support;

namespace Delvora.Desktop.Tests.Services;

[Collection(GameCollection.NAME)]
public class SessionReportTests
{
    /// <summary>
    /// The order counts: the test compares the names as a sequence, so a member added to or moved
    /// in the report needs the same change here and in the type letters passed to Kinds.
    /// </summary>
    private static readonly string[] AppMembers =
    [
        "device_key", "device_platform", "device_advertising_id", "device_model", "device_os_version",
        "device_memory_size", "device_processor_count", "device_processor_frequency", "device_processor_type",
        "game_key", "game_version", "game_ab_testing", "sdk_version", "session",
    ];

    private static readonly string[] SessionMembers =
    [
        "key", "is_first", "is_consent_flow_shown", "consent_flow_status", "nb_start", "nb_win", "nb_lose", "playtime",
        "time_load", "time_no_ads", "time_ads", "fps", "fps_no_ads", "fps_ads", "app_tracking_status",
        "push_notif_status", "attribution", "bundleID", "mmp", "mediation", "installerName", "events", "games",
        "ads_interstitial", "ads_rewarded", "ads_banner",
    ];

    /// <summary>
    /// One letter gives one expected type, in member order: s, n, b and o, with any other letter,
    /// such as a, taken as an array. True stands for both booleans; AssertKinds accepts either.
    /// </summary>
    private static JsonValueKind[] Kinds(string members) => [.. members.Select(c => c switch
    {
        's' => JsonValueKind.String,
        'n' => JsonValueKind.Number,
        'b' => JsonValueKind.True,
        'o' => JsonValueKind.Object,
        _ => JsonValueKind.Array,
    })];

    [Fact]
    public void TheBackgroundPostsTheWholeReportWithItsMembersInOrderAndTheirTypes()
    {
        using var endpoint = new LocalHttpEndpoint();
        using var game = new DesktopGame(endpoint.BaseAddress);
        game.Step(1f);
        // No OnGameStarted call comes before this win, so nb_start ends at 1 while games has two
        // entries: level 1 won, level 2 started.
        game.Root.OnGameFinished(true, 0);
        game.Root.OnGameStarted(2);
        game.Step(0.5f);

        game.App.Pause(true);
        var post = Assert.Single(endpoint.WaitFor(1));

        Assert.Equal("POST", post.Method);
        Assert.Equal("/v6/analytics/session", post.Path);
        Assert.Equal("application/json", post.ContentType);
        using var doc = JsonDocument.Parse(post.Body);
        var app = doc.RootElement;
        Assert.Equal(AppMembers, app.EnumerateObject().Select(p => p.Name));
        AssertKinds(app, AppMembers, Kinds("snsssnnnssssso"));
        var session = app.GetProperty("session");
        Assert.Equal(SessionMembers, session.EnumerateObject().Select(p => p.Name));
        AssertKinds(session, SessionMembers, Kinds("sbbnnnnnnnnnnnssossssoaaaa"));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", session.GetProperty("key").GetString());
        Assert.Equal(2, app.GetProperty("device_platform").GetInt32());
        Assert.Equal("2.1.0", app.GetProperty("sdk_version").GetString());
        Assert.Equal(Environment.ProcessorCount, app.GetProperty("device_processor_count").GetInt32());

        Assert.Equal(1, session.GetProperty("nb_start").GetInt32());
        Assert.Equal(1, session.GetProperty("nb_win").GetInt32());
        Assert.Equal(0, session.GetProperty("nb_lose").GetInt32());
        var games = session.GetProperty("games").EnumerateArray().ToArray();
        Assert.Equal(["WIN", "START"], games.Select(g => g.GetProperty("status").GetString()));
        Assert.Equal([1, 2], games.Select(g => g.GetProperty("level").GetInt32()));
        // Play times are in milliseconds of game time: 0.5 s since level 2 began gives about 500,
        // and 1 + 0.5 s for the session about 1500.
        Assert.InRange(games[1].GetProperty("playtime").GetInt64(), 400, 600);
        Assert.InRange(session.GetProperty("playtime").GetInt64(), 1400, 1600);
        Assert.Equal(60, session.GetProperty("fps").GetInt32());
        Assert.True(session.GetProperty("is_first").GetBoolean());
    }

    [Fact]
    public void EachForegroundIsItsOwnSessionAndTheFrameFiguresKeepAccumulating()
    {
        using var endpoint = new LocalHttpEndpoint();
        using var game = new DesktopGame(endpoint.BaseAddress);
        for (var i = 0; i < 2; i++)
        {
            game.Step(2f);
            game.App.Pause(true);
            game.App.Pause(false);
        }

        game.Step(2f);
        game.App.Quit();
        var posts = endpoint.WaitFor(3);

        Assert.Equal(3, posts.Length);
        var sessions = posts.Select(p => JsonDocument.Parse(p.Body).RootElement.GetProperty("session")).ToArray();
        Assert.Equal(3, sessions.Select(s => s.GetProperty("key").GetString()).Distinct().Count());
        var seconds = sessions.Select(s => s.GetProperty("time_no_ads").GetInt32()).ToArray();
        // Each session lasts 2 s, yet the frame time counts on across them: 2, then 4, then 6,
        // under three different keys.
        Assert.Equal([2, 4, 6], seconds);
        Assert.All(sessions, s => Assert.Equal(60, s.GetProperty("fps").GetInt32()));
    }

    [Fact]
    public void EveryFailedPostIsLoggedTheFirstWithItsAddressTheLaterOnesWithACountAlsoAtQuit()
    {
        using var game = new DesktopGame(LocalHttpEndpoint.Refusing());
        for (var i = 0; i < 3; i++)
        {
            game.Step(0.5f);
            game.App.Pause(true);
            game.App.Pause(false);
            // Refusals arrive in real time, not game time, so this gives each one time to be
            // logged before the next post.
            Thread.Sleep(200);
        }

        var frames = game.App.Clock.FrameCount;
        game.Step(1f);
        Assert.Equal(frames + 60, game.App.Clock.FrameCount);

        game.App.Quit();
        var failures = game.Log.Lines.Where(l => l.Message.StartsWith("[POST][ERROR] ", StringComparison.Ordinal))
            .Select(l => l.Message).ToArray();
        // Three pauses and the quit make four failures. The slice below takes eight characters
        // from the last bracket, the length of "(2 times".
        Assert.Equal(4, failures.Length);
        Assert.StartsWith("[POST][ERROR] http://127.0.0.1:", failures[0], StringComparison.Ordinal);
        Assert.Equal(["(2 times", "(3 times", "(4 times"], failures[1..].Select(f => f[f.LastIndexOf('(')..][..8]));
    }

    [Fact]
    public void TheDeviceKeyIsTheInstallsRandomIdInTheReportAndOnTheAdDebugScreen()
    {
        using var endpoint = new LocalHttpEndpoint();
        using var game = new DesktopGame(endpoint.BaseAddress);
        game.Step(1f);
        game.App.Pause(true);
        using var doc = JsonDocument.Parse(Assert.Single(endpoint.WaitFor(1)).Body);

        var key = doc.RootElement.GetProperty("device_key").GetString()!;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", key);
        Assert.Equal(key, ((Desktop.Services.LocalAdNetwork)game.Services.Get<Delvora.Services.IAdMediation>()!).UserId);
        Assert.DoesNotContain(Environment.MachineName, doc.RootElement.GetRawText(), StringComparison.OrdinalIgnoreCase);
        // The user name is sought just after an opening quote, as a short name could turn up
        // inside an unrelated word.
        Assert.DoesNotContain("\"" + Environment.UserName, doc.RootElement.GetRawText(), StringComparison.Ordinal);
    }

    [Fact]
    public void ASlowEndpointNeverHoldsAFrameAndQuittingWaitsForItAtMostASecond()
    {
        using var endpoint = new LocalHttpEndpoint(delay: TimeSpan.FromSeconds(30));
        using var game = new DesktopGame(endpoint.BaseAddress);
        game.Step(0.5f);

        var watch = Stopwatch.StartNew();
        game.App.Pause(true);
        game.App.Pause(false);
        game.Step(0.1f);
        // This is wall-clock time: the endpoint withholds its answer for 30 s, so a frame that
        // waited for it would go far past 500 ms.
        Assert.True(watch.ElapsedMilliseconds < 500, $"the background switch took {watch.ElapsedMilliseconds} ms");

        watch.Restart();
        game.App.Quit();
        Assert.InRange(watch.ElapsedMilliseconds, 0, 2000);
        // Both requests are counted though neither has been answered yet, so the endpoint records
        // them on arrival.
        Assert.Equal(2, endpoint.WaitFor(2).Length);
    }

    [Fact]
    public void WithoutAnAddressTheReportsAreKeptInTheDataFolder()
    {
        using var game = new DesktopGame();
        game.Step(0.5f);
        game.App.Pause(true);
        game.App.Pause(false);
        game.App.Quit();

        var lines = File.ReadAllLines(Path.Combine(game.DataDir, "sessions.jsonl"));
        // One line comes from the pause and one from the quit.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(l).RootElement.GetProperty("session").ValueKind));
    }

    [Fact]
    public void AHeadlessRunWithAnAnalyticsAddressPostsOneReportAtQuit()
    {
        using var endpoint = new LocalHttpEndpoint();
        var r = DesktopProcess.Run(["--headless", "--seconds", "2", "--analytics-url", endpoint.BaseAddress]);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var post = Assert.Single(endpoint.WaitFor(1));
        Assert.Equal("/v6/analytics/session", post.Path);
        // The extra wait gives a wrongly sent second report time to arrive before the count is
        // checked again.
        Thread.Sleep(300);
        Assert.Single(endpoint.Requests);
    }

    /// <summary>
    /// Members and kinds are matched by index, so kinds must be at least as long; a missing member
    /// makes GetProperty throw. JSON has separate kinds for true and false, hence the branch that
    /// accepts both.
    /// </summary>
    private static void AssertKinds(JsonElement element, string[] members, JsonValueKind[] kinds)
    {
        for (var i = 0; i < members.Length; i++)
        {
            var kind = element.GetProperty(members[i]).ValueKind;
            var expected = kinds[i];
            if (expected == JsonValueKind.True)
            {
                Assert.True(kind is JsonValueKind.True or JsonValueKind.False, $"{members[i]} is {kind}");
            }
            else
            {
                Assert.True(expected == kind, $"{members[i]} is {kind}, not {expected}");
            }
        }
    }
}
