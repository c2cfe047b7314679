// Game singletons belong to one world at a time, so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
