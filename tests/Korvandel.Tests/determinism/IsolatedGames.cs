using Tests.Shared;

namespace Korvandel.Tests.determinism;

/// <summary>
/// Tests whose games all live in load contexts or processes of their own, on ports the system
/// picks: each test runs in a lane of its own beside the serial tests (tests/README.md). A test
/// body here reads or writes none of the game's or the engine's statics itself.
/// </summary>
[CollectionDefinition(Name)]
[ParallelLane(EachTestApart = true)]
public sealed class IsolatedGames
{
    public const string Name = "Isolated games";
}
