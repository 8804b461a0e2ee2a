using Delvora.Engine.Logging;
using Delvora.Engine.Scene;
using Delvora.Frame;

namespace Delvora.Rewards;

/// <summary>Grants gifts, and keeps per worker kind the stored count of permanent workers, which survive every new
/// world.</summary>
public class GiftManager : OMBehaviour
{
    public enum Type
    {
        Witch = 0,
        Wizard = 1,
        Golem = 2,
        Bomber = 3,
        Miner = 4,
        Rusher = 5,
        Big = 6,
        Coin = 7,
    }

    /// <summary>Every kind of gift that is a worker: all but coins.</summary>
    public static readonly IReadOnlyList<Type> WorkerKinds = [.. Enum.GetValues<Type>().Where(t => t != Type.Coin)];

    public const int MAX_COUNT = 5000;
    public const string KEY_PREFIX = "NonResetable-";

    /// <summary>Storage key per worker kind, indexed by the kind's value (Coin has none).</summary>
    private readonly string[] _fields = BuildFields();

    public virtual int GetLevel(Type type) => Field(type) is { } key ? ADataManager.GetInt(key, 0) : 0;

    /// <summary>Adds <paramref name="lvl"/> (may be negative) to the stored count, clamped to 0 ... 5000.</summary>
    public void Increase(Type type, int lvl)
    {
        if (Field(type) is not { } key)
        {
            return;
        }

        // Summed in 64 bits: a huge grant must saturate at the cap, not wrap round to a negative count.
        var sum = (long)GetLevel(type) + lvl;
        ADataManager.SetInt(key, (int)Math.Clamp(sum, 0L, MAX_COUNT));
    }

    /// <summary>Coins go to the balance; workers to the kind's count (the low 32 bits of the number, signed).</summary>
    public void OnGift(Gift gift)
    {
        if (gift.type == Type.Coin)
        {
            if (DATAMANAGER.IsAlive())
            {
                DATAMANAGER.AddCoins(gift.nbr);
            }
            else
            {
                RunContext.Current.Log.Warning("Gift", "no stored values to receive " + gift.nbr + " coins");
            }

            return;
        }

        Increase(gift.type, unchecked((int)gift.nbr));
    }

    private string? Field(Type type)
    {
        var index = (int)type;
        if (index >= 0 && index < _fields.Length)
        {
            return _fields[index];
        }

        RunContext.Current.Log.Warning("Gift", type + " is not a worker kind");
        return null;
    }

    private static string[] BuildFields()
    {
        var names = Enum.GetNames<Type>();
        var fields = new string[names.Length - 1];
        for (var i = 0; i < fields.Length; i++)
        {
            fields[i] = KEY_PREFIX + names[i];
        }

        return fields;
    }
}
