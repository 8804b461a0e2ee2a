/*
 * Checks how ResourcesManager picks world templates and gifts, and how the loaders and JSON
 * helpers beneath it treat missing or malformed resources. A FrameFixture supplies the files, the
 * log and the list of map loads; Catalogue adds the DataManager and the ResourcesManager to it.
 * The current level, kept by DataManager, selects the world, while gifts are asked for by tier and
 * number. Most failures are expected to show as an empty result, often with a log line, and not as
 * an exception.
 */
using Delvora.Engine.Scene;
using Delvora.Frame;
using Delvora.Rewards;
using Delvora.Services;
using Delvora.Workers;
using Delvora.World;

namespace Delvora.Tests.Frame;

public sealed class CatalogueTests
{
    /// <summary>
    /// Tests put their gifts in the fixture before this call. mapCount is set before the manager
    /// joins the scene and gives the number of templates the levels cycle through.
    /// </summary>
    private static (DataManager, ResourcesManager) Catalogue(FrameFixture f, int mapCount = 6)
    {
        var data = f.AddRoot("Data", new DataManager());
        var resources = f.AddRoot("Catalogue", new ResourcesManager { mapCount = mapCount });
        return (data, resources);
    }

    /// <summary>
    /// Level n plays template (n - 1) modulo 6, so level 6 gives Map5 and level 7 starts again with
    /// Map0.
    /// </summary>
    [Fact]
    public void Levels_cycle_through_the_world_templates_and_each_is_loaded_once()
    {
        using var f = new FrameFixture();
        f.Maps(6);
        var (data, resources) = Catalogue(f);

        var first = resources.GetMap();
        var names = new List<string> { first!.GameObject.Name };
        for (var level = 2; level <= 8; level++)
        {
            Assert.Equal(level, data.NextLevel());
            names.Add(resources.GetMap()!.GameObject.Name);
        }

        Assert.Equal(["Map0", "Map1", "Map2", "Map3", "Map4", "Map5", "Map0", "Map1"], names);
        // Eight worlds need only six loads; Map0 and Map1 come back from memory.
        Assert.Equal(["Map0", "Map1", "Map2", "Map3", "Map4", "Map5"], f.MapLoads);
        ADataManager.SetInt(DataManager.LEVEL, 7);
        // The same object returns, not an equal copy, so a template must be treated as shared
        // between visits.
        Assert.Same(first, resources.GetMap());
    }

    /// <summary>
    /// The index must wrap upwards: with 3 maps, level 0 gives -1, which wraps to 2, and level -1
    /// gives -2, which wraps to 1. The plain remainder in C# would stay negative.
    /// </summary>
    [Theory]
    [InlineData(0, "Map2")]
    [InlineData(-1, "Map1")]
    public void A_damaged_level_below_one_still_picks_a_template(int level, string expected)
    {
        using var f = new FrameFixture();
        f.Maps(3);
        var (_, resources) = Catalogue(f, mapCount: 3);
        ADataManager.SetInt(DataManager.LEVEL, level);

        Assert.Equal(expected, resources.GetMap()!.GameObject.Name);
    }

    [Fact]
    public void A_missing_world_template_gives_none_and_a_log_line_and_is_tried_again_later()
    {
        using var f = new FrameFixture();
        f.Maps(1);
        var (data, resources) = Catalogue(f, mapCount: 2);
        // Moves to level 2, whose template is Map1; the fixture has only Map0, although mapCount
        // claims two.
        data.NextLevel();

        Assert.Null(resources.GetMap());
        Assert.True(f.Log.Contains("Maps/Map1 is missing"));

        // The file appears after the failed request. The next call must find it, so a miss may not
        // be remembered.
        f.File("Maps/Map1.json");
        Assert.Equal("Map1", resources.GetMap()!.GameObject.Name);
    }

    [Fact]
    public void A_missing_world_template_plays_the_fallback_world_when_one_is_installed()
    {
        using var f = new FrameFixture();
        f.Maps(1);
        var (data, resources) = Catalogue(f, mapCount: 2);
        // The fallback is added inactive, and it is handed over as a function, so it is asked for
        // when a template is missing.
        var fallback = f.AddRoot("Fallback", new Map(), active: false);
        resources.fallbackMap = () => fallback;
        data.NextLevel();

        Assert.Same(fallback, resources.GetMap());
        Assert.True(f.Log.Contains("Maps/Map1 is missing; playing the flat default world"));
    }

