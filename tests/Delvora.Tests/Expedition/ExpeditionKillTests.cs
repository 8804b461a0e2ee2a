using System.Diagnostics;
using Delvora.Engine.Logging;
using Delvora.Engine.Storage;
using Delvora.Engine.Time;
using Delvora.Expedition;
using Delvora.ExpeditionProbe;
using Delvora.Frame;
using Delvora.World;

namespace Delvora.Tests.Expedition;

/// <summary>Kills a child process that plays runs and leaves them on expeditions in a storm (SIGKILL on Unix), at
/// random moments, and checks that the save holds either the old run or the new one.</summary>
public sealed class ExpeditionKillTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("delvora-expedition-kill-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_kill_at_any_moment_leaves_the_old_run_or_the_new_one()
    {
        var random = new Random();
        for (var attempt = 0; attempt < 6; attempt++)
        {
            var folder = Path.Combine(_root, "save" + attempt);
            Directory.CreateDirectory(folder);
            RunAndKill(folder, TimeSpan.FromMilliseconds(random.Next(300, 1500)));
            AssertOneWholeRun(folder);
        }
    }

    private static void RunAndKill(string folder, TimeSpan after)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Delvora.ExpeditionProbe.dll"));
        start.ArgumentList.Add(folder);
        using var probe = Process.Start(start)!;
        try
        {
            // Once the first expedition is reported, the storm is on; the kill lands anywhere in it, after the write-behind
            // has had time to commit at least once.
            var started = Task.Run(() =>
            {
                while (probe.StandardOutput.ReadLine() is { } line)
                {
                    if (line.StartsWith("run ", StringComparison.Ordinal))
                    {
                        return true;
                    }
                }

                return false;
            });
            Assert.True(started.Wait(TimeSpan.FromSeconds(30)) && started.Result, "the probe never reported an expedition: "
                + (probe.HasExited ? probe.StandardError.ReadToEnd() : "still running"));
            Thread.Sleep(after);
        }
        finally
        {
            if (!probe.HasExited)
            {
                probe.Kill(entireProcessTree: true);
            }

            probe.WaitForExit();
        }
    }

    /// <summary>After k expeditions the save is run k as played (world <see cref="Program.WorldOf"/>(k), its upgrades,
    /// gifts, coins and mined state) or run k as begun (world 1, none of them), with the relics of exactly k
    /// expeditions and the lifetime coins of the runs played.</summary>
    private static void AssertOneWholeRun(string folder)
    {
        using var store = SqliteKeyValueStore.Open(folder, () => DateTimeOffset.UnixEpoch);
        new RunContext("expedition kill check", store, resources: null, platform: null, new MemoryLog(), new GameRandom(1)).Enter();
        var k = LifetimeStats.Expeditions;
        Assert.True(k >= 1, "no expedition reached the disk");
        var relics = Enumerable.Range(0, k).Aggregate(Amount.Zero, (sum, run) => sum + Relics.ForWorld(Program.WorldOf(run), 1f));
        Assert.Equal(relics, Relics.Earned);
        Assert.Equal(relics, Relics.Balance);
        Assert.Equal(Enumerable.Range(0, k).Max(Program.WorldOf), LifetimeStats.Get(LifetimeStats.BEST_WORLD));

        var level = ADataManager.GetInt(DataManager.LEVEL, DataManager.DEFAULT_LEVEL);
        var played = level != DataManager.DEFAULT_LEVEL;
        var state = $"after {k} expeditions at world {level}";
        if (played)
        {
            Assert.Equal(Program.WorldOf(k), level);
        }

        foreach (var field in Program.Upgrades)
        {
            Assert.True(ADataManager.HasKey(field) == played, $"{field} {state}");
        }

        Assert.Equal(played, ADataManager.HasKey(MapSave.KEY));
        Assert.Equal(played ? 2 : 0, new Rewards.GiftManager().GetLevel(Rewards.GiftManager.Type.Golem));
        Assert.Equal(played ? 1000UL : 0UL, ADataManager.GetAmount(DataManager.COINS, Amount.Zero));
        Assert.Equal(1000UL * (ulong)(k + (played ? 1 : 0)), ADataManager.GetAmount(DataManager.COINSTOTAL, Amount.Zero));
    }
}
