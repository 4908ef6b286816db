// Game code keeps static events and single-instance caches, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
