namespace Delvora.Tools.BalanceReport;

/// <summary>A 3 x 5 pixel font for the chart's numbers and short labels (digits, capitals, a few signs).</summary>
public static class TinyFont
{
    public const int WIDTH = 3;
    public const int HEIGHT = 5;

    // Each glyph is five rows of three bits, the left pixel the highest bit.
    private static readonly Dictionary<char, int[]> Glyphs = new()
    {
        ['0'] = [7, 5, 5, 5, 7],
        ['1'] = [2, 6, 2, 2, 7],
        ['2'] = [7, 1, 7, 4, 7],
        ['3'] = [7, 1, 7, 1, 7],
        ['4'] = [5, 5, 7, 1, 1],
        ['5'] = [7, 4, 7, 1, 7],
        ['6'] = [7, 4, 7, 5, 7],
        ['7'] = [7, 1, 1, 2, 2],
        ['8'] = [7, 5, 7, 5, 7],
        ['9'] = [7, 5, 7, 1, 7],
        ['A'] = [2, 5, 7, 5, 5],
        ['B'] = [6, 5, 6, 5, 6],
        ['C'] = [7, 4, 4, 4, 7],
        ['D'] = [6, 5, 5, 5, 6],
        ['E'] = [7, 4, 6, 4, 7],
        ['F'] = [7, 4, 6, 4, 4],
        ['G'] = [7, 4, 5, 5, 7],
        ['H'] = [5, 5, 7, 5, 5],
        ['I'] = [7, 2, 2, 2, 7],
        ['K'] = [5, 5, 6, 5, 5],
        ['L'] = [4, 4, 4, 4, 7],
        ['M'] = [5, 7, 7, 5, 5],
        ['N'] = [6, 5, 5, 5, 5],
        ['O'] = [7, 5, 5, 5, 7],
        ['P'] = [7, 5, 7, 4, 4],
        ['R'] = [6, 5, 6, 5, 5],
        ['S'] = [7, 4, 7, 1, 7],
        ['T'] = [7, 2, 2, 2, 2],
        ['U'] = [5, 5, 5, 5, 7],
        ['V'] = [5, 5, 5, 5, 2],
        ['W'] = [5, 5, 7, 7, 5],
        ['X'] = [5, 5, 2, 5, 5],
        ['Y'] = [5, 5, 2, 2, 2],
        ['-'] = [0, 0, 7, 0, 0],
        ['.'] = [0, 0, 0, 0, 2],
        [' '] = [0, 0, 0, 0, 0],
        ['/'] = [1, 1, 2, 4, 4],
        [':'] = [0, 2, 0, 2, 0],
        [','] = [0, 0, 0, 2, 4],
    };

    /// <summary>Whether the pixel (x, y) of <paramref name="c"/> is set; unknown characters are blank.</summary>
    public static bool Pixel(char c, int x, int y) =>
        Glyphs.TryGetValue(char.ToUpperInvariant(c), out var rows) && ((rows[y] >> (WIDTH - 1 - x)) & 1) == 1;
}
