namespace Veko.Tests.Context;

/// <summary>Tests that change process-wide game state (context, options, configuration, master tables) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}
