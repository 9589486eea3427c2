namespace Veko.Tests.Protocol;

/// <summary>Tests that watch the process-wide bus run alone, so no other test's publishes mix in.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BusCollection
{
    public const string Name = "Bus";
}
