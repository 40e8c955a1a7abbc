/*
 * Turns the three ground assets into JSON text and back. The writers build the text by hand, and
 * the two index assets share WriteLists. The readers parse through Root, then fetch each field
 * through Get and the typed helpers, which throw InvalidDataException with the source label at the
 * first mismatch. Field names are spelled out separately on each side, so a rename must be made in
 * both.
 */
using System.Text;
using System.Text.Json;

namespace MyGameData
{
    /// <summary>
    /// Text form of the ground assets in the engine's data-asset layout (public fields by name, a
    /// vector as {"x", "y", "z"} in thousandths). One record per line keeps baked files diffable.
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
                // The last record gets no comma, which JSON forbids there; an empty list still
                // gives a valid empty array.
                sb.Append(i + 1 < data.listGround.Count ? ",\n" : "\n");
            }
            return sb.Append("]}\n").ToString();
        }

        public static string Write(BlockTriangleData data) =>
            WriteLists("listBlock", "listTriangleIndex", data.listBlock.Select(b => b.listTriangleIndex));

        public static string Write(BlockColliderData data) =>
            WriteLists("list_BlockColliderLink", "listColliderIndex", data.list_BlockColliderLink.Select(b => b.listColliderIndex));

        /// <summary>
        /// The two names go in unescaped, so they must need no JSON escaping. ToList runs the query
        /// once, since the loop needs a count and an index.
        /// </summary>
        private static string WriteLists(string outer, string inner, IEnumerable<List<int>> lists)
        {
            var all = lists.ToList();
            var sb = new StringBuilder("{\"").Append(outer).Append("\":[\n");
            for (int i = 0; i < all.Count; i++)
            {
                sb.Append("{\"").Append(inner).Append("\":[").AppendJoin(',', all[i]).Append("]}");
                sb.Append(i + 1 < all.Count ? ",\n" : "\n");
            }
            return sb.Append("]}\n").ToString();
        }

        /// <summary>
        /// Doubled braces stand for literal ones: (1, -2, 3) becomes {"x":1,"y":-2,"z":3}.
        /// </summary>
        internal static string Vec(VInt3 v) => $"{{\"x\":{v.x},\"y\":{v.y},\"z\":{v.z}}}";

        /// <summary>
        /// Every field is required: a record without a neighbour field throws, instead of keeping
        /// the -1 that TriangleData starts with.
        /// </summary>
        public static MapData ReadMapData(string json, string source)
        {
            var data = new MapData();
            foreach (var e in Array(Root(json, source), "listGround", source))
            {
                data.listGround.Add(new TriangleData
                {
                    A = ReadVec(e, "A", source),
                    B = ReadVec(e, "B", source),
                    C = ReadVec(e, "C", source),
                    neighbourI_A = Int(e, "neighbourI_A", source),
                    neighbourI_B = Int(e, "neighbourI_B", source),
                    neighbourI_C = Int(e, "neighbourI_C", source),
                });
            }
            return data;
        }

        public static BlockTriangleData ReadBlockTriangleData(string json, string source)
        {
            var data = new BlockTriangleData();
            // An empty inner list still adds an entry, so the blocks after it keep their
            // positions.
            foreach (var e in Array(Root(json, source), "listBlock", source))
                data.listBlock.Add(new OneBlockTriangleData { listTriangleIndex = Ints(e, "listTriangleIndex", source) });
            return data;
        }

        public static BlockColliderData ReadBlockColliderData(string json, string source)
        {
            var data = new BlockColliderData();
            foreach (var e in Array(Root(json, source), "list_BlockColliderLink", source))
                data.list_BlockColliderLink.Add(new BlockColliderIndex { listColliderIndex = Ints(e, "listColliderIndex", source) });
            return data;
        }

        private static JsonElement Root(string json, string source)
        {
            try
            {
                using var doc = JsonDocument.Parse(json);
                // Clone detaches the element from doc, which is disposed on return; reading an
                // uncloned element afterwards would throw.
                return doc.RootElement.Clone();
            }
            catch (JsonException ex)
            {
                // Malformed text ends in the same exception type as a wrong field, with the
                // parser's error kept as the inner exception.
                throw new InvalidDataException($"{source}: not valid JSON ({ex.Message})", ex);
            }
        }

        private static JsonElement Get(JsonElement e, string name, JsonValueKind kind, string source)
        {
            // The object test comes first because TryGetProperty throws its own exception on other
            // kinds. A JSON null fails the kind test, and extra fields go unnoticed.
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v) || v.ValueKind != kind)
                throw new InvalidDataException($"{source}: field \"{name}\" missing or not {kind}");
            return v;
        }

        private static JsonElement.ArrayEnumerator Array(JsonElement e, string name, string source) =>
            Get(e, name, JsonValueKind.Array, source).EnumerateArray();

        /// <summary>
        /// Get has settled that the value is a number; TryGetInt32 then turns down the likes of 1.5
        /// and 3000000000.
        /// </summary>
        private static int Int(JsonElement e, string name, string source) =>
            Get(e, name, JsonValueKind.Number, source).TryGetInt32(out int v)
                ? v
                : throw new InvalidDataException($"{source}: field \"{name}\" is not a 32-bit integer");

        private static List<int> Ints(JsonElement e, string name, string source)
        {
            var list = new List<int>();
            // Items have no name for Get to look up, so the kind is tested here, and first,
            // because TryGetInt32 throws on a non-number. One bad item rejects the whole asset.
            foreach (var v in Array(e, name, source))
                list.Add(v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)
                    ? i
                    : throw new InvalidDataException($"{source}: \"{name}\" holds a value that is not a 32-bit integer"));
            return list;
        }

        internal static VInt3 ReadVec(JsonElement e, string name, string source)
        {
            var v = Get(e, name, JsonValueKind.Object, source);
            // The integers are thousandths already and pass through no float, so a vector survives
            // Vec and ReadVec unchanged.
            return new VInt3(Int(v, "x", source), Int(v, "y", source), Int(v, "z", source));
        }
    }
}
