using System.Numerics;

/// <summary>
/// Lays out the stage's drawn world from its world file when the battle scene opens: the floor tiles over the
/// walkable area and every scenery object. Solid and overhead scenery sits on the layer "Environment" with a box
/// for the fading ray, so it turns see-through when it hides a hero. Drawing only: it reads no simulation state
/// and writes none.
/// </summary>
public sealed partial class StageWorld : Behaviour
{
    /// <summary>The world file's logical path (scene value), e.g. "World/Stage1".</summary>
    public string world = "";

    /// <summary>The object the world was built under (this one); none until built or when the file is missing.</summary>
    public GameObject? root;

    protected override void Awake() => Build();

    public void Build()
    {
        if (root.IsAlive() || world.Length == 0)
            return;
        var text = Resources.Load<TextAsset>(world);
        if (text == null)
            return;
        WorldFile file;
        try
        {
            file = WorldFile.Parse(text.Text, world);
        }
        catch (InvalidDataException ex)
        {
            Log.Error("StageWorld: " + ex.Message);
            return;
        }
        // The world hangs straight under this object, and a lone piece is its object: every level of parents is
        // one more matrix for each renderer in each frame.
        root = GameObject;
        int environment = GameLayers.Environment;
        foreach (var o in file.Objects)
        {
            if (Paint(o, file.Ground))
            {
                KeepPaint(o);
                continue;
            }
            bool scenery = o.Kind is WorldFile.Kind.Solid or WorldFile.Kind.Occluder;
            int layer = scenery ? environment : 0;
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
        if (file.Ground is { } floor)
            LayFloor(floor, Transform);
    }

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
