using Xunit;

namespace Vantrel.Tests.App;

/// <summary>
/// Allocation tests count this thread's bytes, and process-wide caches that other tests fill at the same time can
/// make a frame allocate: they run alone, after the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
