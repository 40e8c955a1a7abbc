/*
 * Checks the geometry of boxes, spheres (also as capsule bottoms) and cylinder sectors in whole
 * thousandths of a unit. A shape holds a local size and offset, and UpdateShape turns them into
 * world values from a position and a forward direction, so the helpers call it before a test
 * queries anything. Several pairs are asked from both sides and through the base type, so that the
 * answer does not depend on who asks. Many cases sit right at a boundary, because shape overlap
 * counts touching while point tests do not. The last class builds shapes from game objects
 * instead.
 */
namespace Korvandel.Tests.core.collision;

public class VCollisionShapeTests
{
    private static VCollisionBox Box(int x, int z, int sx, int sy, int sz, int degrees = 0)
    {
        var b = new VCollisionBox { Size = new VInt3(sx, sy, sz) };
        // Zero degrees passes forward itself, which keeps the axis-aligned cases free of rotation
        // rounding.
        b.UpdateShape(new VInt3(x, 0, z), degrees == 0 ? VInt3.forward : VInt3.forward.RotateY(degrees));
        return b;
    }

    private static VCollisionSphere Sphere(int x, int y, int z, int r, bool capsule = false)
    {
        var s = new VCollisionSphere { Radius = r, isCapsuleBottom = capsule };
        s.UpdateShape(new VInt3(x, y, z), VInt3.forward);
        return s;
    }

    [Theory]
    // Same place; faces touching exactly (equality is no separation); one thousandth apart.
    [InlineData(0, 0, 0, true)]
    [InlineData(1000, 0, 0, true)]
    [InlineData(1001, 0, 0, false)]
    [InlineData(0, 1000, 0, true)]
    [InlineData(0, 1001, 0, false)]
    // A box turned 45 degrees: its corner reaches sqrt(2)/2 = 707 along x, so 1207 still touches
    // and 1300 is cut off by a face axis of the turned box.
    [InlineData(1200, 0, 45, true)]
    [InlineData(1300, 0, 45, false)]
    // Diagonal neighbour of a turned box: the corner does not reach.
    [InlineData(1100, 1100, 45, false)]
    public void Unit_boxes_meet_by_the_fifteen_axes(int dx, int dz, int degrees, bool expected)
    {
        // Half sizes are 500, so the limit is 500 + 500 = 1000 when both are straight and 707 +
        // 500 = 1207 along x when one is turned. At (1100, 1100) the x axis alone still shows
        // overlap; on the diagonal the centres are 1555 apart, beyond 1207, and that axis
        // separates them.
        var a = Box(0, 0, 1000, 1000, 1000);
        var b = Box(dx, dz, 1000, 1000, 1000, degrees);
        Assert.Equal(expected, a.Intersects(b));
        Assert.Equal(expected, b.Intersects((VCollisionShape)a));
    }

    /// <summary>
    /// The face is at 1000 and the radius is 500, so 1500 is the last x that still counts as
    /// meeting.
    /// </summary>
    [Theory]
    [InlineData(1500, true)]   // surface touches the face: squared distance equals squared radius
    [InlineData(1501, false)]
    [InlineData(0, true)]      // centre inside
    public void Sphere_meets_box_face(int x, bool expected)
    {
        var box = Box(0, 0, 2000, 2000, 2000);
        var s = Sphere(x, 0, 0, 500);
        Assert.Equal(expected, box.Intersects(s));
        Assert.Equal(expected, s.Intersects((VCollisionShape)box));
    }

    /// <summary>
    /// The distance to the surface must be less than the given radius, not equal to it: 0 is not
    /// below 0, 400 is below 500, and 500 is not below 500. The overlap tests, by contrast, accept
    /// equality.
    /// </summary>
    [Fact]
    public void Box_point_test_is_strict_and_measures_to_the_surface()
    {
        var box = Box(0, 0, 2000, 2000, 2000);
        var onSurface = new VInt3(1000, 0, 0);
        Assert.False(box.ContainsPoint(onSurface, 0, VFactor.zero));
        Assert.True(box.ContainsPoint(onSurface, 1, VFactor.zero));
        Assert.True(box.ContainsPoint(new VInt3(1400, 0, 0), 500, VFactor.zero));
        Assert.False(box.ContainsPoint(new VInt3(1500, 0, 0), 500, VFactor.zero));
    }

