// The engine keeps one current runtime and the game keeps process-wide singletons,
// so tests in one assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
