using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>One levelled upgrade: stored level, price and value curves. TODO(hud)</summary>
public class ButtonBonus : OMBehaviour
{
    public string field = "";

    public virtual int GetLevel() => throw new NotImplementedException();

    public virtual float GetValue() => throw new NotImplementedException();

    public virtual ulong GetCoins() => throw new NotImplementedException();

    public ulong GetBlocksShapeMultiply() => throw new NotImplementedException();
}
