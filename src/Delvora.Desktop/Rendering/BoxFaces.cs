namespace Delvora.Desktop.Rendering;

/// <summary>Faces of a box, by outward axis in its own frame.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    PositiveX = 1,
    NegativeX = 2,
    PositiveZ = 4,
    NegativeZ = 8,
    Top = 16,
    Bottom = 32,
}
