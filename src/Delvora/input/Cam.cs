using Delvora.Engine.Rendering;

namespace Delvora.Input;

/// <summary>The camera rig. TODO(input)</summary>
public class Cam : Movable
{
    public Camera? omCamera;

    public void UpdateZoom(bool characterApparitionZoom, bool isSmooth) { }

    public void Rotate() { }
}