    [Fact]
    public void A_gift_tier_stops_at_the_first_missing_number()
    {
        using var f = new FrameFixture();
        for (var i = 0; i < 5; i++)
        {
            f.Gift(1, i, GiftManager.Type.Miner, (ulong)i + 1);
        }

        // Number 7 lies behind a gap at 5 and 6. Loading counts upwards and stops at the first
        // gap, so this gift is never part of the tier.
        f.Gift(1, 7, GiftManager.Type.Coin, 99);
        var (_, resources) = Catalogue(f);

        Assert.Equal(5UL, resources.GetGift(1, 4).nbr);
        // A number outside the tier gives an empty gift with count 0 and a log line, so callers do
        // not get an exception.
        Assert.Equal(0UL, resources.GetGift(1, 5).nbr);
        Assert.True(f.Log.Contains("tier 1 has no gift 5"));
    }

    /// <summary>
    /// Each tier holds one gift with its own count, which tells the lists apart. 0, -4 and 9 all
    /// end in the third list.
    /// </summary>
    [Theory]
    [InlineData(1, 100UL)]
    [InlineData(2, 200UL)]
    [InlineData(3, 300UL)]
    [InlineData(0, 300UL)]
    [InlineData(-4, 300UL)]
    [InlineData(9, 300UL)]
    public void Tier_one_and_two_select_their_lists_and_any_other_number_the_third(int tier, ulong nbr)
    {
        using var f = new FrameFixture();
        f.Gift(1, 0, GiftManager.Type.Coin, 100);
        f.Gift(2, 0, GiftManager.Type.Coin, 200);
        f.Gift(3, 0, GiftManager.Type.Coin, 300);
        var (_, resources) = Catalogue(f);

        Assert.Equal(nbr, resources.GetGift(tier, 0).nbr);
        // With a single entry the random draw has one possible outcome, so the overload without a
        // number can be compared exactly.
        Assert.Equal(nbr, resources.GetGift(tier)!.gift.nbr);
    }

    [Fact]
    public void GetGift_returns_copies_that_carry_the_kind_s_worker_template()
    {
        using var f = new FrameFixture();
        f.Gift(1, 0, GiftManager.Type.Golem, 3);
        // The golem template is given to the manager directly; the stored gift names only its
        // kind, and the lookup must attach this character.
        var golem = new CharacterGolem();
        new GameObject("Golem").AddComponent(golem);
        var data = f.AddRoot("Data", new DataManager());
        var resources = f.AddRoot("Catalogue", new ResourcesManager { characterGolem = golem });

        var gift = resources.GetGift(1, 0);
        // Changes the returned gift on purpose; asking again must still give 3, or one reward
        // could alter the catalogue for later ones.
        gift.nbr = 1000;

        Assert.Equal(GiftManager.Type.Golem, gift.type);
        Assert.Same(golem, gift.character);
        Assert.Equal(3UL, resources.GetGift(1, 0).nbr);
        Assert.NotNull(data);
    }

    [Fact]
    public void A_random_gift_is_drawn_from_every_entry_of_its_tier_and_an_empty_tier_gives_none()
    {
        using var f = new FrameFixture();
        for (var i = 0; i < 4; i++)
        {
            f.Gift(2, i, GiftManager.Type.Coin, (ulong)i);
        }

        var (_, resources) = Catalogue(f);

        // With four equally likely gifts, the chance that 100 draws miss one of them is about 1 in
        // 10^12, so a failure points to the draw and not to luck.
        var seen = Enumerable.Range(0, 100).Select(_ => resources.GetGift(2)!.id).ToHashSet();
        Assert.Equal([0, 1, 2, 3], seen.Order());
        // Tier 1 was given no gifts, and a draw from it returns null, so callers have to check.
        Assert.Null(resources.GetGift(1));
    }

    /// <summary>
    /// Works on the packaged gift files. An id that differs from its position, an empty name or
    /// sprite, or a count of 0 fails here.
    /// </summary>
    [Fact]
    public void The_packaged_gift_tiers_load_with_ids_matching_their_positions()
    {
        using var f = new FrameFixture(packagedResources: true);
        var (_, resources) = Catalogue(f);

        foreach (var tier in new[] { 1, 2, 3 })
        {
            var gifts = AResourcesManager.LoadIterator<GiftAssets>($"Rewards/{tier}/Gift", 0);
            Assert.NotEmpty(gifts);
            Assert.Equal(Enumerable.Range(0, gifts.Length), gifts.Select(g => g.id));
            Assert.All(gifts, g => Assert.True(g.gift.nbr > 0 && g.gift.name.Length > 0 && g.gift.sprite.Length > 0));
            Assert.Equal(gifts[0].gift.nbr, resources.GetGift(tier, 0).nbr);
        }

        // A gap or an unreadable file would leave a warning, even where the lists still look
        // right.
        Assert.DoesNotContain(f.Log.Lines, l => l.Level >= Engine.Logging.LogLevel.Warning);
    }

