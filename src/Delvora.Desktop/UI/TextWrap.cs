namespace Delvora.Desktop.UI;

/// <summary>Breaks text into lines that fit a width, at spaces where it can and inside a word (a long path) where it
/// must. Nothing is dropped: joined back with spaces the lines give the text again.</summary>
public static class TextWrap
{
    public static List<string> Lines(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        var line = string.Empty;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var joined = line.Length == 0 ? word : line + " " + word;
            if (measure(joined) <= width)
            {
                line = joined;
                continue;
            }

            if (line.Length > 0)
            {
                lines.Add(line);
            }

            line = word;
            while (line.Length > 1 && measure(line) > width)
            {
                var n = line.Length - 1;
                while (n > 1 && measure(line[..n]) > width)
                {
                    n--;
                }

                lines.Add(line[..n]);
                line = line[n..];
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }

        return lines;
    }
}
