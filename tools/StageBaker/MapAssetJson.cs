/*
 * Builds the JSON by hand, so the field order and line breaks are fixed here and equal data gives
 * equal text. Each Write overload turns one data object into a complete document; the two block
 * overloads differ only in their field names and share WriteLists. Vec is the common vector
 * format, also used by PhysisData and SpawnPoints.
 */
using System.Text;
using MyGameData;

namespace StageBaker;

/// <summary>
/// Writes the ground assets in the engine's data-asset layout (public fields by name, a vector
/// as {"x", "y", "z"} in thousandths). One record per line keeps baked files diffable.
/// </summary>
public static class MapAssetJson
{
    public static string Write(MapData data)
    {
        var sb = new StringBuilder("{\"listGround\":[\n");
        for (int i = 0; i < data.listGround.Count; i++)
        {
            var t = data.listGround[i];
            sb.Append("{\"A\":").Append(Vec(t.A)).Append(",\"B\":").Append(Vec(t.B)).Append(",\"C\":").Append(Vec(t.C))
                .Append(",\"neighbourI_A\":").Append(t.neighbourI_A)
                .Append(",\"neighbourI_B\":").Append(t.neighbourI_B)
                .Append(",\"neighbourI_C\":").Append(t.neighbourI_C).Append('}');
            // JSON allows no comma after the last record, so that one gets only the line break.
            sb.Append(i + 1 < data.listGround.Count ? ",\n" : "\n");
        }
        return sb.Append("]}\n").ToString();
    }

    public static string Write(BlockTriangleData data) =>
        WriteLists("listBlock", "listTriangleIndex", data.listBlock.Select(b => b.listTriangleIndex));

    public static string Write(BlockColliderData data) =>
        WriteLists("list_BlockColliderLink", "listColliderIndex", data.list_BlockColliderLink.Select(b => b.listColliderIndex));

    private static string WriteLists(string outer, string inner, IEnumerable<List<int>> lists)
    {
        // The lists arrive as a lazy Select; copying them runs it once and gives the count the
        // comma test needs.
        var all = lists.ToList();
        var sb = new StringBuilder("{\"").Append(outer).Append("\":[\n");
        for (int i = 0; i < all.Count; i++)
        {
            sb.Append("{\"").Append(inner).Append("\":[").AppendJoin(',', all[i]).Append("]}");
            sb.Append(i + 1 < all.Count ? ",\n" : "\n");
        }
        return sb.Append("]}\n").ToString();
    }

    public static string Vec(VInt3 v) => $"{{\"x\":{v.x},\"y\":{v.y},\"z\":{v.z}}}";
}
