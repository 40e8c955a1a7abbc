namespace Korvandel.Tests.determinism;

/// <summary>
/// A room hero's feet: walks a heading, or away from the enemies close by with a pull homeward,
/// and goes along whatever it walks into for a while instead of pushing at it.
/// </summary>
internal sealed class RoomWalker
{
    private VInt3 last;
    private int stuck;
    private int sidestep;
    private int side = 1;

    public void Walk(VInt3 at, VInt3 heading) => Go(at, heading.x, heading.z);


    /// <summary>Away from the enemies at <paramref name="threats"/>, the nearer the harder, and a little toward <paramref name="homeward"/>.</summary>
    public void Away(VInt3 at, List<VInt3> threats, VInt3 homeward)
    {
        double dx = 0, dz = 0;
        foreach (var p in threats)
        {
            double ex = at.x - p.x, ez = at.z - p.z;
            double d = Math.Max(300, Math.Sqrt(ex * ex + ez * ez));
            dx += ex / (d * d) * 1000;
            dz += ez / (d * d) * 1000;
        }
        double l = Math.Sqrt(dx * dx + dz * dz);
        double h = Math.Sqrt((double)homeward.x * homeward.x + (double)homeward.z * homeward.z);
        if (l > 0)
        {
            dx /= l;
            dz /= l;
        }
        if (h > 0)
        {
            dx += homeward.x / h * 0.4;
            dz += homeward.z / h * 0.4;
        }
        Go(at, (int)(dx * 1000), (int)(dz * 1000));
    }

    private void Go(VInt3 at, int x, int z)
    {
        if (x == 0 && z == 0)
            return;
        long moved = (at - last).sqrMagnitudeLong2D;
        last = at;
        stuck = moved < 40L * 40 ? stuck + 1 : 0;
        if (stuck > 4)
        {
            stuck = 0;
            sidestep = 25;
            side = -side;
        }
        if (sidestep > 0)
        {
            sidestep--;
            (x, z) = (x / 3 - z * side, z / 3 + x * side);
        }
        var dir = new VInt2(x, z);
        dir.Normalize();
        InputEventMaker.Move(dir);
    }
}
