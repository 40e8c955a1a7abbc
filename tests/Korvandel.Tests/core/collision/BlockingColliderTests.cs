/*
 * Exercises how box colliders block movement on the map and how the move checker steers round
 * them. Tests build a wall, enter it in the block lists held by the shared map helper, then ask a
 * unit for its next point or query a position directly. Those lists and the current stage are
 * global state, so the fixtures empty or restore them around a test. Positions and sizes in VInt3
 * are thousandths of a unit, and headings are ten-thousandths of a radian. The second class drives
 * the same checker through a move event instead of calling it directly.
 */
using System.Numerics;
using Korvandel.Tests.core.navigation;
using MyGameData;

namespace Korvandel.Tests.core.collision;

[Collection(NavigationCollection.Name)]
public sealed class BlockingColliderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order before the constructor body, so the engine host exists
    /// by the time the map helper is fetched.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly MapDataHelper map = MapDataHelper.GetInstance();
    /// <summary>
    /// Read before a test changes the stage, so that Dispose can put the old number back.
    /// </summary>
    private readonly int stage = GameData.NowStage;

    public BlockingColliderTests()
    {
        // The helper is a singleton, so colliders entered by an earlier test would still block
        // here; the lists are kept and only emptied.
        foreach (var list in map.blocks_collider) list.Clear();
    }

    public void Dispose()
    {
        GameData.NowStage = stage;
        foreach (var list in map.blocks_collider) list.Clear();
        host.Dispose();
    }

    /// <summary>A static box (units) with its blocking collider, not entered anywhere yet.</summary>
    private static VCollider Wall(float x, float z, float sx, float sz, bool blocks = true, string name = "wall")
    {
        var go = new GameObject(name);
        go.AddComponent<BoxCollider>().size = new Vector3(sx, 4, sz);
        var vc = go.AddComponent<VCollider>();
        vc.isStopOther = blocks;
        // Converts units to thousandths, so 55.9 becomes 55900. The position is the centre: z 55.9
        // with a depth of 10 covers 50.9 to 60.9.
        vc.staticPosition = new VInt3(new Vector3(x, 0, z));
        return vc;
    }

    /// <summary>
    /// Position and radius are already in thousandths here, unlike in Wall. The heading 0 / 10000
    /// faces +z, and Init comes last so that it works from the radius and accuracy set above it.
    /// </summary>
    private static CharacterMoveChecker Unit(int x, int z, int radius, CharacterMoveChecker.CollisionAccuracy accuracy)
    {
        var go = new GameObject("unit");
        var b = go.AddComponent<BaseObject>();
        b.logicPosition = new VInt3(x, 0, z);
        b.vf_radianXZ = new VFactor(0, 10000);
        var checker = go.AddComponent<CharacterMoveChecker>();
        checker.radius = radius;
        checker.collisionAccuracy = accuracy;
        checker.Init();
        return checker;
    }

    // A wall whose face lies 0.9 units ahead of a unit at (50, 50) facing +z: with radius 0.5 and a
    // 1-unit step, a heading is blocked while its cosine is above 0.4 (closer than 66.4 degrees).
    private void WallAhead() => map.AddNewBuildingVColliderToBlocksCollider(Wall(50, 55.9f, 100, 10).GameObject, 0);

    /// <summary>
    /// A turn of 60 degrees still gains cos 60 = 0.5 units towards a wall that leaves 0.4, so it is
    /// blocked on both sides. At 67.5 degrees the gain is 0.383, which fits. The positive side is
    /// tried first, so the result lies on +x rather than at the mirrored point.
    /// </summary>
    [Fact]
    public void Blocked_player_takes_the_first_free_heading_of_the_fan()
    {
        WallAhead();
        var unit = Unit(50000, 50000, 500, CharacterMoveChecker.CollisionAccuracy.high);
        var (point, moved) = unit.GetMoveablePoint(1000);
        Assert.True(moved);
        // +7.5, -7.5, +15, ... : the first free one is +67.5 degrees (9 steps of 1309), on the +x side.
        Assert.Equal(CharacterMoveChecker.StepPoint(new VInt3(50000, 0, 50000), 9 * 1309, 1000), point);
        Assert.True(point.x > 50000);
    }

    /// <summary>
    /// Neither setting reaches past 66.4 degrees: the widest turn of verylow is 60, where the step
    /// still gains 0.5 units against 0.4 of free room. The answer is then the unchanged position
    /// with a false flag.
    /// </summary>
    [Theory]
    [InlineData(CharacterMoveChecker.CollisionAccuracy.verylow)]   // only +-30 and +-60 degrees
    [InlineData(CharacterMoveChecker.CollisionAccuracy.onetime)]
    public void Unit_with_no_free_heading_stays_on_free_ground(CharacterMoveChecker.CollisionAccuracy accuracy)
    {
        WallAhead();
        var unit = Unit(50000, 50000, 500, accuracy);
        Assert.Equal((new VInt3(50000, 0, 50000), false), unit.GetMoveablePoint(1000));
    }

    /// <summary>
    /// The wall covers z 50.9 to 60.9. A unit at 56 is granted the step to 57 although that is
    /// still inside, so being caught in a collider does not hold it there. The ghost ends at 51,
    /// which is 0.1 units past the face, because radius 0 turns the test off.
    /// </summary>
    [Fact]
    public void Unit_inside_a_collider_walks_straight_out_and_radius_zero_ignores_colliders()
    {
        WallAhead();
        var inside = Unit(50000, 56000, 500, CharacterMoveChecker.CollisionAccuracy.onetime);
        Assert.Equal((new VInt3(50000, 0, 57000), true), inside.GetMoveablePoint(1000));
        var ghost = Unit(50000, 50000, 0, CharacterMoveChecker.CollisionAccuracy.onetime);
        Assert.Equal((new VInt3(50000, 0, 51000), true), ghost.GetMoveablePoint(1000));
    }

    [Fact]
    public void Collider_that_does_not_block_is_never_in_the_way()
    {
        var physis = new GameObject("Physis");
        var soft = Wall(50, 55.9f, 100, 10, blocks: false, name: "0");
        soft.Transform.SetParent(physis.Transform);
        var data = new BlockColliderData();
        // The object's name "0" selects this record, the first in the list, and the record
        // supplies the block to enter.
        data.list_BlockColliderLink.Add(new BlockColliderIndex { listColliderIndex = [205] });
        map.InitBuildingColliderBlocks(physis, data);
        Assert.Contains(soft, map.blocks_collider[205]);   // static colliders are entered whatever the flag
        // The point lies well inside the box, so only the blocking flag can make this false.
        Assert.False(VCollider.CheckPoint(new VInt3(50000, 0, 56000), 500, VFactor.zero));
        Assert.Equal((new VInt3(50000, 0, 51000), true), Unit(50000, 50000, 500, CharacterMoveChecker.CollisionAccuracy.high).GetMoveablePoint(1000));
    }

    /// <summary>
    /// Blocks are 10 units wide with 40 to a row, so (55, 55) falls in 5 * 40 + 5 = 205. A 2-unit
    /// wall grown by 6 is 8 wide: centred on 60 it spans 56 to 64 and also meets the next column
    /// and row, which adds 206, 245 and 246.
    /// </summary>
    [Theory]
    [InlineData(55, 55, new[] { 205 })]                      // grown by 6 (51..59) it stays in its block
    [InlineData(60, 60, new[] { 205, 206, 245, 246 })]       // at a block corner: the four around it
    [InlineData(5, 5, new[] { 0 })]                          // at the map corner the index arithmetic finds no more
    public void Building_is_entered_in_the_blocks_its_grown_collider_meets(float x, float z, int[] blocks)
    {
        var vc = Wall(x, z, 2, 2);
        map.AddNewBuildingVColliderToBlocksCollider(vc.GameObject, 0);
        Assert.Equal(blocks, vc.list_BuildingOnBlockIndex.Order().ToArray());
        // Walks the whole grid, so an entry in a wrong block or a second entry in a right one
        // fails as surely as a missing one.
        for (int j = 0; j < MapDataHelper.BlockCount; j++)
            Assert.Equal(blocks.Contains(j) ? 1 : 0, map.blocks_collider[j].Count(c => c == vc));
        // Entered with the grown shape, the collider then keeps its own size.
        Assert.Equal(new VInt3(2000, 4000, 2000), ((VCollisionBox)vc.vCollider!).size);
    }

    /// <summary>
    /// At the corner (60, 60) the wall lies in four blocks, so a sum of 4 after two calls means one
    /// entry in each. Removal must empty the collider's own index list as well as the map's lists,
    /// and clear inited.
    /// </summary>
    [Fact]
    public void Entering_twice_keeps_one_entry_and_removing_clears_everything()
    {
        var vc = Wall(60, 60, 2, 2);
        map.AddNewBuildingVColliderToBlocksCollider(vc.GameObject, 0);
        map.AddNewBuildingVColliderToBlocksCollider(vc.GameObject, 0);   // a closed wall closed again
        Assert.Equal(4, map.blocks_collider.Sum(l => l.Count));
        map.RemoveBuildingVColliderToBlocksCollider(vc, 0);
        Assert.Equal(0, map.blocks_collider.Sum(l => l.Count));
        Assert.Empty(vc.list_BuildingOnBlockIndex);
        Assert.False(vc.inited);

        // Unlike the static route, the building route leaves out a collider that does not block.
        // Removing one that was not entered changes nothing.
        var never = Wall(100, 100, 2, 2, blocks: false);
        map.AddNewBuildingVColliderToBlocksCollider(never.GameObject, 0);
        Assert.Empty(never.list_BuildingOnBlockIndex);
        map.RemoveBuildingVColliderToBlocksCollider(never, 0);
        Assert.Equal(0, map.blocks_collider.Sum(l => l.Count));
    }

    /// <summary>
    /// The wall is destroyed without first being taken out of the block lists, so the query has to
    /// cope with a dead collider. The point is the wall's centre, so the two answers differ only
    /// because the object is gone.
    /// </summary>
    [Fact]
    public void Destroyed_collider_in_a_block_list_is_skipped()
    {
        var vc = Wall(55, 55, 8, 8);
        map.AddNewBuildingVColliderToBlocksCollider(vc.GameObject, 0);
        var p = new VInt3(55000, 0, 55000);
        Assert.True(VCollider.CheckPoint(p, 100, VFactor.zero));
        EngineObject.Destroy(vc.GameObject);
        Assert.False(VCollider.CheckPoint(p, 100, VFactor.zero));
        // Points off the grid are free.
        Assert.False(VCollider.CheckPoint(new VInt3(10000, 0, 400000), 100, VFactor.zero));
    }

    /// <summary>
    /// The object's name is read as an index into the record list, which has a single entry here:
    /// "wall" is no number, and 3 lies past index 0. Either way loading stops with an exception
    /// instead of leaving an obstacle that is in no block.
    /// </summary>
    [Theory]
    [InlineData("wall", "is not named by a number")]
    [InlineData("3", "has no record")]
    public void Static_collider_without_a_record_names_the_stage_and_the_object(string name, string message)
    {
        GameData.NowStage = 4;
        var physis = new GameObject("Physis");
        Wall(50, 50, 2, 2, name: name).Transform.SetParent(physis.Transform);
        var data = new BlockColliderData();
        data.list_BlockColliderLink.Add(new BlockColliderIndex());
        var ex = Assert.Throws<InvalidDataException>(() => map.InitBuildingColliderBlocks(physis, data));
        Assert.Contains("Stage 4", ex.Message);
        Assert.Contains($"\"{name}\"", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Baked_stage_loads_through_the_resources_and_blocks_where_its_colliders_are()
    {
        // Other fixtures point the content root at temporary folders, so it is set back before the
        // stage data is read.
        Resources.ContentRoot = Resources.DefaultRoot;
        GameData.NowStage = 1;
        // Map data comes first, then the triangle blocks, then the collider blocks; the birth
        // point checks below rely on both the triangles and the colliders.
        map.LoadMapData();
        map.InitTriangleBlocks();
        map.InitBuildingColliderBlocks();   // the scene has no "Physis": the stage's baked one is placed
        var physis = GameObject.Find("Physis");
        Assert.True(physis.IsAlive());
        var data = Resources.Load<BlockColliderData>("Data/Stage1/BlockColliderData")!;
        foreach (var vc in physis.GetComponentsInChildren<VCollider>(true))
        {
            // A baked collider's name is its index in the record list, the same link the loader
            // follows.
            int k = int.Parse(vc.GameObject.Name);
            var expected = data.list_BlockColliderLink[k].listColliderIndex;
            Assert.All(expected, j => Assert.Contains(vc, map.blocks_collider[j]));
            Assert.True(vc.inited);
        }
        // Index 0 belongs to stage 1. A birth point must have 0.6 units of free room and lie in a
        // navigation triangle.
        foreach (var birth in BirthPosition.position_Stage[0])
        {
            Assert.False(VCollider.CheckPoint(birth, 600, VFactor.zero));
            Assert.NotNull(PathFinder.GetTrangleContainingPoint(birth));
        }
        // The first obstacle after the four border walls: box at (120, 120).
        Assert.True(VCollider.CheckPoint(new VInt3(120000, 0, 120000), 100, VFactor.zero));
        // The west border wall stops a unit from leaving the grid.
        Assert.True(VCollider.CheckPoint(new VInt3(7000, 0, 200000), 600, VFactor.zero));
    }

    /// <summary>
    /// A capsule becomes a sphere at its lower end: centre height 2 less half of height 3 gives
    /// 0.5, hence y 500. The expand value is added whole to a radius (0.5 + 2 = 2.5) but once to a
    /// box's full size (2 + 6 = 8), so a box grows by only half of it on each side.
    /// </summary>
    [Fact]
    public void Shapes_come_from_the_first_engine_collider_grown_by_expand()
    {
        var go = new GameObject("capsule");
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(1, 2, 0);
        capsule.radius = 0.5f;
        capsule.height = 3;
        var s = Assert.IsType<VCollisionSphere>(VCollisionShape.createFromCollider(go, 2));
        Assert.Equal((new VInt3(1000, 500, 0), 2500, true, true), (s.localPos, s.localRadius, s.isCapsuleBottom, s.dirty));

        var boxObj = new GameObject("box");
        var box = boxObj.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 1, 3);
        var b = Assert.IsType<VCollisionBox>(VCollisionShape.createFromCollider(boxObj, 6));
        Assert.Equal(new VInt3(8000, 7000, 9000), b.size);

        Assert.Null(VCollisionShape.createFromCollider(new GameObject("bare"), 0));
    }

    /// <summary>
    /// Both boxes reach 1 unit from their centres and b stands at x 20, so its near face is at 19.
    /// Placed at 18.5, a reaches 19.5 and overlaps; at 17 it reaches 18 and does not. Its own
    /// position, 10, plays no part.
    /// </summary>
    [Fact]
    public void Check_places_this_collider_at_the_given_point_against_the_other_where_it_stands()
    {
        var a = Wall(10, 10, 2, 2);
        var b = Wall(20, 10, 2, 2);
        a.Init(0);
        Assert.False(a.Check(new VInt3(20000, 0, 10000), b));   // the other is not initialised
        b.Init(0);
        Assert.True(a.Check(new VInt3(18500, 0, 10000), b));
        Assert.False(a.Check(new VInt3(17000, 0, 10000), b));
    }

    [Fact]
    public void Component_hub_reads_the_parts_once_and_knows_an_enemys_body()
    {
        var go = new GameObject("enemy");
        go.AddComponent<BaseObject>();
        var body = new GameObject("body", go.Transform);
        var checker = go.AddComponent<EnemyBeHitRayChecker>();
        checker.listCheckNode.Add(body);
        var hub = go.AddComponent<ComponentTool>();
        var record = new Character { characterSide = CharacterSide.Enemy };
        hub.Init(record);
        Assert.NotNull(hub.baseObject);
        Assert.True(hub.CheckEnemyBeHitRayedObject(body));
        // Only objects listed in listCheckNode count as the body, so the enemy's root object
        // itself is not a match.
        Assert.False(hub.CheckEnemyBeHitRayedObject(go));

        var other = new GameObject("hero").AddComponent<ComponentTool>();
        other.Init(new Character { characterSide = CharacterSide.My });
        Assert.Null(other.enemyBeHitRayChecker);
        Assert.False(other.CheckEnemyBeHitRayedObject(body));
    }
}

