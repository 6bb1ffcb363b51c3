namespace Toyworks.Engine.Tests;

/// <summary>
/// The tests that count what a thread allocates run in this collection, after the others and one at a time. The
/// runtime's count of a thread's bytes can jump by part of an allocation block when a collection runs meanwhile, and
/// with other tests allocating beside them a collection can come at any moment.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounting
{
    public const string Name = "Allocation counting";
}
