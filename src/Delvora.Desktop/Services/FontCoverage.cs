using Delvora.Services;

namespace Delvora.Desktop.Services;

/// <summary>The window font's letters, for the languages on offer.</summary>
public sealed class FontCoverage : IGlyphCoverage
{
    public bool Covers(int codepoint) => Ui.UiFonts.Covers(codepoint);
}
