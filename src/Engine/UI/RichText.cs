namespace Engine;

/// <summary>A piece of text drawn in one colour.</summary>
public readonly record struct TextRun(string Text, Color Color);

/// <summary>
/// Colour tags in UI text: <c>&lt;color=#rrggbb&gt;</c>, <c>#rrggbbaa</c> or a colour name, closed by
/// <c>&lt;/color&gt;</c>, nested on a stack. Any other tag, a closing tag with nothing open and a malformed tag are
/// drawn as they are. A colour left open runs to the end of the text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(1, 0, 0, 1),
        ["green"] = new Color(0, 1, 0, 1),
        ["cyan"] = new Color(0, 1, 1, 1),
        ["blue"] = new Color(0, 0, 1, 1),
        ["yellow"] = new Color(1, 0.92f, 0.016f, 1),
        ["white"] = new Color(1, 1, 1, 1),
        ["black"] = new Color(0, 0, 0, 1),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f, 1),
        ["gray"] = new Color(0.5f, 0.5f, 0.5f, 1),
        ["magenta"] = new Color(1, 0, 1, 1),
        ["orange"] = new Color(1, 0.65f, 0, 1),
    };

    private const string Close = "</color>";
    private const string Open = "<color=";

    /// <summary>Splits <paramref name="text"/> into runs. With <paramref name="rich"/> off (text from other devices) the
    /// whole text is one literal run.</summary>
    public static void Parse(string text, Color baseColor, bool rich, List<TextRun> runs)
    {
        runs.Clear();
        if (text.Length == 0) return;
        if (!rich || text.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(text, baseColor));
            return;
        }

        var stack = new Stack<Color>();
        var color = baseColor;
        var sb = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                if (string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0 && stack.Count > 0)
                {
                    Flush(runs, sb, color);
                    color = stack.Pop();
                    i += Close.Length;
                    continue;
                }
                if (string.CompareOrdinal(text, i, Open, 0, Open.Length) == 0)
                {
                    int end = text.IndexOf('>', i + Open.Length);
                    if (end > 0 && TryColor(text.AsSpan(i + Open.Length, end - i - Open.Length), out var tagColor))
                    {
                        Flush(runs, sb, color);
                        stack.Push(color);
                        color = tagColor;
                        i = end + 1;
                        continue;
                    }
                }
            }
            sb.Append(c);
            i++;
        }
        Flush(runs, sb, color);
    }

    /// <summary>The text without its colour tags, as it would be drawn.</summary>
    public static string Strip(string text, bool rich)
    {
        // No tag, nothing to strip: the text itself, with nothing made.
        if (!rich || text.IndexOf('<') < 0) return text;
        var runs = new List<TextRun>();
        Parse(text, Color.White, rich, runs);
        return string.Concat(runs.Select(r => r.Text));
    }

    private static void Flush(List<TextRun> runs, System.Text.StringBuilder sb, Color color)
    {
        if (sb.Length == 0) return;
        runs.Add(new TextRun(sb.ToString(), color));
        sb.Clear();
    }

    /// <summary>Reads a tag value: "#rrggbb", "#rrggbbaa", optionally quoted, or a colour name.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out color);
        return Names.TryGetValue(value.ToString(), out color);
    }
}