[Collection(NavigationCollection.Name)]
public sealed class SteeringEventTests : IDisposable
{
    /// <summary>
    /// Created in this order and disposed in reverse, so the event scope ends while the content
    /// fixture's engine world still exists.
    /// </summary>
    private readonly Korvandel.Tests.core.data.ContentFixture content = new();
    private readonly Korvandel.Tests.core.events.EventTestScope scope = new();

    /// <summary>
    /// The manager is a singleton; Init here and again in Dispose keeps characters from carrying
    /// over between tests.
    /// </summary>
    public SteeringEventTests() => CharacterManager.GetInstance().Init();

    public void Dispose()
    {
        CharacterManager.GetInstance().Init();
        foreach (var list in MapDataHelper.GetInstance().blocks_collider) list.Clear();
        scope.Dispose();
        content.Dispose();
    }

    [Fact]
    public void Move_event_without_a_controller_faces_and_steps_through_the_move_checker()
    {
        // A wall 0.7 units ahead (+x): the event turns the unit to +x; with radius 0.5 and its 0.3-unit
        // step, headings under 48.2 degrees are blocked, so the checker takes +52.5 (7 x 1309).
        var wall = new GameObject("wall");
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 4, 100);
        var vc = wall.AddComponent<VCollider>();
        vc.staticPosition = new VInt3(55700, 0, 50000);
        MapDataHelper.GetInstance().AddNewBuildingVColliderToBlocksCollider(wall, 0);

