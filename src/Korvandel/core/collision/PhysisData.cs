/*
 * Carries a stage's blocking colliders between JSON text and memory, and turns them into shapes
 * for the collision tests. Write puts out one collider per line in list order and Read adds them
 * back in that same order, which matters because a collider is known by its index. Read throws
 * InvalidDataException, with the source named, for text that does not parse or lacks the collider
 * list. CreateShape then builds a sphere or box from one entry in the object's own frame; the
 * shape still has to be placed in the world through UpdateShape.
 */
using System.Text;
using System.Text.Json;

/// <summary>
/// The static blocking colliders of a stage's "Physis" object, as the stage baker writes them
/// ("Physis.json" beside the ground assets). Each collider is named by its index in
/// "BlockColliderData". Position and forward are the logic values, in thousandths.
/// </summary>
public sealed class PhysisData
{
    public sealed class Collider
    {
        public string name = "";
        public CollisionShapeType kind = CollisionShapeType.Box;
        public VInt3 position;
        public VInt3 forward = new(0, 0, 1000);
        /// <summary>Collider centre in the object's frame.</summary>
        public VInt3 center;
        /// <summary>Full edge lengths of a box.</summary>
        public VInt3 size;
        /// <summary>Radius of a sphere.</summary>
        public int radius;
        /// <summary>
        /// Blocking is the default here and in Read alike, so an entry without the field still
        /// blocks.
        /// </summary>
        public bool isStopOther = true;
    }

    public readonly List<Collider> colliders = new();

    public string Write()
    {
        var sb = new StringBuilder("{\"colliders\":[\n");
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            sb.Append("{\"name\":\"").Append(c.name).Append("\",\"kind\":\"").Append(c.kind)
                .Append("\",\"position\":").Append(MyGameData.MapAssetJson.Vec(c.position))
                .Append(",\"forward\":").Append(MyGameData.MapAssetJson.Vec(c.forward))
                .Append(",\"center\":").Append(MyGameData.MapAssetJson.Vec(c.center))
                .Append(",\"size\":").Append(MyGameData.MapAssetJson.Vec(c.size))
                .Append(",\"radius\":").Append(c.radius)
                .Append(",\"isStopOther\":").Append(c.isStopOther ? "true" : "false").Append('}');
            // No comma after the last entry, since JsonDocument.Parse rejects a trailing one by
            // default.
            sb.Append(i + 1 < colliders.Count ? ",\n" : "\n");
        }
        return sb.Append("]}\n").ToString();
    }

    public static PhysisData Read(string json, string source)
    {
        var data = new PhysisData();
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(json);
            // The document is disposed when the try block ends; the clone keeps the root readable
            // afterwards.
            root = doc.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({ex.Message})", ex);
        }
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("colliders", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{source}: field \"colliders\" missing");
        foreach (var e in list.EnumerateArray())
        {
            string Text(string n) => e.TryGetProperty(n, out var v) && v.ValueKind == JsonValueKind.String
                ? v.GetString()!
                : throw new InvalidDataException($"{source}: collider field \"{n}\" missing");
            var kindText = Text("kind");
            // TryParse also accepts other member names and plain numbers, so the second test is
            // what limits the kind to the two that CreateShape can build.
            if (!Enum.TryParse<CollisionShapeType>(kindText, out var kind) || kind is not (CollisionShapeType.Box or CollisionShapeType.Sphere))
                throw new InvalidDataException($"{source}: collider kind \"{kindText}\" is neither Box nor Sphere");
            // The radius is required even for a box. Only a literal false turns isStopOther off;
            // an absent field or any other value leaves the collider blocking.
            data.colliders.Add(new Collider
            {
                name = Text("name"),
                kind = kind,
                position = MyGameData.MapAssetJson.ReadVec(e, "position", source),
                forward = MyGameData.MapAssetJson.ReadVec(e, "forward", source),
                center = MyGameData.MapAssetJson.ReadVec(e, "center", source),
                size = MyGameData.MapAssetJson.ReadVec(e, "size", source),
                radius = e.TryGetProperty("radius", out var r) && r.TryGetInt32(out int ri)
                    ? ri
                    : throw new InvalidDataException($"{source}: collider field \"radius\" missing"),
                isStopOther = !e.TryGetProperty("isStopOther", out var s) || s.ValueKind != JsonValueKind.False,
            });
        }
        return data;
    }

    /// <summary>The fixed-point shape of a collider, grown by expand thousandths on each axis or on the radius.</summary>
    public static VCollisionShape CreateShape(Collider c, int expand)
    {
        if (c.kind == CollisionShapeType.Sphere)
            return new VCollisionSphere { Pos = c.center, Radius = c.radius + expand };
        // The growth is added to the full edge, so each face moves out by half of it: size 1000
        // with expand 200 gives a half extent of 600 instead of 500. A sphere's surface moves out
        // by the whole amount.
        return new VCollisionBox { Pos = c.center, Size = new VInt3(c.size.x + expand, c.size.y + expand, c.size.z + expand) };
    }
}
