using Delvora.Frame;

namespace Delvora.Rewards;

/// <summary>Permanent gift counts per worker kind. TODO(frame)</summary>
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

    public virtual int GetLevel(Type type) => throw new NotImplementedException();
}
