// The tests here boot the whole game, which logs in through the native services library: a process has one (one data
// folder, one settings file, one set of callbacks, read from the process environment), so the tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
