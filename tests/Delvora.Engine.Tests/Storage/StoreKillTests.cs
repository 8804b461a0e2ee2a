/*
 * Starts a probe process that writes numbered steps to a store, kills it, then reopens its data
 * folder here and checks what survived. ProbeOutput gathers the reported step numbers on the
 * output reader's thread while the test polls them. Prefix rebuilds the content the steps should
 * have produced, so it must follow the probe's order of writes exactly.
 */
using System.Diagnostics;
using System.Globalization;
using Delvora.Engine.Storage;

namespace Delvora.Engine.Tests.Storage;

/// <summary>Kills a child process in the middle of a storm of writes (SIGKILL on Unix) and checks what it left.</summary>
public sealed class StoreKillTests : IDisposable
{
    private readonly StoreFolder _folder = new();
    private Process? _probe;

    /// <summary>Ends the probe however the test ended, then removes its folder.</summary>
    public void Dispose()
    {
        // The pattern also fails for null, so a probe that never started is passed over, as is one
        // the test has already killed.
        if (_probe is { HasExited: false })
        {
            // The folder can only be cleared reliably once the probe has stopped writing to it,
            // hence the kill and the bounded wait before the folder goes.
            _probe.Kill(entireProcessTree: true);
            _probe.WaitForExit(10_000);
        }

        _probe?.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_process_killed_during_a_write_storm_leaves_a_consistent_recent_prefix()
    {
        var probe = _probe = StartProbe(_folder.DataFolder);
        var wrote = new ProbeOutput();
        probe.OutputDataReceived += (_, e) => wrote.Add(e.Data);
        probe.BeginOutputReadLine();

        // Let the storm run, note a step it reported, give the write-behind its delay and a half second, then kill.
        var writeDelay = new SqliteStoreOptions { DataFolder = _folder.DataFolder, UtcNow = () => StoreFolder.Now }.WriteDelay;
        wrote.WaitForStep(20_000, TimeSpan.FromSeconds(15));
        Thread.Sleep(200);
        // With a floor of 0 and no timeout the condition holds at the first check, so this just
        // reads the latest step under the lock.
        var seen = wrote.WaitForStep(0, TimeSpan.Zero);
        // Step `seen` now has the whole write delay plus half a second to reach the disk, which is
        // what allows the test to demand n >= seen.
        Thread.Sleep(writeDelay + TimeSpan.FromMilliseconds(500));
        probe.Kill();
        // Without a timeout this also waits for the redirected output to be drained, so the error
        // count is final when it is read.
        probe.WaitForExit();
        Assert.Equal(0, wrote.Errors);

        using var store = _folder.Open();
        Assert.Null(store.Problem);
        Assert.Empty(store.Notices);
        // "a" is the first write of a step, so its value names the newest step of which anything
        // survived.
        var n = store.GetInt("a");
        Assert.True(n >= seen,
            $"lost more than the write delay: step {seen} was written {writeDelay.TotalSeconds + 0.5} s before the kill, found {n}");
        AssertIsPrefixOfSteps(store, n);
    }

    /// <summary>The store must equal the state after step n - 1 plus some leading part of step n's writes
    /// (the order of Delvora.StoreProbe.Program.WriteStep).</summary>
    private static void AssertIsPrefixOfSteps(SqliteKeyValueStore store, int n)
    {
        // `done` runs from 0 to 5 and Prefix applies done + 1 writes of step n, so the candidates
        // hold one to six of them.
        var expected = Enumerable.Range(0, 6)
            .Select(done => Prefix(n, done))
            .ToList();
        var actual = store.Values.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        // Equal counts plus a match for each expected pair make the two maps equal, so a stray
        // extra key fails as well.
        Assert.True(
            expected.Exists(e => e.Count == actual.Count && e.All(p => actual.TryGetValue(p.Key, out var v) && v.Equals(p.Value))),
            $"not a prefix of the writes at step {n}: " + string.Join(", ", actual.OrderBy(p => p.Key, StringComparer.Ordinal)));
    }

    // The values after all of steps 1..n-1 and the first `done` of step n's six writes (done >= 1, as a = n).
    private static Dictionary<string, StoredValue> Prefix(int n, int done)
    {
        var state = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        // Going back 20 steps is enough: the sixteen "k" slots come round every 16 steps and the
        // other keys are settled by each full step. For n = 20000 cut before its "k" write, slot
        // k0 still holds "19984", from 16 steps earlier.
        for (var s = Math.Max(1, n - 20); s <= n; s++)
        {
            var writes = s == n ? done + 1 : 6;
            var text = s.ToString(CultureInfo.InvariantCulture);
            if (writes > 0) state["a"] = StoredValue.From(s);
            if (writes > 1) state["b"] = StoredValue.From(s);
            if (writes > 2) state["c"] = StoredValue.From("v" + text);
            if (writes > 3) state["f"] = StoredValue.From(s / 2f);
            if (writes > 4) state["k" + (s % 16).ToString(CultureInfo.InvariantCulture)] = StoredValue.From(text);
            if (writes > 5)
            {
                // Step 20006 is divisible by 7, so "d" is 20005 until its sixth write and absent
                // after it.
                if (s % 7 == 0)
                {
                    state.Remove("d");
                }
                else
                {
                    state["d"] = StoredValue.From(s);
                }
            }
        }

        return state;
    }

    private static Process StartProbe(string dataFolder)
    {
        // The probe's dll is expected beside the test assembly, and is run by the host named in
        // the environment or else by the "dotnet" on the path.
        var dll = Path.Combine(AppContext.BaseDirectory, "Delvora.StoreProbe.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(dataFolder);
        return Process.Start(start)!;
    }

    private sealed class ProbeOutput
    {
        private readonly Lock _gate = new();
        private int _last;

        public int Errors { get; private set; }

        public void Add(string? line)
        {
            // A null line marks the end of the stream and is no error.
            if (line is null)
            {
                return;
            }

            lock (_gate)
            {
                if (line.StartsWith("wrote ", StringComparison.Ordinal))
                {
                    // The prefix "wrote " is six characters long, so "wrote 20000" parses as
                    // 20000.
                    _last = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                }
                else if (line != "open")
                {
                    Errors++;
                }
            }
        }

        public int WaitForStep(int atLeast, TimeSpan timeout)
        {
            var reached = StoreFolder.WaitFor(
                () =>
                {
                    lock (_gate)
                    {
                        return _last >= atLeast;
                    }
                },
                timeout);
            // A null result means the step was not reached in time, and fails the test here.
            Assert.NotNull(reached);
            lock (_gate)
            {
                return _last;
            }
        }
    }
}
