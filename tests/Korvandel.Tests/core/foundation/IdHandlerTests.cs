namespace Korvandel.Tests.core.foundation;

public class IdHandlerTests
{
    // Each step: an id to release (0 = none) or a count of ids to take, and the ids expected.
    public static TheoryData<string, uint[]> Cases => new()
    {
        // A fresh allocator answers 1, 2, 3 ...
        { "take 3", new uint[] { 1, 2, 3 } },
        // The 1025th id queues the next block.
        { "take 1024; take 2", new uint[] { 1025, 1026 } },
        // A released id waits behind the unused ids of the block.
        { "take 10; release 3; take 1016", new uint[] { 1024, 3, 1025 } },
        { "take 5; release 4; release 2; take 1022", new uint[] { 1024, 4, 2, 1025 } },
        { "take 7; reset; take 2", new uint[] { 1, 2 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void HandsOutIdsInQueueOrder(string script, uint[] lastIds)
    {
        var ids = new IdHandler();
        var taken = new List<uint>();
        foreach (string step in script.Split("; "))
        {
            string[] parts = step.Split(' ');
            switch (parts[0])
            {
                case "take":
                    for (int i = int.Parse(parts[1]); i > 0; i--)
                        taken.Add(ids.GetNewId());
                    break;
                case "release":
                    ids.ReleaseId(uint.Parse(parts[1]));
                    break;
                case "reset":
                    ids.Reset();
                    taken.Clear();
                    break;
            }
        }
        Assert.Equal(lastIds, taken.Skip(taken.Count - lastIds.Length));
    }

    [Fact]
    public void NoIdIsHandedOutTwiceWithoutRelease()
    {
        var ids = new IdHandler();
        var seen = new HashSet<uint>();
        for (int i = 0; i < 3000; i++)
            Assert.True(seen.Add(ids.GetNewId()));
        Assert.DoesNotContain(0u, seen);
        Assert.Equal(3072u, ids.now_size);
    }
}
