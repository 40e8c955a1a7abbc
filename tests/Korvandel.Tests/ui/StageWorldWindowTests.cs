using System.Numerics;
using Engine.RaylibBackend;
using Korvandel.Tests.net;
using static Korvandel.Tests.ui.WindowShots;

namespace Korvandel.Tests.ui;

/// <summary>
/// Each stage's drawn world in the game window, looked at from above where the stage's own data says something
/// stands: the road along the enemies' paths on the tower-defence stages, an obstacle where a collider stands, and
/// scenery beyond the walls. The shots stay in the screenshots folder.
/// </summary>
[Collection("Window")]
public sealed class StageWorldWindowTests(WindowFixture fixture) : NetTestBase
{

    private WindowHost window = null!;
    private WorldFile world = null!;

    private void Battle(int stage)
    {
        window = fixture.Fresh();
        window.StartStage(stage, 0);
        GameLogic.GetInstance().pauseBattleLogic();
        window.Frames(30);
        // The camera is ours from here; the fog of stage 5 would hide what is far from the hero.
        var camera = GameObject.FindObjectOfType<CameraComtroler>()!;
        camera.target = null;
        camera.Enabled = false;
        GameObject.Find("FogOfWar")?.SetActive(false);
        world = WorldFile.Parse(Resources.Load<TextAsset>($"World/Stage{stage}")!.Text, "world");
    }

    public override void Dispose()
    {
        window.EndBattle();
        base.Dispose();
    }

    /// <summary>Looks straight down on a ground point from a height; the point is then the window's centre.</summary>
    private PixelTexture LookDown(float x, float z, float height, string shot)
    {
        var camera = Camera.Main!;
        camera.Transform.Position = new Vector3(x, height, z);
        camera.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        window.Frames(3);
        return Screenshots.Take(shot);
    }

