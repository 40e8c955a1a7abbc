/*
 * Checks the fog's sight rules on a small grid and on a real stage. A test gives FowManager its
 * obstacles through InitMap or a loaded scene, places viewers, runs a frame and calls NewFog,
 * which works out again what the viewers see; the alphas of the map then tell clear, once seen and
 * never seen cells apart. The draws of the picture are checked through the journal of the null
 * graphics backend, and the shadow rule by itself through IsHidden.
 */
using System.Numerics;
using FogOfWar;

namespace Korvandel.Tests.presentation;

/// <summary>The fog over a 10 x 10 area of 1-unit cells (the defaults), its corner at the world's origin.</summary>
public sealed class FogOfWarTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FowManager fog;

    public FogOfWarTests()
    {
        var go = new GameObject("Fog");
        // The area lies centred on its object, so half its size puts cell 0 at 0, and 5.5 falls in
        // cell 5.
        go.Transform.Position = new Vector3(5, 0, 5);
        fog = go.AddComponent<FowManager>();
    }

    public void Dispose() => host.Dispose();

    // Rows from the top (y 9) to the bottom (y 0); '#' an obstacle.
    private void Map(params string[] rows)
    {
        // Called without rows, this leaves a grid of zeros, free of obstacles.
        var grid = new int[10, 10];
        for (int r = 0; r < rows.Length; r++)
        {
            // The first string is the top row: with r 4 the cells have y 5.
            for (int x = 0; x < rows[r].Length; x++)
                grid[x, 9 - r] = rows[r][x] == '#' ? 1 : 0;
        }
        fog.InitMap(grid);
    }

    private FowViewer Viewer(float x, float z, int range = 10)
    {
        var viewer = new GameObject("Viewer").AddComponent<FowViewer>();
        viewer.viewerRange = range;
        viewer.Transform.Position = new Vector3(x, 0, z);
        return viewer;
    }

    // The alphas as rows from the top: '.' clear, 'o' seen before, '#' never seen.
    private string[] Shown()
    {
        var map = fog.map!;
        var rows = new string[10];
        for (int r = 0; r < 10; r++)
        {
            var row = new char[10];
            // An alpha other than 0 and 200 shows as '#', so a test for 255 itself has to read
            // Alpha.
            for (int x = 0; x < 10; x++)
                row[x] = map.Alpha(x, 9 - r) switch { 0 => '.', 200 => 'o', _ => '#' };
            rows[r] = new string(row);
        }
        return rows;
    }

    [Fact]
    public void AViewerInTheMiddleSeesEveryCellInRangeThatNoObstacleShadows()
    {
        Map();
        // Range is the straight distance with its end included: (7, 8) at 4 + 9 = 13 is within 16,
        // (8, 8) at 18 is not, and (5, 9) at just 16 is.
        Viewer(5.5f, 5.5f, range: 4);
        host.Step();
        fog.NewFog();
        Assert.Equal(
        [
            "#####.####",
            "###.....##",
            "##.......#",
            "##.......#",
            "#.........",
            "##.......#",
            "##.......#",
            "###.....##",
            "#####.####",
            "##########",
        ], Shown());
    }

    [Fact]
    public void AnObstacleShadowsTheCellsBehindItWhichStayDarkOrDimmed()
    {
        Map(
            "..........",
            "..........",
            "..........",
            "..........",
            "......#...",
            "..........",
            "..........",
            "..........",
            "..........",
            "..........");
        // The viewer in cell (3, 5) has the obstacle at (6, 5) and the cells 7 to 9 of that row
        // straight behind it.
        var viewer = Viewer(3.5f, 5.5f);
        host.Step();
        fog.NewFog();
        var shown = Shown();
        Assert.Equal('.', shown[4][6]); // the obstacle itself is seen
        Assert.Equal("###", shown[4][7..]); // never seen: behind it
        Assert.Equal('.', shown[0][6]);

        // Seen once from elsewhere, the cells behind it are dimmed, not dark, once the view goes back.
        viewer.Transform.Position = new Vector3(8.5f, 0, 5.5f);
        fog.NewFog();
        viewer.Transform.Position = new Vector3(3.5f, 0, 5.5f);
        fog.NewFog();
        Assert.Equal("ooo", Shown()[4][7..]);
        Assert.Equal(200, fog.map!.Alpha(8, 5));
        // A map on which nothing has been seen starts at 255.
        Assert.Equal(255, new FOWMap(new int[3, 3]).Alpha(1, 1));
    }

    [Fact]
    public void AViewerOnAnObstacleCastsNoShadowOfItsOwnCell()
    {
        Map(
            "..........",
            "..........",
            "..........",
            "..........",
            ".....#....",
            "..........",
            "..........",
            "..........",
            "..........",
            "..........");
        // Range 3 around cell 5 is x 2 to 8, the seven cells compared; a shadow from the viewer's
        // own cell would darken some.
        Viewer(5.5f, 5.5f, range: 3);
        host.Step();
        fog.NewFog();
        Assert.Equal(".......", Shown()[4][2..9]);
    }

    [Fact]
    public void AViewerOutsideTheAreaClearsOnlyTheCellsOfTheAreaInItsRange()
    {
        Map();
        Viewer(-1.5f, 5.5f, range: 3);
        host.Step();
        fog.NewFog();
        // Its cell is (-1, 5): the area's cells within 3 of it are x 0 and 1 for y 3 to 7, and (2, 5).
        Assert.Equal(
        [
            "##########",
            "##########",
            "..########",
            "..########",
            "...#######",
            "..########",
            "..########",
            "##########",
            "##########",
            "##########",
        ], Shown());
        // The viewer's cell is kept outside the grid and not moved to its edge; from the edge, its
        // range would reach x 3.
        Assert.Equal(new[] { (-1, 5) }, fog.viewerPos);
    }

    [Fact]
    public void ACellVisibleToAnyViewerIsClearWhateverTheOthersShadows()
    {
        Map(
            "..........",
            "..........",
            "..........",
            "..........",
            ".....#....",
            "..........",
            "..........",
            "..........",
            "..........",
            "..........");
        // The first sees past the obstacle's right side; the second, to its left, is shadowed there.
        Viewer(8.5f, 5.5f, range: 4);
        // Cells 6 and 7 are 3 and 4 away, in range of this viewer, so only the obstacle at 5 keeps
        // them from it.
        Viewer(3.5f, 5.5f, range: 4);
        host.Step();
        fog.NewFog();
        Assert.Equal('.', Shown()[4][6]);
        Assert.Equal('.', Shown()[4][7]);
    }

    [Fact]
    public void ARefreshBlursTheFogOnTheGpuAndEveryFrameBlendsTowardIt()
    {
        var journal = (NullGraphicsBackend)Graphics.Backend;
        Map();
        journal.Journal.Clear();
        fog.NewFog();
        Assert.Equal(
        [
            "ImageEffect/AverageBlur#0 15x15",
            "ImageEffect/AverageBlur#0 15x15",
            "ImageEffect/AverageBlur#0 15x15",
            "#0 15x15",
        ], journal.Journal);
        journal.Journal.Clear();
        // A refresh falling due in this frame would add pass 0 entries and break the comparison.
        host.Step();
        Assert.Equal(["#0 15x15", "ImageEffect/AverageBlur#1 15x15 _LastTex"], journal.Journal);
    }

    /// <summary>
    /// The first pair is the obstacle's offset from the viewer, the second the cell's. A cell on
    /// the viewer's other side stays visible, (6, 1) is about 9 degrees off the obstacle's line and
    /// hidden, and (8, 3) is about 21 degrees off and seen.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 3, 0, true)]
    [InlineData(1, 0, -3, 0, false)]
    [InlineData(0, 1, 0, 4, true)]
    [InlineData(0, 1, 3, 0, false)]
    [InlineData(1, 1, 3, 3, true)]
    [InlineData(1, 1, 3, -3, false)]
    [InlineData(2, 0, 6, 1, true)]
    [InlineData(4, 0, 8, 3, false)]
    public void AnObstacleHidesTheCellsInANarrowingConeBehindIt(int a, int b, int c, int d, bool hidden)
    {
        Assert.Equal(hidden, FowManager.IsHidden(a, b, c, d));
    }
}

