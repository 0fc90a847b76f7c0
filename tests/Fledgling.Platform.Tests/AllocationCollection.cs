namespace Fledgling.Platform.Tests;

/// <summary>Allocation-counting tests run alone: other tests' work would show up in their figures.</summary>
[CollectionDefinition(AllocationTests.Collection, DisableParallelization = true)]
public sealed class AllocationCollection;