    /// <summary>A wide look over the stage as a player dragging the camera up would see it, for the record: over the
    /// heroes' start, and over the middle of the small tower-defence fields.</summary>
    private void Overview(int stage)
    {
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)!.sceneObject!.Transform.Position;
        var g = world.Ground!.Value;
        var at = stage is 2 or 3 ? new Vector3((g.X0 + g.X1) / 2, 0, (g.Z0 + g.Z1) / 2) : hero;
        var camera = Camera.Main!;
        camera.Transform.Position = at + new Vector3(0, stage is 2 or 3 ? 70 : 40, stage is 2 or 3 ? -62 : -36);
        camera.Transform.LocalEulerAngles = new Vector3(48, 0, 0);
        window.Frames(3);
        Screenshots.Take($"world-stage{stage}-overview");
    }

    private static Color Mean(PixelTexture shot, int x, int y, int reach)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int j = y - reach; j <= y + reach; j++)
            for (int i = x - reach; i <= x + reach; i++, n++)
            {
                var c = shot.GetPixel(i, j);
                (r, g, b) = (r + c.R, g + c.G, b + c.B);
            }
        return new Color(r / n, g / n, b / n, 1f);
    }

    private static Color Centre(PixelTexture shot) => Mean(shot, shot.Width / 2, shot.Height / 2, 2);

    /// <summary>Whether the world piece lies over the ground point (x, z).</summary>
    internal static bool Covers(in WorldFile.Piece p, float x, float z)
    {
        float dx = x - p.Centre.X, dz = z - p.Centre.Z;
        if (p.Mesh is PrimitiveMesh.Cylinder or PrimitiveMesh.Sphere)
            return dx * dx + dz * dz <= p.Size.X * p.Size.X / 4;
        float r = p.Turn * MathF.PI / 180, co = MathF.Cos(r), si = MathF.Sin(r);
        return MathF.Abs(dx * co - dz * si) <= p.Size.X / 2 && MathF.Abs(dx * si + dz * co) <= p.Size.Z / 2;
    }

    /// <summary>The colour of the highest piece over a ground point, as its top is drawn by day; none over bare floor.</summary>
    private Color? TopAt(float x, float z, Func<WorldFile.WorldObject, bool>? of = null)
    {
        WorldFile.Piece? top = null;
        foreach (var o in world.Objects)
        {
            if (of != null && !of(o)) continue;
            foreach (var p in o.Pieces)
                if (Covers(p, x, z) && (top == null || p.Centre.Y + p.Size.Y / 2 > top.Value.Centre.Y + top.Value.Size.Y / 2))
                    top = p;
        }
        return top is { } t ? Lit(t.Colour) : null;
    }

    // A static collider of the running battle, by its name under "Physis": its centre and its box's size (units).
    private static (float X, float Z, Vector3 Size) Collider(string name)
    {
        var t = GameObject.Find("Physis")!.Transform.Find(name)!;
        var box = t.GameObject.GetComponent<BoxCollider>();
        return (t.Position.X, t.Position.Z, box?.size ?? Vector3.Zero);
    }

    [WindowTheory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_enemies_walk_on_a_road_drawn_along_every_path(int stage)
    {
        Battle(stage);
        var paths = EnemyOrItemCreatePointData.LoadForStage()!.listEnemyOrItemCreatePointData;
        foreach (var rect in paths)
        {
            // Two points on each path: a third of the way along its second leg, and its last leg's middle.
            var nodes = rect.listTdPath;
            foreach (var (a, b, t) in new[] { (nodes[1], nodes[2], 0.33f), (nodes[^2], nodes[^1], 0.5f) })
            {
                float x = (a.x + (b.x - a.x) * t) / 1000f, z = (a.z + (b.z - a.z) * t) / 1000f;
                var expected = TopAt(x, z, o => o.Name.StartsWith("Road", StringComparison.Ordinal));
                Assert.True(expected != null, $"path {rect.id}: no road in the world file at ({x}, {z})");
                var shot = LookDown(x, z, 14, $"world-stage{stage}-road{rect.id}");
                var seen = Centre(shot);
                Assert.True(Distance(seen, expected.Value) < 0.1f, $"stage {stage}, path {rect.id} at ({x}, {z}): drawn {seen}, the road is {expected}");
            }
        }
    }

    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void An_obstacle_stands_where_a_collider_stands_and_scenery_beyond_the_walls(int stage)
    {
        Battle(stage);
        var floor = Lit(world.Ground!.Value.Colour);
        Overview(stage);

        // The first collider inside the walls, from straight above.
        var (cx, cz, _) = Collider("4");
        var expected = TopAt(cx, cz, o => o.Kind == WorldFile.Kind.Solid);
        Assert.True(expected != null, "collider 4: nothing solid over it in the world file");
        var seen = Centre(LookDown(cx, cz, 30, $"world-stage{stage}-obstacle"));
        Assert.True(Distance(seen, expected.Value) < 0.1f, $"stage {stage}, collider 4 at ({cx}, {cz}): drawn {seen}, the obstacle is {expected}");

        // Beyond the north wall: the scenery object nearest its middle that lies wholly outside it, from above.
        var rim = Collider("3");
        float wallX = rim.X, wallZ = rim.Z + rim.Size.Z / 2;
        var outside = world.Objects.Where(o => o.Kind == WorldFile.Kind.Solid && o.Pieces.All(p => p.Centre.Z - p.Size.Z / 2 > wallZ))
            .MinBy(o => MathF.Abs(o.Pieces[0].Centre.X - wallX) + o.Pieces[0].Centre.Z - wallZ);
        Assert.True(outside != null, "no scenery beyond the north wall");
        var highest = outside.Pieces.MaxBy(p => p.Centre.Y + p.Size.Y / 2);
        float nx = highest.Centre.X, nz = highest.Centre.Z;
        var beyond = TopAt(nx, nz, o => o.Kind == WorldFile.Kind.Solid)!.Value;
        var shot = LookDown(nx, nz, 40, $"world-stage{stage}-beyond");
        seen = Centre(shot);
        Assert.True(Distance(seen, beyond) < 0.1f, $"stage {stage} beyond the wall at ({nx}, {nz}): drawn {seen}, the scenery is {beyond}");
        var under = Lit(world.Objects.First(o => o.Name.StartsWith("Under", StringComparison.Ordinal)).Pieces[0].Colour);
        Assert.True(Distance(seen, under) > 0.05f && Distance(seen, floor) > 0.05f, $"stage {stage}: the ground beyond the wall is bare ({seen})");
    }

    [WindowFact]
    public void The_camp_clearing_is_painted_into_the_floor_in_its_own_colours()
    {
        Battle(1);
        var clearing = world.Objects.First(o => o.Name.StartsWith("Clearing", StringComparison.Ordinal));
        Assert.Null(GameObject.Find(clearing.Name));
        var (outer, inner) = (clearing.Pieces.MaxBy(p => p.Size.X), clearing.Pieces.MinBy(p => p.Size.X));
        // The middle, a point on the outer ring only, and one to the south-west to catch a turned or mirrored tile.
        float ring = (outer.Size.X + inner.Size.X) / 4;
        foreach (var (x, z, name) in new[] { (inner.Centre.X, inner.Centre.Z, "middle"), (outer.Centre.X + ring, outer.Centre.Z, "ring"), (outer.Centre.X - ring * 0.7f, outer.Centre.Z - ring * 0.7f, "ring-sw") })
        {
            var expected = TopAt(x, z, o => o == clearing)!.Value;
            var seen = Centre(LookDown(x, z, 14, $"world-stage1-clearing-{name}"));
            Assert.True(Distance(seen, expected) < 0.1f, $"clearing {name} at ({x}, {z}): drawn {seen}, the clearing is {expected}");
        }
    }

    [WindowFact]
    public void The_trees_along_the_wall_fade_when_they_hide_a_hero_behind_them()
    {
        Battle(1);
        var z0 = world.Ground!.Value.Z0;
        // A grove on the south wall, between the camera and a hero standing just inside.
        var grove = world.Objects.Where(o => o.Name.StartsWith("Grove", StringComparison.Ordinal) && o.Pieces.All(p => p.Centre.Z < z0))
            .MinBy(o => MathF.Abs(o.Pieces[0].Centre.X - 200))!;
        float x = grove.Fade!.Value.Centre.X;
        var camera = Camera.Main!;
        camera.Transform.Position = new Vector3(x, 8, z0 - 13);
        camera.Transform.LocalEulerAngles = new Vector3(25, 0, 0);
        window.RunFrame();
        var drawn = GameObject.Find(grove.Name)!;
        // A hero-sized body the camera would see if nothing stood before it.
        var stand = new GameObject("Hero stand-in");
        stand.Transform.Position = new Vector3(x, 0, z0 + 3);
        var body = new GameObject("Body", stand.Transform).AddComponent<MeshRenderer>();
        body.mesh = PrimitiveMesh.Capsule;
        body.color = new Color(1, 0, 1);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var p = camera.WorldToScreenPoint(body.Transform.Position);
        var at = ((int)p.X, (int)p.Y);
        var renderers = drawn.GetComponentsInChildren<MeshRenderer>(true);
        Assert.NotEmpty(renderers);

        // Before the fade the grove hides the body: showing it or not changes next to nothing there.
        int hidden = BodyShows(body, at, "world-stage1-fade-before");
        Assert.True(hidden < 150, $"{hidden} pixels of the hero stand-in show through the grove before it fades");

        var fading = FadeEnvironmentHelper.GetInstance();
        fading.BindCheckeTransform(stand.Transform);
        fading.UpdateMaterials();
        window.RunFrame();
        // Faded, the grove lets the body through in front of it, and is still drawn over it.
        int through = BodyShows(body, at, "world-stage1-fade");
        Assert.True(through > 1000, $"only {through} pixels of the hero stand-in show through the faded grove");
        Assert.All(renderers, r => Assert.Same(fading.fadeMat, r.DrawnMaterial));
        var faded = ScreenCapture.Capture();
        foreach (var r in renderers)
            r.Enabled = false;
        window.RunFrame();
        var bare = Screenshots.Take("world-stage1-fade-no-grove");
        foreach (var r in renderers)
            r.Enabled = true;
        int trees = WindowShots.CountChanged(faded, bare, at, 60);
        Assert.True(trees > 1000, $"only {trees} pixels before the hero differ with the faded grove and without it");
        fading.UnBindCheckTransform(stand.Transform);
    }

    /// <summary>Pixels round a point that change when the body is drawn and when it is not; the first shot is kept.</summary>
    private int BodyShows(MeshRenderer body, (int X, int Y) at, string shot)
    {
        body.Enabled = true;
        window.RunFrame();
        var with = Screenshots.Take(shot);
        body.Enabled = false;
        window.RunFrame();
        var without = ScreenCapture.Capture();
        body.Enabled = true;
        window.RunFrame();
        return WindowShots.CountChanged(with, without, at, 60);
    }

}
