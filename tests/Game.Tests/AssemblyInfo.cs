// The engine keeps one frame loop per process (scenes, time, stores), as the game expects; tests
// therefore run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
