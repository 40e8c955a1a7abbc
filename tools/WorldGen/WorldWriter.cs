using System.Globalization;
using System.Text;

namespace WorldGen;

/// <summary>Writes a world file (see the game's WorldFile): objects of primitive pieces, each solid or overhead
/// object closed with the box its pieces fill, for the fading ray.</summary>
public sealed class WorldWriter
{
    public enum Kind { Solid, Occluder, Flat, Decor }

    /// <summary>A written piece, kept for the generator's own check of where solid things stand.</summary>
    public readonly record struct Piece(Kind Kind, string Object, bool Round, double X, double Y, double Z, double Sx, double Sy, double Sz, double Turn);

    private readonly StringBuilder _text = new();
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private Kind _kind;
    private string _name = "";
    private bool _open;
    private double _x0, _y0, _z0, _x1, _y1, _z1;

    public List<Piece> Pieces { get; } = new();

    public WorldWriter(string header) => _text.Append("# ").Append(header).Append('\n');

    public void Comment(string text) => _text.Append("# ").Append(text).Append('\n');

    public void Floor(string texture, double tile, double x0, double z0, double x1, double z1, Rgb a, Rgb b) =>
        _text.Append($"floor {texture} {N(tile)} {N(x0)} {N(z0)} {N(x1)} {N(z1)} {a} {b}\n");

    /// <summary>Starts an object named after its sort with a running number.</summary>
    public void Begin(string sort, Kind kind)
    {
        End();
        _counts[sort] = _counts.TryGetValue(sort, out int n) ? n + 1 : 1;
        _name = sort + _counts[sort];
        _kind = kind;
        _open = true;
        _x0 = _y0 = _z0 = double.MaxValue;
        _x1 = _y1 = _z1 = double.MinValue;
        _text.Append($"object {_name} {kind.ToString().ToLowerInvariant()}\n");
    }

    public void Box(double x, double y, double z, double sx, double sy, double sz, double turn, Rgb c) => Add("box", x, y, z, sx, sy, sz, turn, c);
    public void Cylinder(double x, double y, double z, double d, double h, Rgb c) => Add("cylinder", x, y, z, d, h, d, 0, c);
    public void Sphere(double x, double y, double z, double sx, double sy, double sz, Rgb c) => Add("sphere", x, y, z, sx, sy, sz, 0, c);

    private void Add(string mesh, double x, double y, double z, double sx, double sy, double sz, double turn, Rgb c)
    {
        if (!_open) throw new InvalidOperationException("a piece outside an object");
        (x, y, z, sx, sy, sz, turn) = (R(x), R(y), R(z), R(sx), R(sy), R(sz), R(turn));
        _text.Append($"{mesh} {N(x)} {N(y)} {N(z)} {N(sx)} {N(sy)} {N(sz)} {N(turn)} {c.Unlit}\n");
        Pieces.Add(new Piece(_kind, _name, mesh is "cylinder" or "sphere", x, y, z, sx, sy, sz, turn));
        // Bounds of the turned footprint, for the fading box.
        double r = turn * Math.PI / 180, co = Math.Abs(Angles.Cos(r)), si = Math.Abs(Angles.Sin(r));
        double hx = (sx * co + sz * si) / 2, hz = (sx * si + sz * co) / 2;
        _x0 = Math.Min(_x0, x - hx); _x1 = Math.Max(_x1, x + hx);
        _z0 = Math.Min(_z0, z - hz); _z1 = Math.Max(_z1, z + hz);
        _y0 = Math.Min(_y0, y - sy / 2); _y1 = Math.Max(_y1, y + sy / 2);
    }

    private void End()
    {
        if (!_open) return;
        _open = false;
        if (_kind is Kind.Solid or Kind.Occluder && _x1 > _x0)
            _text.Append($"fade {N((_x0 + _x1) / 2)} {N((_y0 + _y1) / 2)} {N((_z0 + _z1) / 2)} {N(_x1 - _x0)} {N(_y1 - _y0)} {N(_z1 - _z0)}\n");
    }

    public override string ToString()
    {
        End();
        return _text.ToString();
    }

    // Hundredths: short lines, and the same text on every machine.
    private static double R(double v) => Math.Round(v * 100, MidpointRounding.AwayFromZero) / 100;

    public static string N(double v) => R(v).ToString("0.##", CultureInfo.InvariantCulture);
}
