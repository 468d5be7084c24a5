// The engine's world, clock, prefs and data directory are process-wide; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
