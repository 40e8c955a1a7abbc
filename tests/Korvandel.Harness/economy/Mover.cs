namespace Korvandel.Tests.economy;

/// <summary>
/// The hero's feet: heads for a goal, turned away from the enemies that are near, and steps round
/// what it walks into.
/// </summary>
internal sealed class Mover
{
    private VInt3 last;
    private int stuck;
    private int sidestep;
    private double sideSign = 1;

    /// <summary>Picks an item up once it lies within reach along both ground axes, else walks to it.</summary>
    public void Take(BotHero me, Item item, int reach)
    {
        if (Math.Abs(item.position.x - me.At.x) < reach && Math.Abs(item.position.z - me.At.z) < reach)
            InputEventMaker.PickUpItem(item.id);
        else
            Walk(me, item.position, []);
    }

    public void Walk(BotHero me, VInt3 goal, List<Character> threats)
    {
        var at = me.At;
        double gx = goal.x - at.x, gz = goal.z - at.z;
        double gl = Math.Sqrt(gx * gx + gz * gz);
        if (gl < 300 && threats.Count == 0)
            return;
        double dx = gl > 0 ? gx / gl : 0, dz = gl > 0 ? gz / gl : 0;
        foreach (var t in threats)
        {
            var p = t.baseObject!.logicPosition;
            double ex = at.x - p.x, ez = at.z - p.z;
            double d = Math.Max(500, Math.Sqrt(ex * ex + ez * ez));
            // Nearer enemies push harder; at 3 units one outweighs the goal.
            double push = 3000.0 * 3000.0 / (d * d);
            dx += ex / d * push;
            dz += ez / d * push;
        }
        // Walked into something: go along it for a while.
        long moved = BotHero.Distance2(at, last);
        last = at;
        if (moved < 100L * 100)
            stuck++;
        else
            stuck = 0;
        if (stuck > 3)
        {
            sidestep = 30;
            sideSign = -sideSign;
            stuck = 0;
        }
        if (sidestep > 0)
        {
            sidestep--;
            (dx, dz) = (dx * 0.3 - dz * sideSign, dz * 0.3 + dx * sideSign);
        }
        double l = Math.Sqrt(dx * dx + dz * dz);
        if (l < 1e-6)
            return;
        var dir = new VInt2((int)(dx / l * 1000), (int)(dz / l * 1000));
        InputEventMaker.Move(dir);
    }
}
