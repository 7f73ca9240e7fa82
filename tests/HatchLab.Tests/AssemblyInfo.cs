// The engine keeps one running world per process, as a game does; tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
