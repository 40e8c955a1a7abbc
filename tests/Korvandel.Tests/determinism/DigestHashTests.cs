/*
 * Runs three isolated peers for 90 frames, pushes peer 2 off course at frame 60, and checks that
 * the peers' hashes agree exactly when their text digests do.
 */
namespace Korvandel.Tests.determinism;

[Collection(IsolatedGames.Name)]
public class DigestHashTests
{
    [Theory]
    [InlineData("move")]
    [InlineData("gold")]
    [InlineData("health")]
    [InlineData("random")]
    public void PeersHashAlikeExactlyWhileTheirDigestsAreAlike(string kind)
    {
        // Four peers fight on scripted inputs; one is pushed off course at frame 60.
        var options = new PeerOptions(3, Seed: 123456, InjectPeer: 2, InjectFrame: 60, InjectKind: kind);
        var inputs = DeterminismHarness.ScriptedInputs(3, seed: 7);
        // Made into a list at once; a lazy query would create new peers each time it was read.
        var peers = Enumerable.Range(0, 3).Select(i => new IsolatedPeer(i, options)).ToList();
        try
        {
            // 0 means not yet apart, as frames start at 1.
            int firstApart = 0;
            for (int frame = 1; frame <= 90; frame++)
            {
                var text = inputs(frame);
                var digests = peers.Select(p => p.RunFrame(text)).ToList();
                var hashes = peers.Select(p => p.Call<ulong>(nameof(PeerDriver.Hash))).ToList();
                Assert.Equal(hashes[0], hashes[1]);
                // Compares two yes-or-no answers, so it fails both on a missed difference and on a
                // false one.
                Assert.True(digests[0] == digests[2] == (hashes[0] == hashes[2]), $"frame {frame}: digests alike {digests[0] == digests[2]}, hashes alike {hashes[0] == hashes[2]}");
                if (firstApart == 0 && hashes[0] != hashes[2])
                    firstApart = frame;
            }
            Assert.Equal(60, firstApart);
        }
        finally
        {
            foreach (var p in peers)
                p.Dispose();
        }
    }
}
