using System.Numerics;

/// <summary>
/// Lays out the stage's drawn world from its world file when the battle scene opens: the floor tiles over the
/// walkable area and every scenery object. Solid and overhead scenery sits on the layer "Scenery" with a box
/// for the fading ray, so it turns see-through when it hides a hero; the fog of war's obstacle check leaves
/// that layer out, so the world never changes what the fog hides. Drawing only: it reads no simulation state
/// and writes none.
/// </summary>
public sealed partial class StageWorld : Behaviour
{
    /// <summary>The world file's logical path (scene value), e.g. "World/Stage1".</summary>
    public string world = "";

    /// <summary>The object the world was built under (this one); none until built or when the file does not read.</summary>
    public GameObject? root;

    /// <summary>Whether the stage lies on the plain ground, its world file or floor picture being broken.</summary>
    public bool plainGround;

    /// <summary>Larger floor pictures are refused: the floor's tiles never need one, and decoding it would stall.</summary>
    public const int MaxGroundSide = 4096;

    /// <summary>More floor tiles than this are refused: the shipped floors lay a few hundred.</summary>
    public const int MaxFloorTiles = 4096;

    private const float PlainTile = 24, MapUnits = 400;

    /// <summary>The world file of a stage, as its scene names it.</summary>
    public static string PathOf(int stage) => "World/Stage" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The first fault of a world and its floor picture, naming the file and the line; none when it draws.
    /// <paramref name="file"/> is what did read (its floor may still be at fault).
    /// </summary>
    public static string? Fault(string world, out WorldFile? file)
    {
        file = null;
        string name = world + ".txt";
        if (!Resources.Exists<TextAsset>(world))
            return $"\"{name}\" is missing";
        if (Resources.Load<TextAsset>(world) is not { } text)
            return $"\"{name}\" does not read";
        try
        {
            file = WorldFile.Parse(text.Text, name);
        }
        catch (InvalidDataException ex)
        {
            return ex.Message;
        }
        if (file.Ground is not { } floor)
            return $"{name} has no floor line";
        string where = $"{name}:{file.GroundLine}";
        long tiles = (long)MathF.Ceiling((floor.X1 - floor.X0) / floor.Tile) * (long)MathF.Ceiling((floor.Z1 - floor.Z0) / floor.Tile);
        if (tiles > MaxFloorTiles)
            return $"{where}: the floor would take {tiles} tiles, at most {MaxFloorTiles}";
        // Only the picture's header is read: a huge one must be refused before anything decodes it.
        var (w, h) = Resources.PictureSize(floor.Texture);
        if (w == 0)
            return $"{where}: the floor picture \"{floor.Texture}.png\" is missing or not a PNG picture";
        if (w > MaxGroundSide || h > MaxGroundSide)
            return $"{where}: the floor picture \"{floor.Texture}.png\" is {w} x {h}, larger than {MaxGroundSide} a side";
        return null;
    }

    protected override void Awake() => Build();

    public void Build()
    {
        if (root.IsAlive() || plainGround || world.Length == 0)
            return;
        // The start-up check read this file; should it break since, the stage still has a ground to stand on.
        if (Fault(world, out var file) is { } fault)
        {
            Log.Error($"StageWorld: {fault}; the stage is drawn on the plain ground");
            plainGround = true;
            LayPlainGround(Transform);
        }
        if (file == null)
            return;
        // The world hangs straight under this object, and a lone piece is its object: every level of parents is
        // one more matrix for each renderer in each frame.
        root = GameObject;
        int sceneryLayer = GameLayers.Scenery;
        foreach (var o in file.Objects)
        {
            if (Paint(o, file.Ground))
            {
                KeepPaint(o);
                continue;
            }
            bool scenery = o.Kind is WorldFile.Kind.Solid or WorldFile.Kind.Occluder;
            int layer = scenery ? sceneryLayer : 0;
            if (o.Pieces.Count == 1 && !(scenery && o.Fade != null))
            {
                var lone = Piece(o.Pieces[0], o.Name, Transform, layer);
                if (Small(o))
                    Place(lone, o.Pieces[0].Centre);
                continue;
            }
            var go = new GameObject(o.Name, Transform) { Layer = layer };
            foreach (var p in o.Pieces)
                Piece(p, p.Mesh.ToString(), go.Transform, layer);
            if (scenery && o.Fade is { } fade)
            {
                var box = go.AddComponent<BoxCollider>();
                box.center = fade.Centre;
                box.size = fade.Size;
            }
            if (Small(o))
                Place(go, o.Fade?.Centre ?? o.Pieces[0].Centre);
        }
        // The floor last, with the wide marks painted into it (see StageWorld.Marks).
        if (file.Ground is { } floor && !plainGround)
            LayFloor(floor, Transform);
    }

