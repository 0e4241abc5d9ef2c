// The engine's facades are static (one current engine), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
