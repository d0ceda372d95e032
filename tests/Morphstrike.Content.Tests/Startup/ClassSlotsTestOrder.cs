// Class-wide slots (the banner manager, the loader's pack) are cleared whenever a runtime is created,
// so tests that each make a runtime must not overlap in time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