    /// <summary>
    /// The reach is 1000 + 500 = 1500 and the comparison is strict, so 1499 is in and 1500 is out.
    /// A plain sphere counts the height of 100000 too and so misses both points.
    /// </summary>
    [Theory]
    [InlineData(0, 100000, 1499, true)]   // straight above at any height, horizontally inside r + radius
    [InlineData(0, 100000, 1500, false)]
    public void Capsule_bottom_ignores_height(int y, int py, int px, bool expected)
    {
        var s = Sphere(0, y, 0, 1000, capsule: true);
        Assert.Equal(expected, s.ContainsPoint(new VInt3(px, py, 0), 500, VFactor.zero));
        var plain = Sphere(0, y, 0, 1000);
        Assert.False(plain.ContainsPoint(new VInt3(px, py, 0), 500, VFactor.zero));
    }

    [Fact]
    public void Large_sphere_point_test_does_not_wrap()
    {
        // 50 units plus a 1-unit reach squared passes 2^31: a 32-bit square would wrap negative.
        var s = Sphere(0, 0, 0, 50000);
        Assert.True(s.ContainsPoint(new VInt3(40000, 0, 0), 1000, VFactor.zero));
        // The reach is 51000, so 52000 has to stay outside; without this case a test that accepted
        // every distant point would pass.
        Assert.False(s.ContainsPoint(new VInt3(52000, 0, 0), 1000, VFactor.zero));
    }

    [Fact]
    public void Sector_edges_lie_half_the_opening_either_side_of_forward()
    {
        var sector = new VCollisionCylinderSector { Degree = 90, Radius = 5000 };
        sector.UpdateShape(VInt3.zero, VInt3.forward);
        // The half angle 90 x 314 / 36000 rad is a hair under 45 degrees.
        Assert.Equal(new VInt3(706, 0, 708), sector.rightDir);
        Assert.Equal(new VInt3(-706, 0, 708), sector.leftDir);
    }

    /// <summary>
    /// The wedge opens 45 degrees to each side of +z. A sphere at (3000, 500) is about 80 degrees
    /// off and some 1768 from the edge line, far more than its radius of 500. Ahead, the limit is
    /// 5000 + 500 = 5500, which lies between 5400 and 5600.
    /// </summary>
    [Theory]
    [InlineData(0, 3000, true)]      // straight ahead inside the wedge
    [InlineData(0, -3000, false)]    // behind
    [InlineData(3000, 500, false)]   // off to the side, outside the 90-degree wedge
    [InlineData(0, 5400, true)]      // reaches over the rim by its own radius
    [InlineData(0, 5600, false)]
    public void Sphere_against_sector_uses_the_sector_test(int x, int z, bool expected)
    {
        var sector = new VCollisionCylinderSector { Degree = 90, Radius = 5000, Height = 2000 };
        sector.UpdateShape(VInt3.zero, VInt3.forward);
        var s = Sphere(x, 0, z, 500);
        Assert.Equal(expected, s.Intersects((VCollisionShape)sector));
        Assert.Equal(expected, sector.Intersects((VCollisionShape)s));
        // Boxes never meet sectors.
        Assert.False(Box(x, z, 1000, 1000, 1000).Intersects((VCollisionShape)sector));
    }

    /// <summary>
    /// Degree is held to 1 through 360 and Height to no less than 0; out-of-range values are
    /// clamped and do not throw.
    /// </summary>
    [Fact]
    public void Sector_limits_and_dirty_marks()
    {
        var sector = new VCollisionCylinderSector { Degree = 400, Height = -5 };
        Assert.Equal(360, sector.Degree);
        Assert.Equal(0, sector.Height);
        sector.Degree = 1;
        Assert.Equal(1, sector.Degree);
        sector.Degree = 0;
        Assert.Equal(1, sector.Degree);

        VCollisionShape[] shapes = [new VCollisionBox(), new VCollisionSphere(), new VCollisionCylinderSector()];
        foreach (var shape in shapes)
        {
            // UpdateShape clears the dirty mark and setting Pos raises it again, which is how a
            // later read knows that the world values are out of date.
            shape.UpdateShape(VInt3.zero, VInt3.forward);
            Assert.False(shape.dirty);
            switch (shape)
            {
                case VCollisionBox b: b.Pos = VInt3.one; break;
                case VCollisionSphere s: s.Pos = VInt3.one; break;
                case VCollisionCylinderSector c: c.Pos = VInt3.one; break;
            }
            Assert.True(shape.dirty);
        }
    }