    // Untextured tiles over the stage's walkable ground (the whole map when even that does not read).
    private void LayPlainGround(Transform parent)
    {
        float x0 = 0, z0 = 0, x1 = MapUnits, z1 = MapUnits;
        var mesh = Resources.Exists<MyGameData.MapData>(StageResources.StageFolder(GameData.NowStage) + "MapData")
            ? Resources.Load<MyGameData.MapData>(StageResources.StageFolder(GameData.NowStage) + "MapData")?.listGround : null;
        if (mesh is { Count: > 0 })
        {
            (x0, z0, x1, z1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            foreach (var t in mesh)
            {
                foreach (var p in (ReadOnlySpan<VInt3>)[t.A, t.B, t.C])
                {
                    (x0, z0) = (MathF.Min(x0, p.x / 1000f), MathF.Min(z0, p.z / 1000f));
                    (x1, z1) = (MathF.Max(x1, p.x / 1000f), MathF.Max(z1, p.z / 1000f));
                }
            }
            (x0, z0, x1, z1) = (Math.Clamp(x0, 0, MapUnits), Math.Clamp(z0, 0, MapUnits), Math.Clamp(x1, 0, MapUnits), Math.Clamp(z1, 0, MapUnits));
        }
        int nx = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / PlainTile)), nz = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / PlainTile));
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                var tile = new GameObject("Tile", parent);
                tile.Transform.Position = new Vector3(x0 + (i + 0.5f) * PlainTile, 0, z0 + (j + 0.5f) * PlainTile);
                tile.Transform.LocalScale = new Vector3(PlainTile, 1, PlainTile);
                var r = tile.AddComponent<MeshRenderer>();
                r.mesh = PrimitiveMesh.Plane;
                r.color = Mix(PlainEarth, PlainEarth2, Shade(i, j));
                Place(tile, tile.Transform.Position);
            }
        }
    }

    private static readonly Color PlainEarth = new(0.3f, 0.34f, 0.22f), PlainEarth2 = new(0.32f, 0.36f, 0.24f);

    // Walls and the ground beyond them are wider than any cell: those stay on.
    private static bool Small(WorldFile.WorldObject o) => o.Pieces.TrueForAll(p => MathF.Max(p.Size.X, p.Size.Z) <= 2 * CellSize);

    private GameObject Piece(in WorldFile.Piece p, string name, Transform parent, int layer)
    {
        var piece = new GameObject(name, parent) { Layer = layer };
        piece.Transform.Position = p.Centre;
        piece.Transform.LocalEulerAngles = new Vector3(0, p.Turn, 0);
        piece.Transform.LocalScale = p.Size;
        var r = piece.AddComponent<MeshRenderer>();
        r.mesh = p.Mesh;
        r.color = p.Colour;
        KeepForFog(r, p);
        return piece;
    }

    // Tiles of one shared textured material, each tinted a little apart so that walking reads as moving.
    private void LayFloor(WorldFile.Floor f, Transform parent)
    {
        var material = new RenderMaterial("Floor") { mainTexture = f.Texture };
        // Painted tiles are a quarter of a megabyte each, and only a window shows them.
        var pixels = rander_marks.Count > 0 && !Graphics.Headless ? Resources.Load<PixelTexture>(f.Texture) : null;
        int nx = (int)MathF.Ceiling((f.X1 - f.X0) / f.Tile), nz = (int)MathF.Ceiling((f.Z1 - f.Z0) / f.Tile);
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                var tile = new GameObject("Tile", parent);
                tile.Transform.Position = new Vector3(f.X0 + (i + 0.5f) * f.Tile, 0, f.Z0 + (j + 0.5f) * f.Tile);
                tile.Transform.LocalScale = new Vector3(f.Tile, 1, f.Tile);
                var r = tile.AddComponent<MeshRenderer>();
                r.mesh = PrimitiveMesh.Plane;
                r.color = Mix(f.Colour, f.Colour2, Shade(i, j));
                if (PaintedTile(pixels, tile.Transform.Position.X, tile.Transform.Position.Z, f.Tile, r.color) is { } painted)
                {
                    var own = new RenderMaterial("Floor");
                    own.SetTexture(RenderMaterial.MainTex, painted);
                    r.SetSharedMaterial(own);
                }
                else
                    r.SetSharedMaterial(material);
                Place(tile, tile.Transform.Position);
            }
        }
    }

    // A fixed shade per tile (not random: the same stage always looks the same).
    private static float Shade(int i, int j)
    {
        uint h = (uint)(i * 73856093) ^ (uint)(j * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xff) / 255f;
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
}
