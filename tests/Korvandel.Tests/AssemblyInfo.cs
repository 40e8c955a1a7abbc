// Tests run in lanes (tests/README.md): everything unmarked one after another on one thread,
// since the engine's scene world is process-wide; collections marked [ParallelLane] beside it.
[assembly: TestFramework("Tests.Shared.LaneFramework", "Tests.Shared")]