    [Fact]
    public void Box_turns_its_offset_and_axes_with_forward()
    {
        var b = new VCollisionBox { Pos = new VInt3(0, 0, 2000), Size = new VInt3(2000, 1000, 4000) };
        b.UpdateShape(new VInt3(10000, 0, 10000), new VInt3(1000, 0, 0));
        // Forward is +x, so the local offset of 2000 along z becomes 2000 along x.
        Assert.Equal(new VInt3(12000, 0, 10000), b.worldPos);
        Assert.Equal(new VInt3(0, 0, -1000), b.AxisX);
        // World extents are half sizes. The world radius is the largest of them, 2000, while the
        // diagonal radius is the root of 1000² + 500² + 2000², which is 2291 in whole numbers.
        Assert.Equal(new VInt3(1000, 500, 2000), b.worldExtends);
        Assert.Equal(2000, b.worldRadius);
        Assert.Equal(2291, b.diagonalRadius);

        // The swept form stretches along forward by the move and centres half-way.
        b.UpdateShape(new VInt3(10000, 0, 10000), new VInt3(1000, 0, 0), 2000);
        Assert.Equal(new VInt3(13000, 0, 10000), b.worldPos);
        // A move of 2000 adds 1000 to the half length (2000 + 1000), and the centre shifts by the
        // same 1000, from 12000 to 13000.
        Assert.Equal(3000, b.worldExtends.z);
    }

    /// <summary>
    /// Circles of 5000 and 500 cross when their centres are between 4500 and 5500 apart. At 1000
    /// the small one is inside: no edge contact, yet a full overlap.
    /// </summary>
    [Fact]
    public void Edge_test_of_two_spheres_needs_the_circles_to_cross()
    {
        var big = Sphere(0, 0, 0, 5000);
        Assert.True(big.EdgeIntersects(Sphere(5000, 0, 0, 500)));
        Assert.False(big.EdgeIntersects(Sphere(1000, 0, 0, 500)));   // wholly inside
        Assert.False(big.EdgeIntersects(Sphere(6000, 0, 0, 500)));   // apart
        Assert.True(big.Intersects(Sphere(1000, 0, 0, 500)));
    }
}

[Collection(Korvandel.Tests.core.navigation.NavigationCollection.Name)]
public sealed class ActorShapeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Actor_shape_follows_its_description_and_its_logic_pose_while_dirty()
    {
        var actor = new GameObject("actor");
        var b = actor.AddComponent<BaseObject>();
        b.logicPosition = new VInt3(5000, 0, 7000);
        var d = actor.AddComponent<SCollisionComponent>();
        d.shapeType = CollisionShapeType.CylinderSector;
        // For a sector, x is the radius, y the height and z the opening, and Size2.x is the
        // rotation. The odd values show the clamping: -4 becomes 0 and 500 becomes 360.
        d.Size = new VInt3(3000, -4, 500);
        d.Size2 = new VInt3(30, 0, 0);
        var sector = Assert.IsType<VCollisionCylinderSector>(VCollisionShape.createShape(actor));
        Assert.Equal((3000, 0, 360, 30), (sector.Radius, sector.Height, sector.Degree, sector.Rotation));
        // Creating the shape links both ways: the shape knows its owner and the owner holds the
        // shape.
        Assert.Same(sector, sector.owner!.Shape);
        // A dirty shape refreshes from its owner before it is read.
        Assert.Equal(new VInt3(5000, 0, 7000), sector.WorldPos);

        // Without a description component the shape comes from the engine collider, and with
        // neither there is no shape.
        var plain = new GameObject("plain");
        plain.AddComponent<SphereCollider>().radius = 2;
        var s = Assert.IsType<VCollisionSphere>(VCollisionShape.createShape(plain));
        Assert.Equal(2000, s.WorldRadius);
        Assert.Null(VCollisionShape.createShape(new GameObject("none")));
    }
}
