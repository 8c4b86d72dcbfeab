namespace Skylark.Tests.AdKit;

/// <summary>
/// Tests that touch the game's process-wide statics (the shared instances, the configuration,
/// the placement name) run one at a time, apart from every other test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}
