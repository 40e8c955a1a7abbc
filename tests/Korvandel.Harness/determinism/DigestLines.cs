using System.Globalization;

namespace Korvandel.Tests.determinism;

/// <summary>
/// Marked members the game computes for the digest as text lines or sequences (the spawner's
/// rectangles and rules): <see cref="DigestHash"/> takes them from the values they are made of,
/// the lines written into a reused buffer, so a hash allocates nothing. Each reader mixes in
/// exactly what the member's own enumeration would; the hash checks the two against each other
/// on its first takes and now and then after, so a member changed in the game without its reader
/// fails loudly instead of going unhashed.
/// </summary>
internal static class DigestLines
{
    /// <summary>The readers by owner type and member name.</summary>
    public static readonly Dictionary<(Type Owner, string Member), Action<object, DigestHash.Hasher>> Readers = new()
    {
        [(typeof(EnemyTable), "RuleCounters")] = (o, h) => RuleCounters((EnemyTable)o, h),
        [(typeof(EnemyCreateManager), "CoveredRectangles")] = (o, h) => CoveredRectangles((EnemyCreateManager)o, h),
        [(typeof(EnemyCreateManager), "FastPoints")] = (o, h) => FastPoints((EnemyCreateManager)o, h),
        [(typeof(EnemyCreateManager), "WaitingPosts")] = (o, h) => WaitingPosts((EnemyCreateManager)o, h),
    };

    private static Line NewLine(DigestHash.Hasher h) => h.ScratchLine.Clear();

    // $"{g}.{i}:{maxCount}/{speed}/{fastRefreshRate100}/{firstRefreshCount}|{fastRefAliveCount}/{TDDieCount}/{refreshedCount}/{refreshCountFrame}/{starthDelayCount}"
    private static void RuleCounters(EnemyTable table, DigestHash.Hasher h)
    {
        int n = 0;
        var groups = table.list_EnemyRefreshData;
        for (int g = 0; g < groups.Count; g++)
        {
            for (int i = 0; i < groups[g].Count; i++)
            {
                var r = groups[g][i];
                var line = NewLine(h);
                line.Add(g).Add('.').Add(i).Add(':').Add(r.maxCount).Add('/').Add(r.speed).Add('/').Add(r.fastRefreshRate100).Add('/').Add(r.firstRefreshCount)
                    .Add('|').Add(r.fastRefAliveCount).Add('/').Add(r.TDDieCount).Add('/').Add(r.refreshedCount).Add('/').Add(r.refreshCountFrame).Add('/').Add(r.starthDelayCount);
                h.Line(line.Text);
                n++;
            }
        }
        h.EndSequence(n);
    }

    // $"{BelongMapBlockIndex}:{counter_Green}/{counter_Red}/{string.Join(';', list_Red_Building)}/{string.Join(';', list_Red_Player)}" of the rectangles in use.
    private static void CoveredRectangles(EnemyCreateManager manager, DigestHash.Hasher h)
    {
        int n = 0;
        foreach (var r in manager.listRefreshPoint_All)
        {
            if (r.counter_Green == 0 && r.counter_Red == 0 && !r.addedToFastRefreshPoint)
                continue;
            var line = NewLine(h);
            line.Add(r.BelongMapBlockIndex).Add(':').Add(r.counter_Green).Add('/').Add(r.counter_Red).Add('/');
            for (int i = 0; i < r.list_Red_Building.Count; i++)
                (i > 0 ? line.Add(';') : line).Add(r.list_Red_Building[i]);
            line.Add('/');
            for (int i = 0; i < r.list_Red_Player.Count; i++)
                (i > 0 ? line.Add(';') : line).Add(r.list_Red_Player[i]);
            h.Line(line.Text);
            n++;
        }
        h.EndSequence(n);
    }

    private static void FastPoints(EnemyCreateManager manager, DigestHash.Hasher h)
    {
        foreach (var r in manager.listRefreshPoint_Fast)
            h.Add(r.BelongMapBlockIndex);
        h.EndSequence(manager.listRefreshPoint_Fast.Count);
    }

    private static void WaitingPosts(EnemyCreateManager manager, DigestHash.Hasher h)
    {
        foreach (var p in manager.listRefreshPoint_RPG_WaitToRefresh)
            h.Add(manager.listRefreshPoint_RPG_All.IndexOf(p));
        h.EndSequence(manager.listRefreshPoint_RPG_WaitToRefresh.Count);
    }

    /// <summary>A line of text in a reused buffer, grown when a line is longer than any before.</summary>
    internal sealed class Line
    {
        private char[] buffer = new char[256];
        private int length;

        public ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

        public Line Clear()
        {
            length = 0;
            return this;
        }

        public Line Add(char c)
        {
            Room(1);
            buffer[length++] = c;
            return this;
        }

        public Line Add(int v)
        {
            int written;
            while (!v.TryFormat(buffer.AsSpan(length), out written, default, CultureInfo.InvariantCulture))
                Room(buffer.Length);
            length += written;
            return this;
        }

        public Line Add(uint v)
        {
            int written;
            while (!v.TryFormat(buffer.AsSpan(length), out written, default, CultureInfo.InvariantCulture))
                Room(buffer.Length);
            length += written;
            return this;
        }

        private void Room(int more)
        {
            if (length + more <= buffer.Length)
                return;
            var grown = new char[Math.Max(buffer.Length * 2, length + more)];
            buffer.AsSpan(0, length).CopyTo(grown);
            buffer = grown;
        }
    }
}
