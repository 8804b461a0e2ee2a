using System.Globalization;
using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Rewards;
using Delvora.Workers;
using Delvora.World;

namespace Delvora.Frame;

/// <summary>The catalogue: the world template of each level, the seven worker templates and the three gift tiers.</summary>
public class ResourcesManager : OMBehaviour
{
    public const string PATHMAP = "Maps/Map";
    public const string PATHGIFT = "Rewards/{0}/Gift";
    public const string LOG_CATEGORY = "Catalogue";

    public Character? character;
    public CharacterRusher? characterRusher;
    public CharacterBig? characterBig;
    public CharacterWitch? characterWitch;
    public CharacterWizard? characterWizard;
    public CharacterBomber? characterBomber;
    public CharacterGolem? characterGolem;

    public int mapCount = 6;

    /// <summary>Builds the world played in place of a missing template (the flat default world), or none.</summary>
    public Func<Map>? fallbackMap;

    private Map?[] _maps = [];
    private GiftAssets[] _tier1 = [];
    private GiftAssets[] _tier2 = [];
    private GiftAssets[] _tier3 = [];

    protected override void Awake()
    {
        base.Awake();
        _maps = new Map?[Math.Max(0, mapCount)];
        _tier1 = LoadTier(1);
        _tier2 = LoadTier(2);
        _tier3 = LoadTier(3);
    }

    /// <summary>The world template of the current level; levels cycle through the templates (with 6, level 7 plays
    /// Maps/Map0 again). Each template is loaded once. None when the template is missing.</summary>
    public Map? GetMap()
    {
        if (_maps.Length == 0)
        {
            RunContext.Current.Log.Warning(LOG_CATEGORY, "no world templates to choose from");
            return null;
        }

        var level = DATAMANAGER.IsAlive() ? DATAMANAGER.GetLevel() : DataManager.DEFAULT_LEVEL;
        // A stored level below 1 is damaged data; the positive remainder still picks a template.
        var index = ((level - 1) % _maps.Length + _maps.Length) % _maps.Length;
        if (_maps[index] is null)
        {
            var path = PATHMAP + index.ToString(CultureInfo.InvariantCulture);
            _maps[index] = AResourcesManager.Load<Map>(path);
            if (_maps[index] is null)
            {
                RunContext.Current.Log.Warning(LOG_CATEGORY, "world template " + path + " is missing"
                                                       + (fallbackMap is null ? "" : "; playing the flat default world"));
                _maps[index] = fallbackMap?.Invoke();
            }
        }

        return _maps[index];
    }

    /// <summary>A copy of the gift at position <paramref name="id"/> of the tier; a default gift (no coins, no
    /// workers) when there is no such entry.</summary>
    public Gift GetGift(int tier, int id)
    {
        var list = Tier(tier);
        if (id < 0 || id >= list.Length)
        {
            RunContext.Current.Log.Warning(LOG_CATEGORY,
                "tier " + tier.ToString(CultureInfo.InvariantCulture) + " has no gift " + id.ToString(CultureInfo.InvariantCulture));
            return new Gift { type = GiftManager.Type.Coin, name = "", nbr = 0, sprite = "" };
        }

        return WithCharacter(list[id].gift);
    }

    /// <summary>A uniformly random entry of the tier; none when the tier is empty.</summary>
    public GiftAssets? GetGift(int tier)
    {
        var list = Tier(tier);
        if (list.Length == 0)
        {
            RunContext.Current.Log.Warning(LOG_CATEGORY, "tier " + tier.ToString(CultureInfo.InvariantCulture) + " is empty");
            return null;
        }

        var entry = list[Random.Next(list.Length)];
        return new GiftAssets { id = entry.id, gift = WithCharacter(entry.gift) };
    }

    /// <summary>Number of gifts in a tier (tiers other than 1 and 2 read tier 3).</summary>
    public int GiftCount(int tier) => Tier(tier).Length;

    /// <summary>The worker template of a kind; none for coins.</summary>
    public Character? GetCharacter(GiftManager.Type type) => type switch
    {
        GiftManager.Type.Miner => character,
        GiftManager.Type.Rusher => characterRusher,
        GiftManager.Type.Big => characterBig,
        GiftManager.Type.Witch => characterWitch,
        GiftManager.Type.Wizard => characterWizard,
        GiftManager.Type.Bomber => characterBomber,
        GiftManager.Type.Golem => characterGolem,
        _ => null,
    };

    private GiftAssets[] Tier(int tier) => tier switch
    {
        1 => _tier1,
        2 => _tier2,
        _ => _tier3,
    };

    private Gift WithCharacter(Gift gift)
    {
        gift.character ??= GetCharacter(gift.type);
        return gift;
    }

    private static GiftAssets[] LoadTier(int tier)
    {
        var path = string.Format(CultureInfo.InvariantCulture, PATHGIFT, tier);
        var list = AResourcesManager.LoadIterator<GiftAssets>(path, 0);
        for (var i = 0; i < list.Length; i++)
        {
            if (list[i].id != i)
            {
                RunContext.Current.Log.Warning(LOG_CATEGORY,
                    path + i.ToString(CultureInfo.InvariantCulture) + " has id " +
                    list[i].id.ToString(CultureInfo.InvariantCulture) + "; gifts are fetched by position");
            }
        }

        if (list.Length == 0)
        {
            RunContext.Current.Log.Warning(LOG_CATEGORY, "gift tier " + path + " is empty");
        }

        return list;
    }
}
