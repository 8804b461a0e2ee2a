/*
 * Pins down how a player lands in an A/B test group and keeps it. Each test builds a services host
 * from a small configuration, takes the A/B manager from the host's root and compares its answers
 * with the group held in the host's player data. Handing one key-value store to several hosts in
 * turn plays the part of later launches of the same install, so the drawn group has to come back
 * through that store.
 */
using System.Text.Json.Nodes;
using Delvora.Engine.Platform;
using Delvora.Engine.Storage;

namespace Delvora.Tests.Services;

public sealed class ABTestingManagerTests
{
    private static ServicesHost Host(string[] samples, int version = 1, MemoryKeyValueStore? store = null,
        string forced = "", InstallMode mode = InstallMode.Development) =>
        new(new()
        {
            ["ABSamples"] = new JsonArray([.. samples.Select(s => (JsonNode?)s)]),
            ["ABVersion"] = version,
            ["ABForcedSample"] = forced,
        }, store: store, installMode: mode);

    /// <summary>
    /// An empty list yields no groups, not even control. Otherwise control comes first and names
    /// are trimmed before the version goes in front, so " b " under version 3 becomes "3-b".
    /// </summary>
    [Theory]
    [InlineData(new string[0], 1, new string[0])]
    [InlineData(new[] { "b" }, 1, new[] { "1-control", "1-b" })]
    [InlineData(new[] { " b ", "c" }, 3, new[] { "3-control", "3-b", "3-c" })]
    public void The_groups_are_control_and_the_listed_samples_named_by_version(string[] samples, int version, string[] groups)
    {
        using var host = Host(samples, version);
        var ab = host.Root.abTestingManager!;

        Assert.Equal(groups, ab.GetABSamples());
        var sample = ab.GetPlayerSample();
        if (groups.Length == 0)
        {
            Assert.Equal("", sample);
            // The empty answer still counts as a stored sample, so the player is not left looking
            // undrawn.
            Assert.True(host.Data.HasPlayerSample());
            Assert.False(ab.IsPlayerSample("control"));
        }
        else
        {
            Assert.Contains(sample, groups);
            Assert.Equal(1f / groups.Length, ab.GetABPercent());
        }
    }

    [Fact]
    public void Draws_give_each_group_an_equal_share()
    {
        using var host = Host(["b", "c"]);
        var ab = host.Root.abTestingManager!;
        var counts = new Dictionary<string, int>();
        const int draws = 3000;
        for (var i = 0; i < draws; i++)
        {
            // Clearing the stored group first makes each round start as a new player would.
            host.Data.DeletePlayerSample();
            ab.GenerateSample();
            var s = host.Data.GetPlayerSample();
            counts[s] = counts.GetValueOrDefault(s) + 1;
        }

        Assert.Equal(["1-b", "1-c", "1-control"], counts.Keys.Order());
        foreach (var n in counts.Values)
        {
            // The fair share is 1/3. Over 3000 draws its standard deviation is about 0.0086, so
            // these bounds leave roughly four deviations on either side.
            Assert.InRange(n / (double)draws, 0.30, 0.37);
        }
    }

    [Fact]
    public void The_group_is_drawn_once_per_install_and_a_new_test_version_matches_none_of_its_groups()
    {
        var store = new MemoryKeyValueStore();
        string first;
        using (var host = Host(["b"], store: store))
        {
            first = host.Root.abTestingManager!.GetPlayerSample();
        }

        using (var again = Host(["b"], store: store))
        {
            Assert.Equal(first, again.Root.abTestingManager!.GetPlayerSample());
            // Slicing off two characters removes the "1-" prefix, which holds only while the
            // version has one digit.
            Assert.True(again.Root.abTestingManager.IsPlayerSample(first[2..]));
            Assert.True(again.Root.abTestingManager.IsPlayerSampleContains(first[2..]));
        }

        using var next = Host(["b"], version: 2, store: store);
        var ab = next.Root.abTestingManager!;
        // The stored "1-" group is kept under version 2, whose groups start with "2-", so neither
        // short name matches it.
        Assert.Equal(first, ab.GetPlayerSample());
        Assert.False(ab.IsPlayerSample("control") || ab.IsPlayerSample("b"));
        Assert.False(ab.IsPlayerSampleContains("control") || ab.IsPlayerSampleContains("b"));
    }

    [Theory]
    [InlineData(InstallMode.Development, true)]
    [InlineData(InstallMode.Store, false)]
    public void A_forced_sample_applies_in_development_builds_only(InstallMode mode, bool forced)
    {
        using var host = Host(["b", "c"], forced: " qa ", mode: mode);
        var sample = host.Root.abTestingManager!.GetPlayerSample();

        Assert.Equal(forced, sample == "1-qa");
        // The stored group is still a drawn one in both modes: forcing changes the answer of the
        // manager, not the player data.
        Assert.Contains(host.Data.GetPlayerSample(), (string[])["1-control", "1-b", "1-c"]);
    }
}
