using Delvora.Engine.Scene;

namespace Delvora.Engine.Rendering;

/// <summary>Marks an object as drawn: a mesh name the desktop renderer knows (such as "cube", "plane" or a voxel
/// figure) and its materials. Hidden renderers and inactive objects are not drawn.</summary>
public sealed class Renderer : Behaviour
{
    public string Mesh { get; set; } = "cube";

    public Material[] Materials { get; set; } = [];

    public bool Visible { get; set; } = true;

    public Material? Material => Materials.Length > 0 ? Materials[0] : null;
}
