// Raylib allows one window per process, and some window tests open theirs in the test process:
// the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
