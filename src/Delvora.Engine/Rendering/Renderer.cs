using Delvora.Engine.Scene;

namespace Delvora.Engine.Rendering;

/// <summary>Marks an object as drawn: a mesh name the desktop renderer knows (see <see cref="MeshNames"/>) and its
/// materials. Hidden renderers and inactive objects are not drawn; active and enabled ones are listed in their
/// scene's <see cref="Scene.Scene.Renderers"/>.</summary>
public sealed class Renderer : Behaviour
{
    private Scene.Scene? _listedIn;

    public string Mesh { get; set; } = MeshNames.CUBE;

    public Material[] Materials { get; set; } = [];

    public bool Visible { get; set; } = true;

    public Material? Material => Materials.Length > 0 ? Materials[0] : null;

    /// <summary>Index in the scene's renderer set, or -1.</summary>
    internal int SetSlot { get; set; } = -1;

    protected internal override void OnEnable()
    {
        _listedIn = Scene;
        _listedIn?.Renderers.Add(this);
    }

    protected internal override void OnDisable()
    {
        _listedIn?.Renderers.Remove(this);
        _listedIn = null;
    }
}
