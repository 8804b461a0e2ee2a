namespace Delvora.Engine.Rendering;

/// <summary>The mesh names a <see cref="Renderer"/> may carry, shared by the game and the desktop renderer.</summary>
public static class MeshNames
{
    public const string CUBE = "cube";
    public const string VOXEL = "voxel";
    public const string COLUMN = "column";
    public const string PLANE = "plane";
    public const string LOAD = "load";
    public const string FINGER = "finger";

    /// <summary>Followed by the worker's kind ("worker:miner").</summary>
    public const string WORKER_PREFIX = "worker:";
}