    [Fact]
    public void The_load_log_line_appears_only_when_the_configuration_enables_resource_logs()
    {
        using var f = new FrameFixture();
        f.Gift(1, 0, GiftManager.Type.Coin, 1);
        f.Gift(1, 1, GiftManager.Type.Coin, 2);
        const string line = "[Tessera - Ressource Loader] [Rewards/1/Gift] : 2 GiftAssets load !";

        // No manager with a configuration is set yet, so this load must stay silent; the same load
        // is repeated below with logs enabled.
        AResourcesManager.LoadIterator<GiftAssets>("Rewards/1/Gift", 0);
        Assert.False(f.Log.Contains(line));

        RunContext.Current.OMMANAGER = new OMManager { omConfig = new OMConfig { activeLogs = OMConfig.OMLogCategories.TEResourceLoad } };
        AResourcesManager.LoadIterator<GiftAssets>("Rewards/1/Gift", 0);
        AResourcesManager.LoadJson<Dictionary<string, int>>("Config/Nothing");
        f.File("Sounds/a.json");
        f.File("Sounds/b.json");
        var folder = AResourcesManager.LoadDictionary<Engine.Resources.TextAsset>("Sounds");

        // Exactly one such line proves both halves: the first load wrote nothing and the second
        // wrote once.
        Assert.Single(f.Log.Lines, l => l.Message == line);
        Assert.Single(f.Log.Lines, l => l.Message == "[JSON]: Config/Nothing not found !");
        Assert.Single(f.Log.Lines, l => l.Message == "[Tessera - Ressource Loader] [Sounds] : 2 TextAsset load !");
        // The dictionary is keyed by the bare file name, without folder or extension. Its order is
        // not relied on, hence the sort.
        Assert.Equal(["a", "b"], folder.Keys.Order());
    }

    [Fact]
    public void LoadJson_parses_a_text_resource_and_gives_the_default_when_missing_or_malformed()
    {
        using var f = new FrameFixture();
        f.File("Config/Prices.json", """{ "miner": 10, "rusher": 25 }""");
        // The name has no quotes and the object is never closed, so parsing fails; the result must
        // be null, as for a missing file.
        f.File("Config/Broken.json", "{ miner: ");

        Assert.Equal(25, AResourcesManager.LoadJson<Dictionary<string, int>>("Config/Prices")!["rusher"]);
        Assert.Null(AResourcesManager.LoadJson<Dictionary<string, int>>("Config/Missing"));
        Assert.Null(AResourcesManager.LoadJson<Dictionary<string, int>>("Config/Broken"));
        // For a value type the default is 0, which a caller cannot tell from a stored 0.
        Assert.Equal(0, AResourcesManager.LoadJson<int>("Config/Missing"));
    }

    /// <summary>
    /// The text is the array itself, with no wrapping object around it, and an empty array is
    /// written as "[]", not as null.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "[]")]
    [InlineData(new[] { 1, 2, 3 }, "[1,2,3]")]
    public void JsonUtilityArray_writes_a_bare_array_and_reads_it_back(int[] data, string json)
    {
        Assert.Equal(json, JsonUtilityArray.ToJson(data));
        Assert.Equal(data, JsonUtilityArray.FromJson<int>(json));
    }

    [Fact]
    public void JsonUtilityArray_round_trips_records_and_reads_bad_text_as_empty()
    {
        using var f = new FrameFixture();
        var entries = new[] { new GiftAssets { id = 0, gift = new Gift { type = GiftManager.Type.Wizard, name = "W", nbr = 2, sprite = "s" } } };

        var json = JsonUtilityArray.ToJson(entries);
        var back = JsonUtilityArray.FromJson<GiftAssets>(json);

        Assert.StartsWith("[", json, StringComparison.Ordinal);
        Assert.Equal(entries[0].gift, back.Single().gift);
        // Malformed text gives an empty array, so callers can loop over the result without a null
        // check.
        Assert.Empty(JsonUtilityArray.FromJson<int>("{oops"));
    }
}
