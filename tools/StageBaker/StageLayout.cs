namespace StageBaker;

/// <summary>
/// A stage as a person writes it: the walkable rectangle, the border around it and the static
/// obstacles, in world units. See Layouts/README.md for the line format.
/// </summary>
public sealed class StageLayout
{
    public sealed record Obstacle(CollisionShapeType Kind, int X, int Z, int SizeX, int SizeZ, int Radius, int Degrees, int Line);

    public string Name = "";
    /// <summary>Walkable rectangle in thousandths: x0, z0, x1, z1.</summary>
    public int AreaX0, AreaZ0, AreaX1, AreaZ1;
    public bool HasArea;
    public int Border = 8000;
    public int Clearance = 2000;
    public int BirthRadius = 1000;
    public readonly List<Obstacle> Obstacles = new();
    public readonly List<(int X, int Z, int Line)> Births = new();

    public static StageLayout Parse(string text, string source)
    {
        var layout = new StageLayout { Name = source };
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            int lineNo = n + 1;
            int[] args = parts.Skip(1).Select(p => Units(p, source, lineNo)).ToArray();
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
                default:
                    throw new LayoutException(source, lineNo, $"unknown keyword \"{parts[0]}\"");
            }
        }
        if (!layout.HasArea) throw new LayoutException(source, 0, "no \"area\" line");
        if (layout.AreaX0 >= layout.AreaX1 || layout.AreaZ0 >= layout.AreaZ1)
            throw new LayoutException(source, 0, "the area is empty");
        if (layout.AreaX0 - layout.Border < 0 || layout.AreaZ0 - layout.Border < 0
            || layout.AreaX1 + layout.Border > StageBake.GridSize || layout.AreaZ1 + layout.Border > StageBake.GridSize)
            throw new LayoutException(source, 0, "the area and its border must lie inside the 400 x 400 grid");
        if (layout.Border <= 0) throw new LayoutException(source, 0, "the border must be thicker than 0");
        return layout;
    }

    // Units with up to three decimals, read exactly as thousandths (half units keep float sizes exact).
    private static int Units(string text, string source, int line)
    {
        if (!decimal.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign | System.Globalization.NumberStyles.AllowDecimalPoint,
                System.Globalization.CultureInfo.InvariantCulture, out var d))
            throw new LayoutException(source, line, $"\"{text}\" is not a number");
        var t = d * 1000m;
        if (t != decimal.Truncate(t) || Math.Abs(t) > 1_000_000_000m)
            throw new LayoutException(source, line, $"\"{text}\" has more than three decimals or is too large");
        return (int)t;
    }
}

public sealed class LayoutException(string source, int line, string message)
    : Exception(line > 0 ? $"{source}:{line}: {message}" : $"{source}: {message}");
