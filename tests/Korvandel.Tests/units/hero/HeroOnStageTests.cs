/*
 * Walks a hero into the pond of stage 1 on the loaded map and checks in each frame that its body
 * stays outside the obstacles. The constructor fills the shared map data and the dispose step
 * empties its collider blocks again.
 */
using Korvandel.Tests.core.navigation;

namespace Korvandel.Tests.units;

[Collection(NavigationCollection.Name)]
public sealed class HeroOnStageTests : IDisposable
{
    private readonly HeroWorld world = new(stage: 1);
    private readonly MapDataHelper map = MapDataHelper.GetInstance();

    public HeroOnStageTests()
    {
        // The stage number is set first and the map loaded before the block tables are built from
        // it.
        GameData.NowStage = 1;
        map.LoadMapData();
        map.InitTriangleBlocks();
        map.InitBuildingColliderBlocks();
    }

    public void Dispose()
    {
        // The map helper is a singleton, so colliders left in its blocks would still be there for
        // later tests.
        foreach (var list in map.blocks_collider)
            list.Clear();
        world.Dispose();
    }

    // The pond of stage 1 at (200, 100) with a radius of 10 units; the hero walks south at it.
    [Theory]
    [InlineData(0, false, false)]    // head-on: stopped at its edge
    [InlineData(3000, false, true)]  // a little aside: steered around it
    [InlineData(3000, true, true)]
    public void AHeroWalkingIntoAPondNeverEntersIt(int aside, bool sprint, bool getsPast)
    {
        var hero = HeroWorld.Hero(1, 200000 + aside, 125000);
        var pond = new VInt3(200000, 0, 100000);
        hero.SpeedUp_Logic(sprint);
        int closest = int.MaxValue;
        for (int f = 0; f < 200; f++)
        {
            HeroWorld.Move(hero, 0, -1000);
            HeroWorld.Frame();
            var at = hero.baseObject!.logicPosition;
            Assert.False(VCollider.CheckPoint(at, hero.cmc!.radius, VFactor.zero), $"frame {f}: inside at {at}");
            closest = Math.Min(closest, (at - pond).magnitude2D);
        }
        // Guards against passing without reaching the pond: its radius of 10000 plus the hero's
        // 500 makes contact at 10500, so the hero must come within 500 of touching.
        Assert.True(closest < 11000, $"came no nearer than {closest}");
        // A z below the pond's centre, after starting at 125000, means that the hero got around
        // it.
        Assert.Equal(getsPast, hero.baseObject!.logicPosition.z < 100000);
    }
}
