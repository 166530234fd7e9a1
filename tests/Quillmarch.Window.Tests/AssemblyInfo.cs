// One raylib window per process, and the engine's static facades talk to one current runtime: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
