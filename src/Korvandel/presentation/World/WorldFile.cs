using System.Globalization;
using System.Numerics;

/// <summary>
/// A stage's drawn world as the scenery generator writes it ("World/StageN"): the floor laid in textured tiles
/// over the walkable area, and the scenery objects, each a few primitive pieces. A line starting with "#" is a comment:
/// <code>
/// floor texture tile x0 z0 x1 z1 #colour #colour   tiles of the texture over the rectangle, tinted between the two
/// object name class                               a new scenery object: solid | occluder | flat | decor
/// box|cylinder|sphere|plane x y z sx sy sz turn #colour   a piece of the last object, centre and size in world units
/// fade x y z sx sy sz                             the last object's box the fading ray hits
/// </code>
/// Drawing only: nothing here reaches the simulation.
/// </summary>
public sealed class WorldFile
{
    /// <summary>What a scenery object is to a hero standing by it.</summary>
    public enum Kind
    {
        /// <summary>Looks like it blocks: drawn only over a collider or off the walkable ground.</summary>
        Solid,
        /// <summary>Overhead (crowns, roofs, arches): walked under, faded when it hides a unit.</summary>
        Occluder,
        /// <summary>Painted on the ground: roads, clearings, marks.</summary>
        Flat,
        /// <summary>Low or thin things a hero steps over or past: stones, logs, poles.</summary>
        Decor,
    }

    public readonly record struct Piece(PrimitiveMesh Mesh, Vector3 Centre, Vector3 Size, float Turn, Color Colour);

    public sealed class WorldObject(string name, Kind kind)
    {
        public string Name { get; } = name;
        public Kind Kind { get; } = kind;
        public List<Piece> Pieces { get; } = new();
        /// <summary>Centre and size of the box the fading ray hits; none for flat and decor pieces.</summary>
        public (Vector3 Centre, Vector3 Size)? Fade { get; set; }
    }

    public readonly record struct Floor(string Texture, float Tile, float X0, float Z0, float X1, float Z1, Color Colour, Color Colour2);

    public Floor? Ground { get; private set; }

    /// <summary>The line of the floor, for messages about its picture.</summary>
    public int GroundLine { get; private set; }
    public List<WorldObject> Objects { get; } = new();

    /// <summary>Reads a world file; a bad line throws <see cref="InvalidDataException"/> naming it.</summary>
    public static WorldFile Parse(string text, string source)
    {
        var world = new WorldFile();
        WorldObject? current = null;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            // Colours start with "#" too, so only whole lines are comments.
            if (raw.TrimStart().StartsWith('#')) continue;
            var parts = raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            InvalidDataException Bad(string why) => new($"{source}:{lineNo}: {why}");
            float F(int i) => i < parts.Length && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v : throw Bad($"\"{(i < parts.Length ? parts[i] : "")}\" is not a number");
            Color C(int i) => i < parts.Length && Color.TryParseHex(parts[i], out var c) ? c : throw Bad($"\"{(i < parts.Length ? parts[i] : "")}\" is not a #rrggbb colour");
            void Need(int n)
            {
                if (parts.Length != n) throw Bad($"\"{parts[0]}\" takes {n - 1} values");
            }
            switch (parts[0])
            {
                case "floor":
                    Need(9);
                    if (world.Ground != null) throw Bad("a world has one floor");
                    world.Ground = new Floor(parts[1], F(2), F(3), F(4), F(5), F(6), C(7), C(8));
                    world.GroundLine = lineNo;
                    if (world.Ground.Value.Tile <= 0 || world.Ground.Value.X1 <= world.Ground.Value.X0 || world.Ground.Value.Z1 <= world.Ground.Value.Z0)
                        throw Bad("the floor needs a positive tile and a non-empty rectangle");
                    break;
                case "object":
                    Need(3);
                    if (!Enum.TryParse<Kind>(parts[2], true, out var kind) || !Enum.IsDefined(kind) || char.IsDigit(parts[2][0]))
                        throw Bad($"\"{parts[2]}\" is not solid, occluder, flat or decor");
                    current = new WorldObject(parts[1], kind);
                    world.Objects.Add(current);
                    break;
                case "box" or "cylinder" or "sphere" or "plane":
                    Need(9);
                    if (current == null) throw Bad("a piece before any object");
                    var mesh = parts[0] switch { "box" => PrimitiveMesh.Box, "cylinder" => PrimitiveMesh.Cylinder, "sphere" => PrimitiveMesh.Sphere, _ => PrimitiveMesh.Plane };
                    var size = new Vector3(F(4), F(5), F(6));
                    if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw Bad("a piece needs a positive size");
                    current.Pieces.Add(new Piece(mesh, new Vector3(F(1), F(2), F(3)), size, F(7), C(8)));
                    break;
                case "fade":
                    Need(7);
                    if (current == null) throw Bad("a fade box before any object");
                    current.Fade = (new Vector3(F(1), F(2), F(3)), new Vector3(F(4), F(5), F(6)));
                    break;
                default:
                    throw Bad($"unknown keyword \"{parts[0]}\"");
            }
        }
        return world;
    }

    /// <summary>The ground footprint of a piece turned about the vertical: its corners' bounds (x0, z0, x1, z1).</summary>
    public static (float X0, float Z0, float X1, float Z1) Footprint(in Piece p)
    {
        float r = p.Turn * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
        float hx = (p.Size.X * c + p.Size.Z * s) / 2, hz = (p.Size.X * s + p.Size.Z * c) / 2;
        return (p.Centre.X - hx, p.Centre.Z - hz, p.Centre.X + hx, p.Centre.Z + hz);
    }
}
