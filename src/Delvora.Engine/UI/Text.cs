using Delvora.Engine.Rendering;

namespace Delvora.Engine.UI;

/// <summary>A line of text, vertically centred in its rectangle.</summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Glyph height in reference pixels.</summary>
    public float FontSize = 48f;

    public TextAlign Alignment = TextAlign.Center;

    public bool Bold = true;

    /// <summary>Outline width in reference pixels (0: none).</summary>
    public float OutlineWidth;

    public Color OutlineColor = new(0.1f, 0.08f, 0.15f);

    /// <summary>Space between letters, as a fraction of the glyph height.</summary>
    public float LetterSpacing = 0.02f;

    /// <summary>Shrinks the glyphs so that the line fits the rectangle's width.</summary>
    public bool ShrinkToFit = true;
}
