namespace Delvora.Services;

/// <summary>Which letters the window's font can draw; a language whose table needs others is not offered.</summary>
public interface IGlyphCoverage
{
    bool Covers(int codepoint);
}
