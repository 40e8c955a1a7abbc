/*
 * Reads the text form of a stage into a StageLayout, one keyword per line, and rejects bad input
 * with a LayoutException that names the source and, where there is one, the line.
 * StageLayout.Parse converts lengths to whole thousandths, checks each line by itself, and after
 * the last line checks the area and border together. Obstacles, births, paths and posts keep their
 * line number, so later steps can still point at the text. StageBake takes the finished layout as
 * its input.
 */
namespace StageBaker;

/// <summary>
/// A stage as a person writes it: the walkable rectangle, the border around it and the static
/// obstacles, in world units. See Layouts/README.md for the line format.
/// </summary>
public sealed class StageLayout
{
    /// <summary>
    /// A box uses SizeX, SizeZ and Degrees and has Radius 0; a circle uses Radius and leaves the
    /// other three at 0.
    /// </summary>
    public sealed record Obstacle(CollisionShapeType Kind, int X, int Z, int SizeX, int SizeZ, int Radius, int Degrees, int Line);

    /// <summary>A tower-defence path: its start number and its nodes from the spawn point to the exit, in thousandths.</summary>
    public sealed record TdPath(int Id, List<(int X, int Z)> Nodes, int Line);

    /// <summary>An area-stage post, lengths in thousandths.</summary>
    public sealed record Post(int X, int Z, int SizeX, int SizeZ, int Kind, int WalkRange, int WarningRange, int FollowRange, int CdFrame, bool Finish, int Line);

    public string Name = "";
    /// <summary>Walkable rectangle in thousandths: x0, z0, x1, z1.</summary>
    public int AreaX0, AreaZ0, AreaX1, AreaZ1;
    /// <summary>
    /// Tells a missing area from one given as zeros, and lets a second "area" line be refused.
    /// </summary>
    public bool HasArea;
    /// <summary>
    /// In thousandths, so 8 units; Parse requires it to be above 0.
    /// </summary>
    public int Border = 8000;
    /// <summary>
    /// How far colliders are grown when walkable cells are worked out; a larger value keeps the
    /// ground further from walls.
    /// </summary>
    public int Clearance = 2000;
    /// <summary>
    /// Room a birth point needs around it, tested against the colliders at their real size.
    /// </summary>
    public int BirthRadius = 1000;
    /// <summary>
    /// The order is kept from the text and decides the collider numbers, which start at 4 after the
    /// four borders.
    /// </summary>
    public readonly List<Obstacle> Obstacles = new();
    public readonly List<(int X, int Z, int Line)> Births = new();
    /// <summary>Spawn rectangles in every block that is mostly walkable.</summary>
    public bool AutoSpawnRects;
    public readonly List<TdPath> Paths = new();
    public readonly List<Post> Posts = new();

