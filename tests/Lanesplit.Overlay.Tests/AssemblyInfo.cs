// The overlay set up last is process-wide (the screens build their nodes by name through it), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
