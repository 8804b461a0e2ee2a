using Delvora.Input;

namespace Delvora.World;

/// <summary>The house that receives the coins. TODO(world)</summary>
public class VoxelModel : Movable
{
    public ulong coins { get; private set; }

    public void AddCoins(ulong coins, System.Numerics.Vector3 pos) => throw new NotImplementedException();
}
