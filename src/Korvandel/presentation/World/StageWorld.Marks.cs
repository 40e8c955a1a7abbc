using System.Numerics;

// Wide marks painted on the ground (clearings, camps, roads) are drawn into the floor tiles they lie on rather than
// as thin pieces over the floor. The software rasteriser pays for every layer it draws: the camp's clearing of two
// discs over the floor covers half the picture, and with it the world's frame cost a tenth more CPU than the same
// frame on a bare plane. A tile under such marks gets its own copy of the floor texture with them painted in, tinted
// so that the tile's own tint brings back each mark's colour; other tiles keep the shared texture. Small marks
// (patches, dens, rings) stay pieces: they cover little, and most tiles would need a texture of their own. Layers are painted lowest first, as the depth test would show them.
public sealed partial class StageWorld
{
    // Flat enough to be paint: thicker pieces (bedrolls, logs) show their sides and stay pieces.
    private const float PaintThickness = 0.1f;

    // Ground covered by a mark's widest layer, in square units, from which it is painted: a camp's clearing covers
    // 200 and most roads have a long straight, a patch or a den covers under 60. A painted tile holds a quarter of a
    // megabyte twice (the pixels and their upload), so small marks everywhere would cost tens of megabytes.
    private const float PaintArea = 100;

    private readonly List<WorldFile.Piece> rander_marks = new();
    private readonly List<PixelTexture> rander_paintedTiles = new();

    // Whether an object is paint lying wholly on the floor, so that it can be drawn into the floor's tiles.
    private static bool Paint(WorldFile.WorldObject o, WorldFile.Floor? floor)
    {
        if (o.Kind != WorldFile.Kind.Flat || floor is not { } f)
            return false;
        float widest = 0;
        foreach (var p in o.Pieces)
        {
            if (p.Mesh is not (PrimitiveMesh.Box or PrimitiveMesh.Cylinder) || p.Size.Y > PaintThickness || p.Centre.Y - p.Size.Y / 2 < -0.001f)
                return false;
            var (x0, z0, x1, z1) = WorldFile.Footprint(p);
            if (x0 < f.X0 || z0 < f.Z0 || x1 > f.X1 || z1 > f.Z1)
                return false;
            widest = MathF.Max(widest, p.Size.X * p.Size.Z * (p.Mesh == PrimitiveMesh.Cylinder ? MathF.PI / 4 : 1));
        }
        return widest >= PaintArea;
    }

    private void KeepPaint(WorldFile.WorldObject o)
    {
        foreach (var p in o.Pieces)
            rander_marks.Add(p);
    }

    // The tile's own texture with the marks over it painted in, or none when no mark reaches it.
    private PixelTexture? PaintedTile(PixelTexture? floor, float cx, float cz, float size, Color tint)
    {
        if (floor == null || rander_marks.Count == 0)
            return null;
        float tx0 = cx - size / 2, tz0 = cz - size / 2;
        List<WorldFile.Piece>? over = null;
        foreach (var p in rander_marks)
        {
            var (x0, z0, x1, z1) = WorldFile.Footprint(p);
            if (x1 > tx0 && x0 < tx0 + size && z1 > tz0 && z0 < tz0 + size)
                (over ??= new List<WorldFile.Piece>()).Add(p);
        }
        if (over == null)
            return null;
        // Lowest top first: a higher layer covers a lower one, as it does in depth.
        over.Sort((a, b) => (a.Centre.Y + a.Size.Y / 2).CompareTo(b.Centre.Y + b.Size.Y / 2));
        // Sampled as the shared floor texture is, so a painted tile's ground looks like its neighbours'.
        var tile = floor.Copy();
        tile.Smooth = false;
        int w = tile.Width, h = tile.Height;
        var px = tile.Pixels;
        foreach (var p in over)
        {
            // The paint that, tinted by the tile, shows the mark's colour.
            byte r = Channel(p.Colour.R, tint.R), g = Channel(p.Colour.G, tint.G), b = Channel(p.Colour.B, tint.B);
            var (x0, z0, x1, z1) = WorldFile.Footprint(p);
            int i0 = Math.Max(0, (int)MathF.Floor((x0 - tx0) / size * w)), i1 = Math.Min(w - 1, (int)MathF.Ceiling((x1 - tx0) / size * w));
            int j0 = Math.Max(0, (int)MathF.Floor((z0 - tz0) / size * h)), j1 = Math.Min(h - 1, (int)MathF.Ceiling((z1 - tz0) / size * h));
            var unturn = Quaternion.Inverse(Rotations.FromEuler(0, p.Turn, 0));
            for (int j = j0; j <= j1; j++)
            {
                for (int i = i0; i <= i1; i++)
                {
                    // Four samples in the texel soften the mark's edge a little.
                    int inside = 0;
                    for (int s = 0; s < 4; s++)
                    {
                        float x = tx0 + (i + 0.25f + 0.5f * (s & 1)) / w * size, z = tz0 + (j + 0.25f + 0.5f * (s >> 1)) / h * size;
                        if (Covers(p, unturn, x, z)) inside++;
                    }
                    if (inside == 0) continue;
                    int k = 4 * (j * w + i);
                    px[k] = Blend(px[k], r, inside);
                    px[k + 1] = Blend(px[k + 1], g, inside);
                    px[k + 2] = Blend(px[k + 2], b, inside);
                    px[k + 3] = 255;
                }
            }
        }
        tile.Apply();
        rander_paintedTiles.Add(tile);
        return tile;
    }

    private static bool Covers(in WorldFile.Piece p, Quaternion unturn, float x, float z)
    {
        var local = Vector3.Transform(new Vector3(x - p.Centre.X, 0, z - p.Centre.Z), unturn);
        if (p.Mesh == PrimitiveMesh.Cylinder)
        {
            float u = local.X / (p.Size.X / 2), v = local.Z / (p.Size.Z / 2);
            return u * u + v * v <= 1;
        }
        return MathF.Abs(local.X) <= p.Size.X / 2 && MathF.Abs(local.Z) <= p.Size.Z / 2;
    }

    private static byte Channel(float colour, float tint) => (byte)Math.Clamp(MathF.Round(255 * (tint > 0 ? colour / tint : 1)), 0, 255);

    private static byte Blend(byte under, byte paint, int quarters) => (byte)((under * (4 - quarters) + paint * quarters + 2) / 4);

    protected override void OnDestroy()
    {
        foreach (var t in rander_paintedTiles)
            t.Release();
        rander_paintedTiles.Clear();
    }
}
