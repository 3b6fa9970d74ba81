namespace MergeTurrets.Tests;

/// <summary>
/// Tests that touch the game's class-wide state (managers' Instance slots, the save cache, the
/// remote store) run one after another in this collection; engine tests stay parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "GameState";
}