    public static StageLayout Parse(string text, string source)
    {
        var layout = new StageLayout { Name = source };
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            // A # starts a comment anywhere in a line, so no value can contain one.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            int lineNo = n + 1;
            // "spawnrects" and "post" are handled before the general conversion below, which would
            // refuse the words "auto" and "finish" as numbers.
            if (parts[0] == "spawnrects")
            {
                if (parts.Length != 2 || parts[1] != "auto")
                    throw new LayoutException(source, lineNo, "\"spawnrects\" takes the word \"auto\"");
                layout.AutoSpawnRects = true;
                continue;
            }
            if (parts[0] == "post")
            {
                layout.Posts.Add(ParsePost(parts, source, lineNo));
                continue;
            }
            // Each argument becomes thousandths here, even degrees and start numbers: 45 arrives
            // as 45000, and the cases that want whole numbers divide by 1000.
            int[] args = parts.Skip(1).Select(p => Units(p, source, lineNo)).ToArray();
            // Has to run before a case reads args by index, or a short line would end in an index
            // error instead of a layout message.
            void Need(int min, int max)
            {
                if (args.Length < min || args.Length > max)
                    throw new LayoutException(source, lineNo, $"\"{parts[0]}\" takes {(min == max ? min.ToString() : $"{min} to {max}")} numbers");
            }
            switch (parts[0])
            {
                case "area":
                    Need(4, 4);
                    if (layout.HasArea) throw new LayoutException(source, lineNo, "a stage has one \"area\"");
                    (layout.AreaX0, layout.AreaZ0, layout.AreaX1, layout.AreaZ1) = (args[0], args[1], args[2], args[3]);
                    layout.HasArea = true;
                    break;
                case "border":
                    // A repeated "border" replaces the earlier value, unlike "area"; "clearance"
                    // and "birthradius" do the same.
                    Need(1, 1);
                    layout.Border = args[0];
                    break;
                case "clearance":
                    Need(1, 1);
                    layout.Clearance = args[0];
                    break;
                case "birthradius":
                    Need(1, 1);
                    layout.BirthRadius = args[0];
                    break;
                case "box":
                    Need(4, 5);
                    if (args[2] <= 0 || args[3] <= 0) throw new LayoutException(source, lineNo, "a box needs a positive size");
                    // 22.5 degrees arrives as 22500 and leaves 500, so it is refused; 45000 leaves
                    // 0 and is stored as 45.
                    if (args.Length == 5 && args[4] % 1000 != 0) throw new LayoutException(source, lineNo, "turns are whole degrees");
                    layout.Obstacles.Add(new Obstacle(CollisionShapeType.Box, args[0], args[1], args[2], args[3], 0,
                        args.Length == 5 ? args[4] / 1000 : 0, lineNo));
                    break;
                case "circle":
                    Need(3, 3);
                    if (args[2] <= 0) throw new LayoutException(source, lineNo, "a circle needs a positive radius");
                    if (args[2] > 30000) throw new LayoutException(source, lineNo, "a circle's radius is at most 30 units");
                    layout.Obstacles.Add(new Obstacle(CollisionShapeType.Sphere, args[0], args[1], 0, 0, args[2], 0, lineNo));
                    break;
                case "birth":
                    Need(2, 2);
                    layout.Births.Add((args[0], args[1], lineNo));
                    break;
                case "path":
                    // One start number plus x z pairs is an odd count, and two nodes make 5. Six
                    // arguments would leave a node without its z.
                    if (args.Length < 5 || args.Length % 2 == 0)
                        throw new LayoutException(source, lineNo, "\"path\" takes a start number and at least two nodes (x z each)");
                    if (args[0] % 1000 != 0 || args[0] < 0)
                        throw new LayoutException(source, lineNo, "a path's start number is a whole number, 0 or more");
                    var nodes = new List<(int, int)>();
                    for (int k = 1; k < args.Length; k += 2)
                        nodes.Add((args[k], args[k + 1]));
                    layout.Paths.Add(new TdPath(args[0] / 1000, nodes, lineNo));
                    break;
                default:
                    throw new LayoutException(source, lineNo, $"unknown keyword \"{parts[0]}\"");
            }
        }
        // Checked after the last line because keywords may come in any order, so "border" can
        // follow "area".
        if (!layout.HasArea) throw new LayoutException(source, 0, "no \"area\" line");
        if (layout.AreaX0 >= layout.AreaX1 || layout.AreaZ0 >= layout.AreaZ1)
            throw new LayoutException(source, 0, "the area is empty");
        // With the default border an area may start at 8 units at the lowest (8000 - 8000 = 0) and
        // end at 392 at the highest. The sums fit in an int, because Units limits each value to
        // 1,000,000,000.
        if (layout.AreaX0 - layout.Border < 0 || layout.AreaZ0 - layout.Border < 0
            || layout.AreaX1 + layout.Border > StageBake.GridSize || layout.AreaZ1 + layout.Border > StageBake.GridSize)
            throw new LayoutException(source, 0, "the area and its border must lie inside the 400 x 400 grid");
        if (layout.Border <= 0) throw new LayoutException(source, 0, "the border must be thicker than 0");
        return layout;
    }

    // post x z sx sz kind walk warning follow cd [finish]: lengths in units, kind and cd whole numbers.
    private static Post ParsePost(string[] parts, string source, int line)
    {
        // The keyword and nine values make 10 parts; an eleventh is accepted only if it is
        // "finish".
        bool finish = parts.Length == 11 && parts[10] == "finish";
        if (parts.Length != 10 && !finish)
            throw new LayoutException(source, line, "\"post\" takes x z sx sz kind walk warning follow cd, and \"finish\" for the finish post");
        // Bypasses Units, so kind and cd stay unscaled: a cd of 30 is stored as 30, while a walk
        // of 30 becomes 30000.
        int Whole(string text)
        {
            if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int v))
                throw new LayoutException(source, line, $"\"{text}\" is not a whole number");
            return v;
        }
        int U(int k) => Units(parts[k], source, line);
        return new Post(U(1), U(2), U(3), U(4), Whole(parts[5]), U(6), U(7), U(8), Whole(parts[9]), finish, line);
    }

    // Units with up to three decimals, read exactly as thousandths (half units keep float sizes exact).
    private static int Units(string text, string source, int line)
    {
        if (!decimal.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign | System.Globalization.NumberStyles.AllowDecimalPoint,
                System.Globalization.CultureInfo.InvariantCulture, out var d))
            throw new LayoutException(source, line, $"\"{text}\" is not a number");
        // Decimal arithmetic keeps this exact: 2.5 becomes 2500, while 1.2345 becomes 1234.5 and
        // is refused rather than rounded. The size limit keeps the cast to int in range.
        var t = d * 1000m;
        if (t != decimal.Truncate(t) || Math.Abs(t) > 1_000_000_000m)
            throw new LayoutException(source, line, $"\"{text}\" has more than three decimals or is too large");
        return (int)t;
    }
}

/// <summary>
/// Line numbers start at 1, so 0 marks a fault of the whole layout and is left out: "name:12: text"
/// against "name: text".
/// </summary>
public sealed class LayoutException(string source, int line, string message)
    : Exception(line > 0 ? $"{source}:{line}: {message}" : $"{source}: {message}");
