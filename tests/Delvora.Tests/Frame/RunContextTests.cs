/*
 * Checks that static game state belongs to a run: calls such as ADataManager.GetInt and
 * OMBehaviour.GAME need a current RunContext, which EnterDetached provides for the calling flow.
 * One test lets two threads use the same key in separate runs, the other reads empty slots through
 * properties and Try methods.
 */
using Delvora.Frame;

namespace Delvora.Tests.Frame;

public sealed class RunContextTests
{
    [Fact]
    public void A_flow_outside_any_run_fails_naming_its_caller_and_a_detached_run_is_its_own()
    {
        var seen = new RunContext?[2];
        var outside = new string?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            outside[i] = Assert.Throws<InvalidOperationException>(() => ADataManager.GetInt("probe", 0)).Message;
            var run = RunContext.EnterDetached($"probe {i}");
            ADataManager.SetInt("probe", i + 1);
            // Gives both writes time to land before either read. With a shared store both threads
            // would then read the same value, and one of them would record null.
            Thread.Sleep(20);
            seen[i] = ADataManager.GetInt("probe", 0) == i + 1 ? RunContext.Current : null;
            Assert.Same(run, seen[i]);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(outside, message => Assert.StartsWith("ADataManager.GetInt runs outside a game run", message));
        Assert.NotNull(seen[0]);
        Assert.NotNull(seen[1]);
        Assert.NotSame(seen[0], seen[1]);
    }

    [Fact]
    public void An_empty_registry_slot_fails_naming_its_reader_and_its_try_form_reports_it_empty()
    {
        var run = RunContext.EnterDetached(nameof(An_empty_registry_slot_fails_naming_its_reader_and_its_try_form_reports_it_empty));

        var error = Assert.Throws<InvalidOperationException>(() => OMBehaviour.GAME);

        Assert.Contains("reads GAME before run 'An_empty_registry_slot", error.Message);
        Assert.Contains(nameof(RunContextTests), error.Message);
        Assert.False(run.TryGetGame(out _));
        Assert.False(run.TryGetServicesRoot(out _));
        Assert.Throws<InvalidOperationException>(() => run.Resources);
    }
}
