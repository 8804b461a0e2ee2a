namespace Delvora.Engine.UI;

/// <summary>A filled rectangle, optionally with a named sprite drawn in it.</summary>
public sealed class Image : Graphic
{
    /// <summary>Name of a sprite the renderer knows (a PNG under resources/Ui or one it draws itself); empty: a plain panel.</summary>
    public string Sprite = "";

    /// <summary>Horizontal fill from the left, 0 to 1.</summary>
    public float FillAmount = 1f;

    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius;

    /// <summary>Soft drop shadow under the shape.</summary>
    public bool Shadow;

    /// <summary>Darker lower band, the raised look of a push button.</summary>
    public bool Bevel;

    /// <summary>Outline width in reference pixels (0: none).</summary>
    public float OutlineWidth;

    public Rendering.Color OutlineColor = new(0f, 0f, 0f, 0.35f);

    /// <summary>A plain square panel shaded from <see cref="Graphic.Color"/> at the top (or left) to this colour at the
    /// bottom (or right); null: one colour.</summary>
    public Rendering.Color? GradientTo;

    /// <summary>The gradient runs from left to right instead of from top to bottom.</summary>
    public bool GradientAcross;
}
