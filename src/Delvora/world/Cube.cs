using Delvora.Frame;
using Delvora.Workers;

namespace Delvora.World;

/// <summary>One column of blocks. TODO(world)</summary>
public class Cube : OMBehaviour
{
    public Character? character { get; set; }

    public int Height { get; set; }

    public ulong MineMerge(int value, int size) => throw new NotImplementedException();

    public System.Numerics.Vector3 GetPosHeight() => throw new NotImplementedException();
}
