namespace Morphstrike.Tests;

/// <summary>
/// A full, blocking collection before a measured stretch: what the runtime keeps only weakly (its
/// tables of an enum's names, type caches) is gone after it, so a path that leans on such a table
/// allocates in every run, not only in the run a collection happens to fall in.
/// </summary>
internal static class FullCollection
{
    public static void Run()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }
}
