namespace Engine.Tests;

/// <summary>
/// Tests that count one thread's allocations over a single stretch of work run alone. A collection that another
/// test's thread sets off in that stretch (a scene load collects, allocation elsewhere fills the young generation)
/// can retire this thread's allocation buffer and show its unused rest, a few hundred bytes to 8 KB, as allocated
/// here, though nothing was. Tests that take the least of several stretches need not be here.
/// </summary>
[CollectionDefinition(nameof(AllocationCounting), DisableParallelization = true)]
public sealed class AllocationCounting;