public sealed class StageFogTests
{
    [Fact]
    public void TheAreaStageFogsItsWholeMapWithTheStagesWallsAsObstacles()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Stage5");
        var fog = Assert.Single(GameObject.FindObjectsOfType<FowManager>(true));
        Assert.True(host.StepUntil(() => fog.map != null, 10));
        var map = fog.map!;
        Assert.Equal((200, 200), (map.mapWidth, map.mapHeight));
        Assert.Equal(1, map.GetTile(1, 100)!.type); // the western wall, 8 units thick
        Assert.Equal(0, map.GetTile(100, 100)!.type);

        var hero = new GameObject("Hero");
        hero.Transform.Position = new Vector3(330, 0, 43);
        // A range of 16 units is 8 of the 2-unit cells: 7 up is within it, 9 up beyond.
        hero.AddComponent<FowViewer>().viewerRange = 16;
        host.Step();
        fog.NewFog();
        var (x, y) = fog.GetPos(hero.Transform.Position);
        Assert.Equal(0, map.Alpha(x, y));
        Assert.Equal(0, map.Alpha(x, y + 7));
        Assert.Equal(255, map.Alpha(x, y + 9));
        Assert.Equal(255, map.Alpha(10, 190));
        Assert.NotNull(GameObject.Find("FogPlane"));
    }
}
