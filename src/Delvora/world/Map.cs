using Delvora.Frame;
using Delvora.Workers;

namespace Delvora.World;

/// <summary>One world: the grid of columns around the house. TODO(world)</summary>
public class Map : OMBehaviour
{
    public int SIZE = 70;
    public VoxelModel voxelModel = null!;

    public List<Cube> GetCubes() => throw new NotImplementedException();

    public Cube? GetCubeNearest(System.Numerics.Vector3 pos) => throw new NotImplementedException();

    public List<Character> GetCharacters() => throw new NotImplementedException();

    public bool IsEmpty() => throw new NotImplementedException();

    public float GetPercentage() => throw new NotImplementedException();

    public void UpdateWorkersSpeed() { }
}
