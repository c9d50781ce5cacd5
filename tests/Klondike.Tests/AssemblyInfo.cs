// Scenes share a few class-wide instances (the card-back chooser, the statistics, the ad manager), so scene tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
