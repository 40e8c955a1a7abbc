using System.Numerics;

namespace Engine.Tests.Physics;

public class RayMathTests
{
    private static Quaternion Yaw(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180);

    [Theory]
    // A 4x2x1 box (half 2,1,0.5) at x=10 seen along +x: unturned the near face is at x=8.
    [InlineData(0f, 8f)]
    // Turned 90 degrees about y, its long side points along z and the near face is at 10-0.5.
    [InlineData(90f, 9.5f)]
    // Turned 45 degrees the ray through the centre enters through the thin face: 10 - 0.5 / sin 45.
    [InlineData(45f, 10f - 0.70710678f)]
    public void RotatedBoxIsHitInItsOwnFrame(float yaw, float expected)
    {
        Assert.True(RayMath.RayOrientedBox(Vector3.Zero, new Vector3(3, 0, 0), new Vector3(10, 0, 0), new Vector3(2, 1, 0.5f), Yaw(yaw), out var d));
        Assert.Equal(expected, d, 3);
    }

    [Fact]
    public void RotatedBoxMissAndInside()
    {
        // Unturned the 4-wide box spans z -0.5..0.5: a ray at z=1 misses; turned 90 it spans z -2..2 and is hit.
        Assert.False(RayMath.RayOrientedBox(new Vector3(0, 0, 1), Vector3.UnitX, new Vector3(10, 0, 0), new Vector3(2, 1, 0.5f), Quaternion.Identity, out _));
        Assert.True(RayMath.RayOrientedBox(new Vector3(0, 0, 1), Vector3.UnitX, new Vector3(10, 0, 0), new Vector3(2, 1, 0.5f), Yaw(90), out _));
        Assert.False(RayMath.RayOrientedBox(new Vector3(10, 0, 0), Vector3.UnitX, new Vector3(10, 0, 0), Vector3.One, Yaw(30), out _));
        Assert.False(RayMath.RayOrientedBox(Vector3.Zero, -Vector3.UnitX, new Vector3(10, 0, 0), Vector3.One, Quaternion.Identity, out _));
    }

    [Theory]
    // Upright capsule at x=10, radius 1, height 4 (axis y -1..1).
    [InlineData(0f, 9f)]      // side of the cylinder
    [InlineData(1.5f, 10f - 0.8660254f)] // end sphere: at height 1.5 the cap (centre y=1) is sqrt(1-0.25) wide
    public void CapsuleSideAndCaps(float y, float expected)
    {
        var (a, b) = RayMath.UprightCapsuleAxis(new Vector3(10, 0, 0), 1, 4);
        Assert.True(RayMath.RayCapsule(new Vector3(0, y, 0), Vector3.UnitX, a, b, 1, out var d));
        Assert.Equal(expected, d, 3);
    }

    [Fact]
    public void CapsuleFromAboveHitsTheTopCapAndMissesBeyondIt()
    {
        var (a, b) = RayMath.UprightCapsuleAxis(new Vector3(10, 0, 0), 1, 4);
        Assert.True(RayMath.RayCapsule(new Vector3(10, 10, 0), -Vector3.UnitY, a, b, 1, out var d));
        Assert.Equal(8f, d, 3);
        Assert.False(RayMath.RayCapsule(new Vector3(0, 2.1f, 0), Vector3.UnitX, a, b, 1, out _));
    }

    [Fact]
    public void SphereHitAndBehind()
    {
        Assert.True(RayMath.RaySphere(Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 10), 2, out var d));
        Assert.Equal(8f, d, 4);
        Assert.False(RayMath.RaySphere(Vector3.Zero, new Vector3(0, 0, -1), new Vector3(0, 0, 10), 2, out _));
    }

    [Fact]
    public void BoxOverlapsAgainstEveryShape()
    {
        var h = new Vector3(1, 1, 1);
        // A box turned 45 degrees reaches sqrt 2 along x: it touches a box whose face is at 1.3 only when turned.
        Assert.False(RayMath.BoxBox(Vector3.Zero, h, Quaternion.Identity, new Vector3(2.3f, 0, 0), h, Quaternion.Identity));
        Assert.True(RayMath.BoxBox(Vector3.Zero, h, Yaw(45), new Vector3(2.3f, 0, 0), h, Quaternion.Identity));
        Assert.True(RayMath.BoxSphere(Vector3.Zero, h, Quaternion.Identity, new Vector3(1.5f, 0, 0), 0.6f));
        Assert.False(RayMath.BoxSphere(Vector3.Zero, h, Quaternion.Identity, new Vector3(1.5f, 1.5f, 0), 0.6f));
        Assert.True(RayMath.BoxCapsule(Vector3.Zero, h, Quaternion.Identity, new Vector3(-5, 1.4f, 0), new Vector3(5, 1.4f, 0), 0.5f));
        Assert.False(RayMath.BoxCapsule(Vector3.Zero, h, Quaternion.Identity, new Vector3(-5, 1.6f, 0), new Vector3(5, 1.6f, 0), 0.5f));
    }
}
