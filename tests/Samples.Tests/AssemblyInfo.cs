// The framework's managers are process-wide singletons: one class at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
