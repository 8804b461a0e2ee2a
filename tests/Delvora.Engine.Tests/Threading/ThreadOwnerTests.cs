/*
 * Checks the guard that ties a scene, a key-value store or a bare ThreadOwner to one thread at a
 * time. A holder must release before another thread may use the object, and a kept owner can't be
 * released at all.
 */
using Delvora.Engine.Storage;
using Delvora.Engine.Tests.Support;
using Delvora.Engine.Threading;

namespace Delvora.Engine.Tests.Threading;

public sealed class ThreadOwnerTests
{
    /// <summary>
    /// Catches the exception on the thread itself, where it would otherwise end the process, and
    /// joins before returning, so the two threads never overlap.
    /// </summary>
    private static Exception? OnOtherThread(Action action)
    {
        Exception? error = null;
        var thread = new Thread(() => error = Record.Exception(action)) { Name = "other" };
        thread.Start();
        thread.Join();
        return error;
    }

    [DebugFact]
    public void Two_threads_that_hand_the_scene_over_take_turns_and_one_that_steps_it_meanwhile_fails()
    {
        var scene = TestScenes.New();
        var store = new MemoryKeyValueStore();
        scene.Run(2);
        store.SetInt("k", 1);

        // The main thread hands over; the other thread steps, then hands back, as the window's frame does.
        for (var turn = 0; turn < 3; turn++)
        {
            scene.Owner.Release();
            // From the second turn on the other thread has already released the store and this one
            // has not used it since, so a repeated release must pass too.
            store.Owner.Release();
            Assert.Null(OnOtherThread(() =>
            {
                scene.Step(0.1f);
                store.SetInt("k", store.GetInt("k") + 1);
                scene.Owner.Release();
                store.Owner.Release();
            }));
            scene.Step(0.1f);
        }

        // One write here and one increment in each of three turns make 4. This read also takes the
        // store back, so the other thread's read below is refused.
        Assert.Equal(4, store.GetInt("k"));
        var stepped = Assert.IsType<InvalidOperationException>(OnOtherThread(() => scene.Step(0.1f)));
        Assert.StartsWith("the scene is used on thread", stepped.Message);
        Assert.Contains("(other) while thread", stepped.Message);
        var stored = Assert.IsType<InvalidOperationException>(OnOtherThread(() => store.GetInt("k")));
        Assert.StartsWith("the key-value store and the game that uses it is used on thread", stored.Message);
    }

    [DebugFact]
    public void A_kept_owner_is_never_handed_over()
    {
        var window = new ThreadOwner("the window");
        window.Keep();

        // Keeping binds both ways: the holder can't release, others are refused, and the holder
        // itself still passes.
        Assert.Throws<InvalidOperationException>(() => window.Release());
        Assert.IsType<InvalidOperationException>(OnOtherThread(() => window.Assert()));
        window.Assert();
    }
}
