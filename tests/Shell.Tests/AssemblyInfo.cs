// The shell keeps process-wide state (Config, registries, singletons): its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
