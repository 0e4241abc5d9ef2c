// The engine's facades are static (one current engine, one preferences store), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
