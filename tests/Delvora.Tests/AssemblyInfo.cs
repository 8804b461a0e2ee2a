// The game's class-wide services (the store behind the storage primitives, the registry) are process-wide, as on
// the device, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