        var unit = new GameObject("unit");
        unit.AddComponent<BaseObject>();
        unit.AddComponent<CharacterState>();
        var checker = unit.AddComponent<CharacterMoveChecker>();
        var c = CharacterManager.GetInstance().AddCharacter(CharacterSide.Enemy, unit, new VInt3(50000, 0, 50000), "", 0, "");
        checker.radius = 500;
        checker.collisionAccuracy = CharacterMoveChecker.CollisionAccuracy.high;
        checker.Init();
        int speed = c.characterState!.MoveSpeed.i;
        // The headings above were worked out for a 0.3-unit step, so a changed default speed
        // should fail here and not in the position below.
        Assert.Equal(300, speed);

        var move = new GameEvent.StateEvent_MoveByDir();
        move.Set(c.id, new VInt2(1000, 0), true);
        GameEvent.StateEventManager.GetInstance().Add(move);
        GameEvent.StateEventManager.GetInstance().ParseStateEvent();

        var b = c.baseObject!;
        // Facing and travel part here: the unit faces +x exactly (15708 is a quarter turn) while
        // the step goes 52.5 degrees further round. At 45 degrees the step would gain 0.212 units,
        // more than the 0.2 left after the radius; at 52.5 it gains 0.183.
        Assert.Equal(new VInt3(1000, 0, 0), b.nowDir);
        Assert.Equal(15708, b.vf_radianXZ.nom);
        Assert.Equal(CharacterMoveChecker.StepPoint(new VInt3(50000, 0, 50000), 15708 + 7 * 1309, speed), b.logicPosition);
    }
}
