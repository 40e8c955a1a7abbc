using StageBaker;

namespace Korvandel.Tests.tools;

// Stage five's way: from the heroes' camp a trail on walkable ground leads past a camp of every kind to the finish
// post's camp, which is marked as the goal.
public partial class WorldGenTests
{
    [Fact]
    public void Stage_five_s_trail_leads_on_walkable_ground_from_the_heroes_camp_past_every_kind_to_the_marked_goal()
    {
        var (baked, world) = Load(5);
        var posts = baked.Posts!.listEnemyCreatePointData;
        var trail = world.Objects.Where(o => o.Name.StartsWith("Trail", StringComparison.Ordinal)).SelectMany(o => o.Pieces).ToList();
        Assert.NotEmpty(trail);

        // Every point of the trail's full width lies on walkable cells.
        var off = new List<string>();
        foreach (var p in trail)
        {
            float r = p.Turn * MathF.PI / 180, co = MathF.Cos(r), si = MathF.Sin(r);
            for (float v = -p.Size.Z / 2 + 0.1f; v <= p.Size.Z / 2 - 0.1f; v += 0.5f)
            {
                for (float u = -p.Size.X / 2 + 0.1f; u <= p.Size.X / 2 - 0.1f; u += 0.5f)
                {
                    float x = p.Centre.X + u * co + v * si, z = p.Centre.Z - u * si + v * co;
                    int i = (int)MathF.Floor(x / Cell), j = (int)MathF.Floor(z / Cell);
                    if (!baked.Walkable[i + j * StageBake.Cells])
                        off.Add($"trail piece at ({p.Centre.X}, {p.Centre.Z}) over the unwalkable cell at ({i * Cell}, {j * Cell})");
                }
            }
        }
        Assert.True(off.Count == 0, string.Join("\n", off.Distinct().Take(20)));

        // The ground a hero can follow: the trail, the heroes' clearing and the camps, on a one-unit grid, walked from
        // the clearing's middle.
        var ground = trail
            .Concat(world.Objects.Where(o => o.Kind == WorldFile.Kind.Flat && (o.Name.StartsWith("Clearing", StringComparison.Ordinal)
                || o.Name.StartsWith("Camp", StringComparison.Ordinal) || o.Name.StartsWith("BossCamp", StringComparison.Ordinal))).Select(o => o.Pieces[0]))
            .ToList();
        const int n = 400;
        var open = new bool[n * n];
        foreach (var p in ground)
        {
            float reach = MathF.Max(p.Size.X, p.Size.Z) / 2 + 1;
            for (int z = Math.Max(0, (int)(p.Centre.Z - reach)); z < Math.Min(n, (int)(p.Centre.Z + reach) + 1); z++)
                for (int x = Math.Max(0, (int)(p.Centre.X - reach)); x < Math.Min(n, (int)(p.Centre.X + reach) + 1); x++)
                    open[x + z * n] |= Covers(p, x + 0.5f, z + 0.5f);
        }
        var clearing = world.Objects.First(o => o.Name.StartsWith("Clearing", StringComparison.Ordinal)).Pieces[0].Centre;
        var reached = new bool[n * n];
        var todo = new Stack<int>();
        todo.Push((int)clearing.X + (int)clearing.Z * n);
        while (todo.TryPop(out int at))
        {
            if (reached[at] || !open[at]) continue;
            reached[at] = true;
            int x = at % n, z = at / n;
            if (x > 0) todo.Push(at - 1);
            if (x < n - 1) todo.Push(at + 1);
            if (z > 0) todo.Push(at - n);
            if (z < n - 1) todo.Push(at + n);
        }
        bool Reached(RPGEnemyCreatePointBlock p) => reached[p.position.x / 1000 + p.position.z / 1000 * n];
        var finish = posts.Single(p => p.isFinishTarget);
        Assert.True(Reached(finish), "the trail does not lead from the heroes' camp to the finish post");
        foreach (int kind in posts.Select(p => p.refreshEnemyId).Distinct().Order())
            Assert.True(posts.Any(p => p.refreshEnemyId == kind && Reached(p)), $"the trail passes no camp of kind {kind}");

        // The goal: a band round the finish camp, a flag and banners in its gold by it.
        float fx = finish.position.x / 1000f, fz = finish.position.z / 1000f;
        bool Near(WorldFile.WorldObject o) => o.Pieces.Any(p => MathF.Abs(p.Centre.X - fx) < 16 && MathF.Abs(p.Centre.Z - fz) < 16);
        Assert.Contains(world.Objects, o => o.Name.StartsWith("GoalRing", StringComparison.Ordinal) && Near(o));
        Assert.Contains(world.Objects, o => o.Name.StartsWith("GoalFlag", StringComparison.Ordinal) && o.Kind == WorldFile.Kind.Occluder && Near(o));
        Assert.Equal(2, world.Objects.Count(o => o.Name.StartsWith("GoalBanner", StringComparison.Ordinal) && Near(o)));
    }
}
