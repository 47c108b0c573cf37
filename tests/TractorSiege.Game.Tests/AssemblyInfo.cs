// Every test here drives a whole engine (or a window); they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
