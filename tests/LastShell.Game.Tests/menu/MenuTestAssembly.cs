// World.Current is process-wide, so hosts must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
