// The engine's scene world is process-wide; tests that create hosts must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
