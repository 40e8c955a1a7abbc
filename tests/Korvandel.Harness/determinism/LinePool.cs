using System.Text;

namespace Korvandel.Tests.determinism;

/// <summary>
/// Texts kept as indexes into one table of the distinct lines they hold. From one logic frame to
/// the next nearly every line of a digest repeats, so a whole battle's digests, kept for every
/// frame, cost a small part of their texts; a text comes back exactly as it went in.
/// </summary>
public sealed class LinePool
{
    private readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private readonly List<string> lines = new();
    private readonly List<int> scratch = new();

    /// <summary>The text's lines (each with its line feed) as indexes into the pool.</summary>
    public int[] Keep(string text)
    {
        scratch.Clear();
        int start = 0;
        while (start < text.Length)
        {
            int end = text.IndexOf('\n', start);
            end = end < 0 ? text.Length : end + 1;
            string line = text.Substring(start, end - start);
            if (!ids.TryGetValue(line, out int id))
            {
                id = lines.Count;
                ids.Add(line, id);
                lines.Add(line);
            }
            scratch.Add(id);
            start = end;
        }
        return scratch.ToArray();
    }

    public string Text(int[] kept)
    {
        var text = new StringBuilder();
        foreach (int id in kept)
            text.Append(lines[id]);
        return text.ToString();
    }

    /// <summary>Whether the kept text holds <paramref name="part"/>, read without building it when the part is one line or less.</summary>
    public bool Holds(int[] kept, string part)
    {
        int feed = part.IndexOf('\n');
        if (feed >= 0 && feed < part.Length - 1)
            return Text(kept).Contains(part, StringComparison.Ordinal);
        foreach (int id in kept)
            if (lines[id].Contains(part, StringComparison.Ordinal))
                return true;
        return false;
    }
}
