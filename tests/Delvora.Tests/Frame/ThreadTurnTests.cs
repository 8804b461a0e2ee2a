using Delvora.Autoplay;
using Delvora.Engine.Tests.Support;
using Delvora.Tests.Support;

namespace Delvora.Tests.Frame;

/// <summary>The window steps the game on a pool thread while a frame is presented, and on its own thread otherwise;
/// the Debug guard on the scene and the store holds as long as the two take turns.</summary>
public sealed class ThreadTurnTests
{
    private static Exception? OnWorker(Action action)
    {
        Exception? error = null;
        var worker = new Thread(() => error = Record.Exception(action));
        worker.Start();
        worker.Join();
        return error;
    }

    [Fact]
    public void The_game_handed_between_two_threads_plays_hundreds_of_frames_without_tripping_the_guard()
    {
        var host = new GameHost(new GameHostOptions { Seed = 5, ScriptedServices = true });
        var player = AutoPlayer.Attach(host.App);
        var owner = host.Scene.Owner;
        Assert.Same(host.Store.Owner, owner);

        for (var frame = 0; frame < 300; frame++)
        {
            if (frame % 2 == 0)
            {
                owner.Release();
                Assert.Null(OnWorker(() =>
                {
                    host.Frame();
                    owner.Release();
                }));
            }
            else
            {
                host.Frame();
            }
        }

        Assert.True(player.Report.Taps > 0, "the autoplayer played");
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("holds it", StringComparison.Ordinal));
    }

    [DebugFact]
    public void A_step_on_another_thread_while_the_game_is_not_handed_over_trips_the_guard()
    {
        var host = new GameHost(seed: 5);
        host.Frame();

        var error = OnWorker(() => host.Frame());

        Assert.StartsWith("the key-value store and the game that uses it is used on thread",
            Assert.IsType<InvalidOperationException>(error).Message);
    }
}
