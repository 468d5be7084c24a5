// Each test runs its games in engine worlds of its own, so test classes run in parallel; the few that change
// what the whole process sees sit in ProcessWideCollection.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
