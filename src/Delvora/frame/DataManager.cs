namespace Delvora.Frame;

/// <summary>The game's stored values. TODO(frame)</summary>
public class DataManager : OMBehaviour
{
    public const int MULTIPLY_COINS = 10;

    public virtual ulong GetCoins() => throw new NotImplementedException();

    public virtual ulong AddCoins(ulong coins) => throw new NotImplementedException();

    public virtual ulong SpendCoins(ulong coins) => throw new NotImplementedException();

    public ulong GetCoinsTotal() => throw new NotImplementedException();

    public int GetLevel() => throw new NotImplementedException();
}
