namespace Hordeline.Engine.UI;

/// <summary>
/// Splits a label into lines of coloured runs. Tags: &lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt; opens a span
/// (spans nest), &lt;/color&gt; closes the innermost. Anything that is not a well-formed tag, including a stray
/// closing tag, stays in the text as written so an author sees the mistake on screen.
/// </summary>
public static class RichText
{
    public static IReadOnlyList<IReadOnlyList<TextRun>> Parse(string text, Color baseColor)
    {
        var lines = new List<IReadOnlyList<TextRun>>();
        var line = new List<TextRun>();
        var stack = new List<Color> { baseColor };
        var run = new System.Text.StringBuilder();

        void EndRun()
        {
            if (run.Length == 0) return;
            line.Add(new TextRun(run.ToString(), stack[^1]));
            run.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                EndRun();
                lines.Add(line);
                line = new List<TextRun>();
                i++;
                continue;
            }
            if (ch == '<' && TryReadTag(text, i, out var length, out var opened))
            {
                if (opened is { } c)
                {
                    EndRun();
                    stack.Add(c with { a = c.a * baseColor.a });
                    i += length;
                    continue;
                }
                if (stack.Count > 1)
                {
                    EndRun();
                    stack.RemoveAt(stack.Count - 1);
                    i += length;
                    continue;
                }
            }
            run.Append(ch);
            i++;
        }
        EndRun();
        lines.Add(line);
        return lines;
    }

    public static IReadOnlyList<IReadOnlyList<TextRun>> Plain(string text, Color color) =>
        text.Split('\n').Select(l => (IReadOnlyList<TextRun>)(l.Length == 0 ? Array.Empty<TextRun>() : new[] { new TextRun(l, color) })).ToList();

    /// <summary>The text with every well-formed tag removed.</summary>
    public static string StripTags(string text) =>
        string.Join("\n", Parse(text, new Color(1, 1, 1)).Select(l => string.Concat(l.Select(r => r.text))));

    // opened is the colour of an opening tag, null for a closing one.
    private static bool TryReadTag(string s, int at, out int length, out Color? opened)
    {
        length = 0;
        opened = null;
        var close = s.IndexOf('>', at);
        if (close < 0) return false;
        var body = s.AsSpan(at + 1, close - at - 1);
        length = close - at + 1;
        if (body.SequenceEqual("/color")) return true;
        if (!body.StartsWith("color=#")) return false;
        var hex = body[7..];
        if (hex.Length != 6 && hex.Length != 8) return false;
        foreach (var h in hex)
            if (!Uri.IsHexDigit(h)) return false;
        opened = Color.FromHex("#" + hex.ToString());
        return true;
    }
}
