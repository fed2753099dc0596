// The engine keeps one runtime per process, as the game has one main thread; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
