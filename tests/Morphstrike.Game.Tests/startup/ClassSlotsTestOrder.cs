// Class-wide slots (the banner manager, the loader's pack, the status text) are cleared whenever a
// runtime is created, so tests that each make a runtime must not overlap in time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
