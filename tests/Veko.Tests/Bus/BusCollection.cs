namespace Veko.Tests.Bus;

/// <summary>
/// Tests that touch the process-wide bus registry run in this collection, never beside each other
/// or beside other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BusCollection
{
    public const string Name = "Tellun bus";
}
