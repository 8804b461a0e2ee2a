using Delvora.Engine.Scene;
using Delvora.Engine.UI;

namespace Delvora.Hud;

/// <summary>Keeps a long line of its <see cref="Text"/> (a folder path) readable: whatever the game writes there is cut
/// to the characters that fit the rectangle at the text's own size, with "..." in the middle, so that both the start
/// and the end (the folder's own name) stay in sight.</summary>
public sealed class MiddleElision : Behaviour
{
    public const string ELLIPSIS = "...";

    /// <summary>A glyph's mean width as a share of its height (letters and slashes of a path in the UI font).</summary>
    public const float GLYPH_WIDTH = 0.5f;

    public Text text = null!;

    private string _shown = "";

    /// <summary>The line as it was written, before the cut.</summary>
    public string Full { get; private set; } = "";

    /// <summary><paramref name="line"/> itself when it has at most <paramref name="max"/> characters; otherwise its
    /// start and end around <see cref="ELLIPSIS"/>, <paramref name="max"/> characters in all, the end taking the odd
    /// one.</summary>
    public static string Elide(string line, int max)
    {
        if (line.Length <= max)
        {
            return line;
        }

        var kept = Math.Max(2, max - ELLIPSIS.Length);
        var head = kept / 2;
        return string.Concat(line.AsSpan(0, head), ELLIPSIS, line.AsSpan(line.Length - (kept - head)));
    }

    protected override void LateUpdate()
    {
        if (text is null || text.Value == _shown)
        {
            return;
        }

        Full = text.Value;
        var width = text.GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
        var glyph = text.FontSize * (GLYPH_WIDTH + text.LetterSpacing);
        _shown = width > 0f && glyph > 0f ? Elide(Full, (int)(width / glyph)) : Full;
        text.Value = _shown;
    }
}
