using Delvora.Frame;

namespace Delvora.Hud;

/// <summary>One levelled upgrade: stored level, price and value curves. TODO(hud)</summary>
public class ButtonBonus : OMBehaviour
{
    public string field = "";

    public int GetLevel() => throw new NotImplementedException();

    public float GetValue() => throw new NotImplementedException();

    public ulong GetCoins() => throw new NotImplementedException();

    public ulong GetBlocksShapeMultiply() => throw new NotImplementedException();
}
