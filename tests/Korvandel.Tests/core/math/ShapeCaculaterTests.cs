namespace Korvandel.Tests.core.math;

public class ShapeCaculaterTests
{
    private static VInt3 P(int x, int z, int y = 0) => new(x, y, z);

    private static readonly VInt3 A = P(0, 0), B = P(100000, 100000), C = P(0, 100000);

    public static TheoryData<VInt3, bool> TriangleCases => new()
    {
        { P(20000, 60000), true },
        { P(50000, 50000), true }, // on the edge AB
        { P(0, 50000), true }, // on the edge CA
        { P(0, 0), true }, // a vertex
        { P(100000, 100000), true },
        { P(50000, 49990), true }, // 7 thousandths outside AB: the turn rounds to 0
        { P(50000, 49000), false },
        { P(60000, 20000), false },
        { P(-1, 50000), false }, // beyond all three in x
        { P(20000, 100001), false }, // beyond all three in z
        { P(50000, 49000, 5000000), true }, // y enters the normalisation and flattens the turn
    };

    [Theory]
    [MemberData(nameof(TriangleCases))]
    public void PointInTriangleForBothWindings(VInt3 p, bool inside)
    {
        Assert.Equal(inside, ShapeCaculater.PointinTriangle(A, B, C, p));
        Assert.Equal(inside, ShapeCaculater.PointinTriangle(A, C, B, p));
        Assert.Equal(inside, ShapeCaculater.PointinTriangle(C, B, A, p));
    }

    /// <summary>
    /// The point look-up skips the normalising where the sign of the turn is certain; it must agree
    /// with the normalised turn on its sign everywhere, above all near the line and for short or
    /// steep vectors, where the rounding decides.
    /// </summary>
    [Fact]
    public void TurnSignAgreesWithTheNormalisedTurnNearTheLineAndFarFromIt()
    {
        var rng = new Random(34);
        int Coord(int range) => rng.Next(-range, range + 1);
        for (int n = 0; n < 200000; n++)
        {
            int range = n % 4 switch { 0 => 40, 1 => 2000, 2 => 50000, _ => 400000 };
            var a = P(Coord(range), Coord(range), n % 3 == 0 ? Coord(range) : 0);
            // b near the line of a: a scaled, then nudged by a few thousandths to either side.
            var b = n % 2 == 0
                ? P(Coord(range), Coord(range), n % 5 == 0 ? Coord(range) : 0)
                : P(a.x * rng.Next(1, 4) / 2 + Coord(8), a.z * rng.Next(1, 4) / 2 + Coord(8), a.y + Coord(8));
            Assert.True(Math.Sign(ShapeCaculater.TurnSign(a, b)) == Math.Sign(ShapeCaculater.Turn(a, b)), $"{a} {b}");
        }
    }

    public static TheoryData<VInt3, VInt3, VInt3, VInt3, bool> CrossCases => new()
    {
        { P(0, 0), P(10000, 10000), P(0, 10000), P(10000, 0), true },
        { P(0, 0), P(10000, 0), P(10000, 0), P(20000, 5000), true }, // shared endpoint
        { P(0, 0), P(10000, 0), P(5000, 0), P(5000, 8000), true }, // T touch
        { P(0, 0), P(10000, 0), P(5000, 0), P(15000, 0), true }, // collinear overlap
        { P(0, 0), P(10000, 0), P(0, 1000), P(10000, 1000), false }, // parallel
        { P(0, 0), P(10000, 0), P(12000, -5000), P(12000, 5000), false }, // x ranges apart
        { P(0, 0), P(10000, 10000), P(6000, 5000), P(10000, 0), false }, // ranges overlap, no crossing
        { P(0, 0), P(300000, 300000), P(300000, 0), P(0, 300000), true },
    };

    [Theory]
    [MemberData(nameof(CrossCases))]
    public void LineCrossOnTheGroundPlane(VInt3 a, VInt3 b, VInt3 c, VInt3 d, bool cross)
    {
        Assert.Equal(cross, ShapeCaculater.LineCross_XZ(a, b, c, d));
        Assert.Equal(cross, ShapeCaculater.LineCross_XZ(c, d, a, b));
        Assert.Equal(cross, ShapeCaculater.LineCross_XZ(b, a, d, c));
    }

    public static TheoryData<VInt3, VInt3, VInt3, VInt3, int> SegmentCases => new()
    {
        { P(3000, 4000), P(0, 0), P(0, 0), P(0, 0), 5000 }, // degenerate segment
        { P(5000, 3000), P(0, 0), P(10000, 0), P(5000, 0), 3000 },
        { P(-3000, 4000), P(0, 0), P(10000, 0), P(0, 0), 5000 },
        { P(13000, 4000), P(0, 0), P(10000, 0), P(10000, 0), 5000 },
        { P(5000, 0, 2000), P(0, 0), P(10000, 0), P(5000, 0), 2000 }, // 3D distance
        // 300 units: len x len overflows 32 bits.
        { P(150000, 5000), P(0, 0), P(300000, 0), P(150000, 0), 5000 },
        { P(100000, 100000), P(0, 0), P(300000, 300000), P(100000, 100000), 0 },
    };

    [Theory]
    [MemberData(nameof(SegmentCases))]
    public void FindDistance2Segment(VInt3 pt, VInt3 p1, VInt3 p2, VInt3 closest, int distance)
    {
        Assert.Equal(distance, ShapeCaculater.FindDistance2Segment(pt, p1, p2, out VInt3 c));
        Assert.Equal(closest, c);
    }

    [Fact]
    public void NearestEdgePointPrefersTheEdgesInOrder()
    {
        VInt3 pa = P(0, 0), pb = P(10000, 0), pc = P(0, 10000);
        // Equally near pa-pb and pa-pc: pa-pb wins.
        Assert.Equal(P(2000, 0), ShapeCaculater.CaculateMinTriangleDis_OutTriangleOnly(pa, pb, pc, P(2000, 2000)));
        Assert.Equal(P(0, 3000), ShapeCaculater.CaculateMinTriangleDis_OutTriangleOnly(pa, pb, pc, P(1000, 3000)));
        Assert.Equal(P(6000, 4000), ShapeCaculater.CaculateMinTriangleDis_OutTriangleOnly(pa, pb, pc, P(7000, 5000)));
        // Equally near pa-pc and pb-pc (at pc): pa-pc wins, and it is the same point.
        Assert.Equal(pc, ShapeCaculater.CaculateMinTriangleDis_OutTriangleOnly(pa, pb, pc, P(-1000, 11000)));
    }
}
