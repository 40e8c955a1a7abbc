using System.Globalization;
using System.Text;

namespace StageBaker;

/// <summary>
/// The static blocking colliders of a stage's "Physis" object, each named by its index in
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
        public bool isStopOther = true;
    }

    public readonly List<Collider> colliders = new();

    /// <summary>
    /// The "Physis" object as an object template: one child per collider, named by its index, with
    /// its blocking collider (logic pose in thousandths) and the engine collider it is made from.
    /// The transform (units, degrees) is for drawing only; the simulation reads the logic pose.
    /// Each child is scenery (layer "Environment", so it fades when it hides a unit) and draws a
    /// rock of the collider's size in its child "Model".
    /// </summary>
    public string WriteTemplate()
    {
        var sb = new StringBuilder("{\"name\":\"Physis\",\"children\":[\n");
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            double degrees = Math.Round(Math.Atan2(c.forward.x, c.forward.z) * 180 / Math.PI, 3);
            sb.Append("{\"name\":\"").Append(c.name).Append("\",\"layer\":\"Environment\",\"position\":").Append(Units(c.position))
                .Append(",\"rotation\":[0,").Append(Num(degrees)).Append(",0]")
                .Append(",\"components\":[{\"type\":\"VCollider\",\"fields\":{\"isStopOther\":").Append(c.isStopOther ? "true" : "false")
                .Append(",\"staticPosition\":").Append(MapAssetJson.Vec(c.position))
                .Append(",\"staticForward\":").Append(MapAssetJson.Vec(c.forward)).Append("}},");
            if (c.kind == CollisionShapeType.Sphere)
                sb.Append("{\"type\":\"Engine.SphereCollider\",\"fields\":{\"center\":").Append(Units(c.center))
                    .Append(",\"radius\":").Append(Num(c.radius / 1000.0)).Append("}}");
            else
                sb.Append("{\"type\":\"Engine.BoxCollider\",\"fields\":{\"center\":").Append(Units(c.center))
                    .Append(",\"size\":").Append(Units(c.size)).Append("}}");
            sb.Append("],\"children\":[").Append(Model(c, i)).Append("]}").Append(i + 1 < colliders.Count ? ",\n" : "\n");
        }
        return sb.Append("]}\n").ToString();
    }

    // Rocks in a few shades of stone; a round collider is a low mound of its width.
    private static readonly string[] Stone = ["#77716a", "#6b665e", "#837a6c", "#6f6a66"];
    private const double MoundHeight = 3;

    private static string Model(Collider c, int index)
    {
        string colour = Stone[index % Stone.Length];
        string mesh, scale;
        if (c.kind == CollisionShapeType.Sphere)
        {
            double d = 2 * c.radius / 1000.0;
            mesh = "Sphere";
            scale = $"[{Num(d)},{Num(MoundHeight)},{Num(d)}]";
        }
        else
        {
            mesh = "Box";
            scale = Units(c.size);
        }
        return "{\"name\":\"Model\",\"layer\":\"Environment\",\"position\":" + Units(c.center) + ",\"scale\":" + scale +
            ",\"components\":[{\"type\":\"Engine.MeshRenderer\",\"fields\":{\"mesh\":\"" + mesh + "\",\"color\":\"" + colour + "\"}}]}";
    }

    private static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Units(VInt3 v) => $"[{Num(v.x / 1000.0)},{Num(v.y / 1000.0)},{Num(v.z / 1000.0)}]";

    /// <summary>The fixed-point shape of a collider, grown by expand thousandths on each axis or on the radius.</summary>
    public static VCollisionShape CreateShape(Collider c, int expand)
    {
        if (c.kind == CollisionShapeType.Sphere)
            return new VCollisionSphere { Pos = c.center, Radius = c.radius + expand };
        return new VCollisionBox { Pos = c.center, Size = new VInt3(c.size.x + expand, c.size.y + expand, c.size.z + expand) };
    }
}
