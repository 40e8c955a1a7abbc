using System.Text;
using System.Text.Json.Nodes;

namespace ContentBuild;

/// <summary>
/// JSON for generated files, small and readable: an object or list holding only plain values
/// stays on one line, anything deeper is indented by two spaces a level.
/// </summary>
public static class CompactJson
{
    public static string Write(JsonNode node)
    {
        var text = new StringBuilder();
        Write(node, text, 0);
        return text.ToString();
    }

    private static bool IsFlat(JsonNode? node) => node switch
    {
        JsonObject o => o.All(p => p.Value is not JsonObject and not JsonArray || IsFlatLeaf(p.Value)),
        JsonArray a => a.All(v => v is not JsonObject and not JsonArray || IsFlatLeaf(v)),
        _ => true,
    };

    // A small object of plain values (a reference, a vector of fixed point) reads well inline.
    private static bool IsFlatLeaf(JsonNode? node) =>
        node is JsonObject o && o.Count <= 3 && o.All(p => p.Value is not JsonObject and not JsonArray);

    private static void Write(JsonNode? node, StringBuilder text, int depth)
    {
        if (IsFlat(node))
        {
            text.Append(node?.ToJsonString() ?? "null");
            return;
        }
        string pad = new(' ', 2 * (depth + 1));
        if (node is JsonObject o)
        {
            text.Append("{\n");
            int i = 0;
            foreach (var (key, value) in o)
            {
                text.Append(pad).Append(JsonValue.Create(key)!.ToJsonString()).Append(": ");
                Write(value, text, depth + 1);
                text.Append(++i < o.Count ? ",\n" : "\n");
            }
            text.Append(' ', 2 * depth).Append('}');
            return;
        }
        var a = (JsonArray)node!;
        text.Append("[\n");
        for (int i = 0; i < a.Count; i++)
        {
            text.Append(pad);
            Write(a[i], text, depth + 1);
            text.Append(i + 1 < a.Count ? ",\n" : "\n");
        }
        text.Append(' ', 2 * depth).Append(']');
    }
}
